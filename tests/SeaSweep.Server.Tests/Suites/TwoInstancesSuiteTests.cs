/*
 * Runs two server processes against one PostgreSQL schema and checks that together they behave
 * like a single server. The three tests start alike: SuiteDatabase supplies the schema and folder,
 * one settings object with a new signing key starts both processes, and LoadClient signs players
 * in and sends requests to either one. The tests then write through both at once, work out the
 * expected sums on their own side and read the stored ones back. The first is timed load, the
 * second races identical idempotency keys, and the third races purchases against a small balance.
 */
using System.Net;
using Xunit.Abstractions;

namespace SeaSweep.Server.Tests.Suites;

/// <summary>
/// Two server processes on one PostgreSQL database with one signing key, as behind a load balancer: a
/// token issued by either is good on both, writes through both add up exactly, and both read the same sums.
/// </summary>
[Collection(SuiteCollection.Name)]
public sealed class TwoInstancesSuiteTests(ITestOutputHelper output)
{
    /// <summary>
    /// Has to stay twice Players: a client picks its instance with c / Players, so 64 clients give
    /// 0 or 1, while a 65th would index past the two instances.
    /// </summary>
    public const int Clients = 64;
    public const int Players = 32;
    public static readonly TimeSpan Duration = TimeSpan.FromSeconds(10);
    public const int MaxRequestsPerClient = 100_000;
    public const string Ticket = "6700";

    [SkippableFact]
    public async Task TwoInstancesShareTokensAndAddUpExactly()
    {
        // Declared before the servers because await using disposes in reverse order: b and a stop
        // first, and only then is the schema dropped and the folder deleted.
        await using var db = await SuiteDatabase.CreateAsync("postgres");
        // One data folder for both: besides the shared signing key, the development identity key is the same too.
        var settings = ServerProcess.BaseSettings(db.Folder.Path, ServerProcess.NewSigningKey(), db.PostgresConnectionString);
        await using var a = await ServerProcess.StartAsync(settings);
        await using var b = await ServerProcess.StartAsync(settings);
        var instances = new[] { a, b };

        // Player p signs in on instance p % 2; half of them with an ID token that the other instance issued.
        var players = new SignedIn[Players];
        for (int p = 0; p < Players; p++)
        {
            // p / 2 and p % 2 together cover the four combinations: player 0 has issuer and login
            // on A, 1 has issuer A and login B, 2 has issuer B and login A, 3 has both on B.
            using var issuer = new LoadClient(instances[(p / 2) % 2].BaseUrl);
            players[p] = await issuer.SignInAsync($"pair-{p}", $"pair{p}", loginAt: instances[p % 2].BaseUrl);
        }

        // Every token is accepted by the instance that did not issue it, and a tampered one by neither.
        using (var onA = new LoadClient(a.BaseUrl))
        using (var onB = new LoadClient(b.BaseUrl))
        {
            for (int p = 0; p < Players; p++)
            {
                var other = p % 2 == 0 ? onB : onA;
                // Comparing user_no shows that the token leads to the same player on the other
                // instance, not merely that it is accepted.
                Assert.Equal(players[p].UserNo, (await other.SendAsync(HttpMethod.Get, "/info", players[p].Token)).Expect(HttpStatusCode.OK)
                    .GetProperty("userinfo").GetProperty("user_no").GetString());
            }
            string token = players[0].Token;
            // The second-last character becomes A, or B when it already is A, so the result always
            // differs from the token while keeping its length.
            string tampered = token[..^2] + (token[^2] == 'A' ? 'B' : 'A') + token[^1];
            Assert.Equal(HttpStatusCode.Unauthorized, (await onA.SendAsync(HttpMethod.Get, "/info", tampered)).Code);
            Assert.Equal(HttpStatusCode.Unauthorized, (await onB.SendAsync(HttpMethod.Get, "/info", tampered)).Code);
        }

        // Expected sums by player, counted from acknowledged writes. Two clients share each
        // element, hence the Interlocked calls.
        var trash = new long[Players];
        var items = new long[Players];
        var figures = new LoadFigures(Clients);

        // Clients c and c + 32 write for the same player, one through each instance.
        async Task Client(int c)
        {
            // Client 33 gets player 1 and instance 33 / 32 = 1, which is B; client 1 writes for
            // the same player through A.
            int p = c % Players;
            using var client = new LoadClient(instances[c / Players].BaseUrl);
            var me = players[p];
            // The time is checked only between requests, so one begun in time is still awaited and
            // counted, and no write is left in flight when the sums are compared.
            for (int i = 0; figures.Elapsed < Duration && i < MaxRequestsPerClient; i++)
            {
                Answer r;
                try
                {
                    if (i % 3 == 2)
                    {
                        r = await client.SendAsync(HttpMethod.Post, "/item", me.Token, ("user_no", me.UserNo), ("item_code", Ticket), ("item_count", "1"));
                        if (r.Ok) Interlocked.Increment(ref items[p]);
                    }
                    else
                    {
                        // Amounts run from 1 to 5: client 33 at i = 0 sends 1 + 33 % 5 = 4.
                        int amount = 1 + (c + i) % 5;
                        r = await client.SendAsync(HttpMethod.Post, "/trash", me.Token, ("user_no", me.UserNo), ("today_amount", amount.ToString()));
                        if (r.Ok) Interlocked.Add(ref trash[p], amount);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // A request that threw may or may not have been applied, so the player's
                    // expected sum is no longer certain. The client stops, and the Failures check
                    // ahead of the totals reports the cause.
                    figures.Fail(c, e.GetType().Name + ": " + e.Message);
                    return;
                }
                figures.Record(c, r);
            }
        }

        figures.Start();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(() => Client(c))));
        figures.Stop();
        figures.Print(output, "two instances postgres");

        Assert.True(figures.Failures == 0, $"{figures.Failures} requests failed, first: {string.Join(" | ", figures.FirstFailures)}\nA:\n{a.Tail()}\nB:\n{b.Tail()}");
        Assert.Equal(0, figures.IdleClients);
        using var readA = new LoadClient(a.BaseUrl);
        using var readB = new LoadClient(b.BaseUrl);
        for (int p = 0; p < Players; p++)
        {
            Assert.Equal((trash[p], items[p]), await readA.TotalsAsync(players[p], Ticket));
            Assert.Equal((trash[p], items[p]), await readB.TotalsAsync(players[p], Ticket));
        }
        // The tokens are crossed on purpose: player 1 logged in on B and asks A, player 0 the
        // other way round. The schema was fresh, so the world total can only be the sum of these
        // players.
        Assert.Equal(trash.Sum(), await readA.WorldTotalAsync(players[1]));
        Assert.Equal(trash.Sum(), await readB.WorldTotalAsync(players[0]));
        output.WriteLine($"two instances postgres: {trash.Sum()} trash and {items.Sum()} tickets acknowledged, the same sums on both");
    }

    public const int RacedKeys = 60;

    /// <summary>
    /// The same report sent to both instances at once, as a client whose first try timed out retries on
    /// the other: each key is applied by exactly one of them, and the other answers the replay.
    /// </summary>
    [SkippableFact]
    public async Task TwoInstancesRacingOneKeyApplyItOnce()
    {
        await using var db = await SuiteDatabase.CreateAsync("postgres");
        var settings = ServerProcess.BaseSettings(db.Folder.Path, ServerProcess.NewSigningKey(), db.PostgresConnectionString);
        await using var a = await ServerProcess.StartAsync(settings);
        await using var b = await ServerProcess.StartAsync(settings);
        using var onA = new LoadClient(a.BaseUrl);
        using var onB = new LoadClient(b.BaseUrl);
        // Signed in on A only, though B gets the token too. The balance of 100000 set next covers
        // all 20 purchases at 200, so none is refused for lack of funds.
        var me = await onA.SignInAsync("race-1", "racer");
        (await onA.SendAsync(HttpMethod.Put, "/info", me.Token, ("user_no", me.UserNo), ("cycle", "100000"))).Expect(HttpStatusCode.OK);

        int applied = 0, replayed = 0;
        for (int k = 0; k < RacedKeys; k++)
        {
            // The key is new for each k, and so is the mission of each claim: k = 2 claims 1000, k
            // = 5 claims 1001 and k = 59 claims 1019.
            string key = $"race-{k}";
            // Trash reports, purchases and mission claims, each key sent to both at once.
            (HttpMethod Method, string Path, (string, string)[] Fields) write = (k % 3) switch
            {
                0 => (HttpMethod.Post, "/trash", [("user_no", me.UserNo), ("today_amount", "7")]),
                1 => (HttpMethod.Post, "/purchase", [("user_no", me.UserNo), ("item_code", "6501")]),
                _ => (HttpMethod.Post, "/mission/claim", [("user_no", me.UserNo), ("mission_code", (1000 + k / 3).ToString())]),
            };
            var pair = await Task.WhenAll(
                Task.Run(() => onA.SendKeyedAsync(write.Method, write.Path, me.Token, key, write.Fields)),
                Task.Run(() => onB.SendKeyedAsync(write.Method, write.Path, me.Token, key, write.Fields)));
            Assert.All(pair, r => Assert.True(r.Ok, $"{write.Path} {key}: HTTP {(int)r.Code} {r.Body}\nA:\n{a.Tail()}\nB:\n{b.Tail()}"));
            // Two fresh answers would mean a doubled write, two replays that neither call applied
            // it. Which instance wins is left open.
            Assert.Single(pair, r => !r.Replayed);
            Assert.Equal(pair[0].Body, pair[1].Body);
            applied++;
            replayed += pair.Count(r => r.Replayed);
        }

        // Counts the k below RacedKeys with remainder 0, 1 and 2: 20 each for 60, but 21, 20 and
        // 20 for 61. Expected are 20 * 7 = 140 trash and 20 items.
        int trashReports = (RacedKeys + 2) / 3, purchases = (RacedKeys + 1) / 3, claims = RacedKeys / 3;
        var totals = await onB.TotalsAsync(me, "6501");
        Assert.Equal((trashReports * 7L, (long)purchases), totals);
        long rewards = Enumerable.Range(0, claims).Sum(c => MissionReward(1000 + c));
        var info = (await onB.SendAsync(HttpMethod.Get, "/info", me.Token)).Expect(HttpStatusCode.OK);
        Assert.Equal(100000 - purchases * 200 + rewards, info.GetProperty("userinfo").GetProperty("cycle").GetInt64());
        Console.WriteLine($"[suite] two instances racing one key: {RacedKeys} keys, {applied} applied once, {replayed} replays, " +
                          $"trash {totals.Trash}, tickets bought {totals.Item}, 0 doubled");
        output.WriteLine($"{RacedKeys} keys raced on two instances: each applied once");
    }

    /// <summary>
    /// Purchases of one player through both instances at once, more than the balance covers: the
    /// database's row lock and the balance check in the purchase's own statement let exactly as many
    /// through as the balance pays for.
    /// </summary>
    [SkippableFact]
    public async Task PurchasesThroughTwoInstancesNeverSpendMoreThanTheBalance()
    {
        await using var db = await SuiteDatabase.CreateAsync("postgres");
        var settings = ServerProcess.BaseSettings(db.Folder.Path, ServerProcess.NewSigningKey(), db.PostgresConnectionString);
        await using var a = await ServerProcess.StartAsync(settings);
        await using var b = await ServerProcess.StartAsync(settings);
        SignedIn me;
        using (var signIn = new LoadClient(a.BaseUrl)) me = await signIn.SignInAsync("shop-1", "shopper");
        // Each round sends 16 purchases against a balance of 5 * 200 = 1000, so 5 succeed and 11
        // are refused. The price must match what the server charges for item 6501.
        const int rounds = 10, perInstance = 8, price = 200, affordable = 5;
        int bought = 0, refused = 0;
        for (int round = 0; round < rounds; round++)
        {
            using (var setup = new LoadClient(a.BaseUrl))
                (await setup.SendAsync(HttpMethod.Put, "/info", me.Token, ("user_no", me.UserNo), ("cycle", (affordable * price).ToString()))).Expect(HttpStatusCode.OK);
            var answers = await Task.WhenAll(Enumerable.Range(0, 2 * perInstance).Select(i => Task.Run(async () =>
            {
                using var client = new LoadClient((i % 2 == 0 ? a : b).BaseUrl);
                // The key is unique to round and buyer, so no purchase is answered as the replay
                // of another.
                return await client.SendKeyedAsync(HttpMethod.Post, "/purchase", me.Token, $"buy-{round}-{i}", ("user_no", me.UserNo), ("item_code", "6501"));
            })));
            // A refusal also arrives as HTTP 200; only the status in the body tells 402 from 200.
            var statuses = answers.Select(r => r.Expect(HttpStatusCode.OK).GetProperty("status").GetInt32()).ToList();
            Assert.Equal(affordable, statuses.Count(x => x == 200));
            Assert.Equal(2 * perInstance - affordable, statuses.Count(x => x == 402));
            bought += affordable;
            refused += 2 * perInstance - affordable;
            using var check = new LoadClient(b.BaseUrl);
            var info = (await check.SendAsync(HttpMethod.Get, "/info", me.Token)).Expect(HttpStatusCode.OK);
            Assert.Equal(0, info.GetProperty("userinfo").GetProperty("cycle").GetInt32());
            // The balance is set anew each round but the items pile up, so the count expected is
            // 15 after the third round and 50 after the last.
            Assert.Equal((0L, (long)bought), await check.TotalsAsync(me, "6501"));
        }
        Console.WriteLine($"[suite] two instances purchases postgres: {rounds} rounds of {2 * perInstance} at once, {bought} bought, {refused} refused, 0 overspent");
    }

    /// <summary>
    /// Reads the expected reward from the content file in the test's output folder. Single throws
    /// when the code is missing or listed twice, so a wrong entry cannot pass as a zero reward.
    /// </summary>
    private static long MissionReward(int code)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "mission_data.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateArray().Single(r => r.GetProperty("index").GetString() == code.ToString()).GetProperty("mission_reward").GetInt64();
    }
}
