/*
 * Runs the game server against a private PostgreSQL cluster, breaks that cluster under it, and
 * checks both the answers given meanwhile and the totals stored afterwards. Each test starts its
 * own cluster and server, signs players in, writes known amounts over HTTP, then stops or restarts
 * the cluster or makes it read-only, and sends more. GameRoutes drives the outage and read-only
 * tests; Fields builds each of its requests and AssertRetryLater judges the refusals. The trash
 * sums are read through the server's Repository, so they show what is stored and not just what was
 * answered. Each test also searches the collected log for failure lines once its requests are
 * done.
 */
using System.Net;
using System.Collections.Concurrent;
using Xunit.Abstractions;

namespace SeaSweep.Server.Tests.Suites;

/// <summary>
/// The server through PostgreSQL faults, on a private cluster the test stops and restarts: a
/// database that is down answers 503 with Retry-After (never 500) on every game route, and the
/// first writes after a restart go through on every write lane.
/// </summary>
[Collection(SuiteCollection.Name)]
public sealed class DatabaseFaultTests(ITestOutputHelper output)
{
    /// <summary>Every route that reads or writes the database, with fields that it accepts.</summary>
    public static readonly (string Method, string Path, string[] Fields)[] GameRoutes =
    [
        ("GET", "/info", []),
        ("PUT", "/info", ["cycle", "5"]),
        ("GET", "/info/nickname", ["nickname", "Haneul"]),
        ("PUT", "/info/fcm", ["message_consent", "1"]),
        ("POST", "/trash", ["today_amount", "5"]),
        ("GET", "/trash", []),
        ("GET", "/trash/all", []),
        ("GET", "/trash/ranking", ["top", "10"]),
        ("POST", "/item", ["item_code", "6700", "item_count", "1"]),
        ("PUT", "/item", ["item_code", "6700", "item_count", "1"]),
        ("GET", "/item", []),
        ("POST", "/collection", ["trash_code", "3001"]),
        ("GET", "/collection", []),
        ("POST", "/mission", ["mission_code", "1001"]),
        ("GET", "/mission", []),
        ("POST", "/mission/claim", ["mission_code", "1002"]),
        ("POST", "/purchase", ["item_code", "6501"]),
        ("GET", "/article", []),
        ("GET", "/jwt", []),
    ];

    /// <summary>
    /// Puts user_no first, then reads rest as alternating names and values, so rest must have an
    /// even length. For example ["item_code", "6700", "item_count", "1"] gives three pairs in all,
    /// and an empty rest gives user_no alone.
    /// </summary>
    private static (string, string)[] Fields(Player p, string[] rest)
    {
        var fields = new List<(string, string)> { ("user_no", p.UserNo) };
        for (int i = 0; i < rest.Length; i += 2) fields.Add((rest[i], rest[i + 1]));
        return [.. fields];
    }

    /// <summary>
    /// The header has to parse as an integer of at least 1, so a 503 with an HTTP date, with 0 or
    /// without the header still fails the check.
    /// </summary>
    private static void AssertRetryLater(ApiResponse r, string what)
    {
        r.AssertStatus(HttpStatusCode.ServiceUnavailable);
        Assert.True(r.Headers!.TryGetValue("Retry-After", out var after) && int.TryParse(after, out int seconds) && seconds >= 1,
            $"{what} answers Retry-After in whole seconds: {after}");
    }

    /// <summary>
    /// Looks for the exact, case-sensitive text " failed: " in the lines collected so far, so it
    /// belongs after the last request of a test.
    /// </summary>
    private static void AssertNoFailureLogged(CollectingLoggerProvider logs) =>
        Assert.DoesNotContain(logs.Lines, l => l.Contains(" failed: ", StringComparison.Ordinal));

    /// <summary>
    /// What is written before the stop is the yardstick: cycle 1000 and 5 trash. Everything sent
    /// during the outage must be refused without effect, and afterwards the same server must carry
    /// on with the same player token.
    /// </summary>
    [SkippableFact]
    public async Task ADatabaseThatIsDownAnswers503OnEveryRouteAndTheServerCarriesOnWhenItIsBack()
    {
        await using var pg = await PrivatePostgres.StartAsync();
        var logs = new CollectingLoggerProvider();
        await using var s = await TestServer.StartOnPostgresAsync(pg.ConnectionString, logs: logs);
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("cycle", "1000"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "5"))).AssertStatus(HttpStatusCode.OK);
        // Fetched while the database is still up, for a player who has not signed in yet. The
        // sign-in during the outage then lacks nothing but the database, and the same token serves
        // for the sign-in after it.
        string idToken = await s.DevIdTokenAsync("gp-2", "Sora");

        await pg.StopAsync();

        foreach (var (method, path, rest) in GameRoutes)
        {
            AssertRetryLater(await s.SendAsync(new HttpMethod(method), path, p.Token, Fields(p, rest)), $"{method} {path}");
            // Writes go out a second time with a key made from the path: "/trash" becomes
            // "down--trash". That key is sent again after the start, which shows that a refusal is
            // not remembered as the key's answer.
            if (method != "GET")
                AssertRetryLater(await s.SendWithKeyAsync(new HttpMethod(method), path, p.Token, "down-" + path.Replace('/', '-'), Fields(p, rest)),
                    $"{method} {path} with a key");
        }
        // Sign-in carries no bearer token and has a user_no of its own, so it does not fit the
        // GameRoutes loop.
        AssertRetryLater(await s.GetAsync("/google/login", null, ("user_no", "gp-2"), ("nickname", "Sora"), ("access_token", idToken)), "sign-in");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.GetAsync("/health", null)).Code);

        // The requests below are sent without a retry on 503, so the server has to find its way
        // back to the database within the first request that needs it.
        await pg.StartAgainAsync();

        // The report that was refused with its key is applied by its retry, once.
        for (int i = 0; i < 2; i++)
            (await s.SendWithKeyAsync(HttpMethod.Post, "/trash", p.Token, "down--trash", ("user_no", p.UserNo), ("today_amount", "5")))
                .AssertStatus(HttpStatusCode.OK);
        // Only the GET routes are repeated. Repeating the writes would spoil the numbers checked
        // below; PUT /info, for one, would set cycle to 5.
        foreach (var (method, path, rest) in GameRoutes.Where(r => r.Method == "GET"))
            (await s.SendAsync(new HttpMethod(method), path, p.Token, Fields(p, rest))).AssertStatus(HttpStatusCode.OK);
        // 800 is the 1000 set before the stop less a single purchase of 200. The purchases refused
        // during the outage therefore cost nothing, and the refused PUT /info did not leave its 5
        // behind.
        var bought = (await s.PostAsync("/purchase", p.Token, ("user_no", p.UserNo), ("item_code", "6501"))).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(800, bought.Root.GetProperty("cycle").GetInt32());
        // 5 from before the stop and 5 from the keyed report, which was sent twice after the start
        // but counts once. The reports refused during the outage add nothing.
        Assert.Equal(10, (await s.Repository.GetTrashAsync(long.Parse(p.UserNo), null, new DateOnly(2100, 1, 1))).Sum(d => d.Amount));
        (await s.GetAsync("/google/login", null, ("user_no", "gp-2"), ("nickname", "Sora"), ("access_token", idToken))).AssertStatus(HttpStatusCode.OK);
        AssertNoFailureLogged(logs);
    }

    /// <summary>
    /// Each request after a restart is sent once and must be answered 200, so a writer whose
    /// connection ended with the restart has to recover inside that request instead of passing the
    /// failure on to the player.
    /// </summary>
    [SkippableFact]
    public async Task TheFirstWritesAfterARestartGoThroughOnEveryLane()
    {
        const int lanes = 4;
        await using var pg = await PrivatePostgres.StartAsync();
        var logs = new CollectingLoggerProvider();
        // The lane count is set explicitly so that the modulo check below divides by the same
        // number the server is configured with.
        await using var s = await TestServer.StartOnPostgresAsync(pg.ConnectionString,
            new Dictionary<string, string?> { ["SeaSweep:Database:WriteLanes"] = lanes.ToString() }, logs);
        // Players 1 to 8: two on each lane, so every lane's writer holds a connection.
        var players = new List<Player>();
        for (int i = 0; i < 2 * lanes; i++) players.Add(await s.SignInAsync($"gp-{i}", $"Player{i}"));
        // Guards the premise of the test: user numbers 1 to 8 modulo 4 give 1, 2, 3, 0 twice over.
        // If some remainder were missing, a lane would go unused and the test could pass without
        // having tried it.
        Assert.Equal(lanes, players.Select(p => long.Parse(p.UserNo) % lanes).Distinct().Count());
        foreach (var p in players)
        {
            (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "3"))).AssertStatus(HttpStatusCode.OK);
            (await s.GetAsync("/item", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK);
        }

        // Every session the server held ends with 57P01; the writers still hold theirs.
        await pg.RestartAsync();

        foreach (var p in players)
        {
            (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "4"))).AssertStatus(HttpStatusCode.OK);
            (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK);
        }
        // The second restart makes a mission claim the first write on each lane, where the first
        // restart had a trash report there.
        await pg.RestartAsync();
        foreach (var p in players)
            (await s.PostAsync("/mission/claim", p.Token, ("user_no", p.UserNo), ("mission_code", "1000"))).AssertStatus(HttpStatusCode.OK);

        // 3 from before the first restart and 4 from after it. A lost report would leave 3 or 4,
        // and one applied twice would give 10 or 11.
        foreach (var p in players)
            Assert.Equal(7, (await s.Repository.GetTrashAsync(long.Parse(p.UserNo), null, new DateOnly(2100, 1, 1))).Sum(d => d.Amount));
        // The world total is checked apart from the players' own entries: 7 for each of 8 players
        // makes 56.
        Assert.Equal(7 * players.Count, await s.Repository.GetWorldTotalAsync());
        AssertNoFailureLogged(logs);
    }

    /// <summary>A database that takes reads but no writes, as a standby does while it takes over: writes are 503, reads go on.</summary>
    [SkippableFact]
    public async Task AReadOnlyDatabaseAnswers503ToWritesAndServesReads()
    {
        await using var pg = await PrivatePostgres.StartAsync();
        var logs = new CollectingLoggerProvider();
        await using var s = await TestServer.StartOnPostgresAsync(pg.ConnectionString, logs: logs);
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "5"))).AssertStatus(HttpStatusCode.OK);
        // Set for the database and made to hold by a restart: every session after it is read-only.
        async Task ReadOnly(bool on)
        {
            // Opened directly on the cluster, not through the server. When the setting is being
            // taken back, this session itself starts read-only and ALTER DATABASE would be
            // refused, which is why the session is made writable first.
            await using (var c = new Npgsql.NpgsqlConnection(pg.ConnectionString))
            {
                await c.OpenAsync();
                // Apart: statements sent together share one transaction, read-only from its start.
                await using (var writable = new Npgsql.NpgsqlCommand("SET default_transaction_read_only = off", c))
                    await writable.ExecuteNonQueryAsync();
                await using var cmd = new Npgsql.NpgsqlCommand(on
                    ? "ALTER DATABASE postgres SET default_transaction_read_only = on" : "ALTER DATABASE postgres RESET default_transaction_read_only", c);
                await cmd.ExecuteNonQueryAsync();
            }
            // Comes after the block above has given its connection back, so that one is dropped
            // too. Otherwise the pool would keep idle connections that the restart is about to
            // end.
            Npgsql.NpgsqlConnection.ClearAllPools();
            await pg.RestartAsync();
        }

        await ReadOnly(true);
        // The filter takes the HTTP method as the sign of a write, which misses GET /jwt; that
        // route is checked on its own below.
        foreach (var (method, path, rest) in GameRoutes.Where(r => r.Method != "GET"))
            AssertRetryLater(await s.SendAsync(new HttpMethod(method), path, p.Token, Fields(p, rest)), $"{method} {path}");
        AssertRetryLater(await s.GetAsync("/jwt", p.Token), "GET /jwt, which stamps the refresh");
        (await s.GetAsync("/item", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK);
        (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK);

        await ReadOnly(false);
        (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "5"))).AssertStatus(HttpStatusCode.OK);
        // 5 from before and 5 from after the read-only spell. The refused POST /trash also carried
        // 5, so a sum of 15 would mean that it was applied despite its 503.
        Assert.Equal(10, (await s.Repository.GetTrashAsync(long.Parse(p.UserNo), null, new DateOnly(2100, 1, 1))).Sum(d => d.Amount));
        AssertNoFailureLogged(logs);
    }

    public const int Clients = 8;
    /// <summary>
    /// 8 clients with 60 reports make 480, which divides evenly by three: the restarts are
    /// triggered at 160 and 320 acknowledged reports.
    /// </summary>
    public const int ReportsPerClient = 60;

    /// <summary>
    /// Players report while the database restarts twice; each report keeps its key and is retried until
    /// the server takes it, as the game's outbox does. Every answer is 200 or 503, and the sums are exact.
    /// </summary>
    [SkippableFact]
    public async Task RestartsMidPlayLoseNothingAndCountNothingTwice()
    {
        await using var pg = await PrivatePostgres.StartAsync();
        var logs = new CollectingLoggerProvider();
        await using var s = await TestServer.StartOnPostgresAsync(pg.ConnectionString, logs: logs);
        var players = new Player[Clients];
        for (int c = 0; c < Clients; c++) players[c] = await s.SignInAsync($"gp-{c}", $"Player{c}");

        var statuses = new ConcurrentDictionary<int, int>();
        int replays = 0, acknowledged = 0;
        // Slot c is written by client c alone and read only after all clients have finished, so it
        // needs no lock.
        var sent = new long[Clients];
        var firstThird = new TaskCompletionSource();
        var secondThird = new TaskCompletionSource();
        var restarted = new TaskCompletionSource();

        async Task Client(int c)
        {
            var p = players[c];
            for (int i = 0; i < ReportsPerClient; i++)
            {
                // Amounts run from 1 to 9; client 3 sends 1 + 13 % 9 = 5 in its report 10. Amount
                // and key are fixed outside the retry loop, so every attempt repeats the same
                // report.
                int amount = 1 + (c + i) % 9;
                string key = $"c{c}-r{i}";
                for (int attempt = 0; ; attempt++)
                {
                    // Turns a server that never recovers into a failed test instead of an endless
                    // loop.
                    Assert.True(attempt < 100_000, $"report {key} was never taken");
                    var r = await s.SendWithKeyAsync(HttpMethod.Post, "/trash", p.Token, key, ("user_no", p.UserNo), ("today_amount", amount.ToString()));
                    statuses.AddOrUpdate((int)r.Code, 1, (_, n) => n + 1);
                    Assert.True(r.Code is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, $"{key}: HTTP {(int)r.Code} {r.Body}");
                    if (r.Code == HttpStatusCode.OK)
                    {
                        // Clients see only 200 or 503, so a replayed 200 means that an earlier
                        // attempt was applied although its answer was 503. This is the case where
                        // a retry without a key would count twice.
                        if (r.Replayed) Interlocked.Increment(ref replays);
                        break;
                    }
                    await Task.Yield();
                }
                // Reached once per report, after its 200, however many attempts it took.
                sent[c] += amount;
                // The atomic increment hands out each number once, so exactly one client sees 160
                // and one sees 320.
                int done = Interlocked.Increment(ref acknowledged);
                if (done == Clients * ReportsPerClient / 3) firstThird.TrySetResult();
                if (done == 2 * Clients * ReportsPerClient / 3) secondThird.TrySetResult();
                // The clients wait for the second restart to have begun, so that it falls mid-play too.
                if (done >= 2 * Clients * ReportsPerClient / 3) await restarted.Task;
            }
        }

        var clients = Enumerable.Range(0, Clients).Select(c => Task.Run(() => Client(c))).ToArray();
        await firstThird.Task;
        await pg.RestartAsync();
        await secondThird.Task;
        // Started but not yet awaited, so that the waiting clients are released while the restart
        // is under way. Awaiting it first would hold the last third of the reports back until the
        // database was up again.
        var second = pg.RestartAsync();
        restarted.TrySetResult();
        await second;
        await Task.WhenAll(clients);

        for (int c = 0; c < Clients; c++)
            Assert.Equal(sent[c], (await s.Repository.GetTrashAsync(long.Parse(players[c].UserNo), null, new DateOnly(2100, 1, 1))).Sum(d => d.Amount));
        Assert.Equal(sent.Sum(), await s.Repository.GetWorldTotalAsync());
        AssertNoFailureLogged(logs);
        // The zeros for lost and doubled are fixed text; they hold because the sums above would
        // have failed the test otherwise.
        string line = $"database restarts postgres: {Clients * ReportsPerClient} reports, {sent.Sum()} trash, two restarts, answers " +
                      string.Join(", ", statuses.OrderBy(x => x.Key).Select(x => $"{x.Key} x {x.Value}")) + $", {replays} replays, 0 lost, 0 doubled";
        output.WriteLine(line);
        Console.WriteLine("[suite] " + line);
    }
}
