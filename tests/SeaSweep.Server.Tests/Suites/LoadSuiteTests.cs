/*
 * Puts a separate server process under concurrent load and then compares what it stored with what
 * it acknowledged, once for each backend. Client c plays as player c % Players and cycles through
 * two trash reports, one item report and one access to /info. Amounts go into the shared trash,
 * items and lastCycle arrays only when the answer is Ok, while LoadFigures collects times and
 * failures. After all clients have stopped, a fresh client reads the totals back, and they must
 * match the arrays exactly.
 */
using System.Diagnostics;
using System.Net;
using Xunit.Abstractions;

namespace SeaSweep.Server.Tests.Suites;

/// <summary>
/// 64 clients for 10 seconds against the standalone server: trash and item writes that many clients make on
/// the same players at once, absolute values that one client owns, and reads. Afterwards every sum is exact.
/// </summary>
[Collection(SuiteCollection.Name)]
public sealed class LoadSuiteTests(ITestOutputHelper output)
{
    public const int Clients = 64;
    /// <summary>
    /// Fewer players than clients, so that writes to one player collide: clients 3, 19, 35 and 51
    /// all play as player 3.
    /// </summary>
    public const int Players = 16;
    public static readonly TimeSpan Duration = TimeSpan.FromSeconds(10);
    /// <summary>A bound on count as well as on time, whatever the machine's speed.</summary>
    public const int MaxRequestsPerClient = 100_000;
    public const string Ticket = "6700";

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task SixtyFourClientsForTenSecondsEndWithExactSums(string backend)
    {
        // Declared before the server and so disposed after it: the process is gone before its
        // database is taken away.
        await using var db = await SuiteDatabase.CreateAsync(backend);
        await using var server = await ServerProcess.StartAsync(ServerProcess.BaseSettings(db.Folder.Path, ServerProcess.NewSigningKey(), db.PostgresConnectionString));
        var players = new SignedIn[Players];
        // Signing in happens before the clock starts and on its own client, so it does not enter
        // the figures.
        using (var setup = new LoadClient(server.BaseUrl))
            for (int p = 0; p < Players; p++) players[p] = await setup.SignInAsync($"load-{p}", $"load{p}");

        var trash = new long[Players];
        var items = new long[Players];
        var lastCycle = new long[Players];
        var figures = new LoadFigures(Clients);

        async Task Client(int c)
        {
            using var client = new LoadClient(server.BaseUrl);
            int p = c % Players;
            var me = players[p];
            // The time is checked before each request, so one in flight at the ten-second mark is
            // still finished and counted.
            for (int i = 0; figures.Elapsed < Duration && i < MaxRequestsPerClient; i++)
            {
                Answer a;
                try
                {
                    switch (i % 4)
                    {
                        case 0 or 1:
                            // Amounts run from 1 to 9; client 10 sends 1 + 14 % 9 = 6 in round 4.
                            int amount = 1 + (c + i) % 9;
                            a = await client.SendAsync(HttpMethod.Post, "/trash", me.Token, ("user_no", me.UserNo), ("today_amount", amount.ToString()));
                            // Four clients add to the same player's slot, hence the atomic add.
                            if (a.Ok) Interlocked.Add(ref trash[p], amount);
                            break;
                        case 2:
                            // Rounds 2, 6 and 10 give counts 3, 1 and 2.
                            int count = 1 + i % 3;
                            a = await client.SendAsync(HttpMethod.Post, "/item", me.Token, ("user_no", me.UserNo), ("item_code", Ticket), ("item_count", count.ToString()));
                            if (a.Ok) Interlocked.Add(ref items[p], count);
                            break;
                        default:
                            // One client per player owns the absolute "cycle"; the others read.
                            if (c < Players)
                            {
                                a = await client.SendAsync(HttpMethod.Put, "/info", me.Token, ("user_no", me.UserNo), ("cycle", i.ToString()));
                                // Client p is the only writer of this slot and waits for each
                                // answer before its next request, so the last acknowledged value,
                                // 3, then 7, then 11, is the one the server must end with.
                                if (a.Ok) lastCycle[p] = i;
                            }
                            else a = await client.SendAsync(HttpMethod.Get, "/info", me.Token);
                            break;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Without an answer it is unknown whether the write was applied, so the sums
                    // can no longer be compared. The client stops, and the recorded failure fails
                    // the test. A timeout arrives here as TaskCanceledException.
                    figures.Fail(c, e.GetType().Name + ": " + e.Message);
                    return;
                }
                figures.Record(c, a);
            }
        }

        // Must come before the clients start, since their loops run against this clock.
        figures.Start();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(() => Client(c))));
        figures.Stop();
        figures.Print(output, $"load {backend}");

        // Checked before the sums, because a failed request would explain a wrong sum; the message
        // adds the end of the server's output.
        Assert.True(figures.Failures == 0, $"{figures.Failures} requests failed, first: {string.Join(" | ", figures.FirstFailures)}\n{server.Tail()}");
        Assert.Equal(0, figures.IdleClients);

        using var check = new LoadClient(server.BaseUrl);
        for (int p = 0; p < Players; p++)
        {
            Assert.Equal((trash[p], items[p]), await check.TotalsAsync(players[p], Ticket));
            var info = (await check.SendAsync(HttpMethod.Get, "/info", players[p].Token)).Expect(HttpStatusCode.OK);
            Assert.Equal(lastCycle[p], info.GetProperty("userinfo").GetProperty("cycle").GetInt32());
        }
        // Holds because the players signed in above are the only ones who report trash to this
        // database.
        Assert.Equal(trash.Sum(), await check.WorldTotalAsync(players[0]));
        output.WriteLine($"load {backend}: {trash.Sum()} trash and {items.Sum()} tickets acknowledged, all present");
    }
}
