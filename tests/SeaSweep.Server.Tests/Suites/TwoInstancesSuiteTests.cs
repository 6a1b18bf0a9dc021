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
    public const int Clients = 64;
    public const int Players = 32;
    public static readonly TimeSpan Duration = TimeSpan.FromSeconds(10);
    public const int MaxRequestsPerClient = 100_000;
    public const string Ticket = "6700";

    [SkippableFact]
    public async Task TwoInstancesShareTokensAndAddUpExactly()
    {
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
                Assert.Equal(players[p].UserNo, (await other.SendAsync(HttpMethod.Get, "/info", players[p].Token)).Expect(HttpStatusCode.OK)
                    .GetProperty("userinfo").GetProperty("user_no").GetString());
            }
            string token = players[0].Token;
            string tampered = token[..^2] + (token[^2] == 'A' ? 'B' : 'A') + token[^1];
            Assert.Equal(HttpStatusCode.Unauthorized, (await onA.SendAsync(HttpMethod.Get, "/info", tampered)).Code);
            Assert.Equal(HttpStatusCode.Unauthorized, (await onB.SendAsync(HttpMethod.Get, "/info", tampered)).Code);
        }

        var trash = new long[Players];
        var items = new long[Players];
        var figures = new LoadFigures(Clients);

        // Clients c and c + 32 write for the same player, one through each instance.
        async Task Client(int c)
        {
            int p = c % Players;
            using var client = new LoadClient(instances[c / Players].BaseUrl);
            var me = players[p];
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
                        int amount = 1 + (c + i) % 5;
                        r = await client.SendAsync(HttpMethod.Post, "/trash", me.Token, ("user_no", me.UserNo), ("today_amount", amount.ToString()));
                        if (r.Ok) Interlocked.Add(ref trash[p], amount);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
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
        Assert.Equal(trash.Sum(), await readA.WorldTotalAsync(players[1]));
        Assert.Equal(trash.Sum(), await readB.WorldTotalAsync(players[0]));
        output.WriteLine($"two instances postgres: {trash.Sum()} trash and {items.Sum()} tickets acknowledged, the same sums on both");
    }
}
