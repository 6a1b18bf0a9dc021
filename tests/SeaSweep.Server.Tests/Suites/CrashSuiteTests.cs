using System.Diagnostics;
using Xunit.Abstractions;

namespace SeaSweep.Server.Tests.Suites;

/// <summary>
/// kill -9 of the server in the middle of load, a restart on the same data, and every acknowledged write
/// is there: twice in a row on the same database. A write whose answer never came may or may not be there;
/// each client has at most one such write, so the stored sum lies between the acknowledged one and that
/// plus what was in flight.
/// </summary>
[Collection(SuiteCollection.Name)]
public sealed class CrashSuiteTests(ITestOutputHelper output)
{
    public const int Rounds = 2;
    public const int Clients = 32;
    public const int Players = 8;
    /// <summary>The kill comes once this many writes were acknowledged in the round and at least the delay has passed.</summary>
    public const int AcknowledgedBeforeKill = 500;
    public const int MaxRequestsPerClient = 50_000;
    public static readonly TimeSpan LoadLimit = TimeSpan.FromSeconds(30);
    public const string Ticket = "6700";

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task KillNineDuringLoadLosesNoAcknowledgedWrite(string backend)
    {
        await using var db = await SuiteDatabase.CreateAsync(backend);
        var settings = ServerProcess.BaseSettings(db.Folder.Path, ServerProcess.NewSigningKey(), db.PostgresConnectionString);
        var random = new Random(20261223);

        var server = await ServerProcess.StartAsync(settings);
        try
        {
            var players = new SignedIn[Players];
            using (var setup = new LoadClient(server.BaseUrl))
                for (int p = 0; p < Players; p++) players[p] = await setup.SignInAsync($"crash-{p}", $"crash{p}");

            for (int round = 1; round <= Rounds; round++)
            {
                var before = await TotalsAsync(server, players);
                var killAfter = TimeSpan.FromMilliseconds(random.Next(800, 2000));
                var (acked, doubt, figures) = await LoadUntilKilledAsync(server, players, killAfter, round);
                figures.Print(output, $"crash {backend} round {round}: before kill -9 (after {killAfter.TotalMilliseconds:0} ms)");

                var restart = Stopwatch.StartNew();
                server = await ServerProcess.StartAsync(settings);
                restart.Stop();
                var after = await TotalsAsync(server, players);

                long ackedWrites = 0, inDoubt = 0, found = 0;
                for (int p = 0; p < Players; p++)
                {
                    long trash = after[p].Trash - before[p].Trash, tickets = after[p].Item - before[p].Item;
                    Assert.True(trash >= acked[p].Trash && trash <= acked[p].Trash + doubt[p].Trash,
                        $"round {round}, player {p}: {trash} trash stored, {acked[p].Trash} acknowledged, {doubt[p].Trash} in flight");
                    Assert.True(tickets >= acked[p].Item && tickets <= acked[p].Item + doubt[p].Item,
                        $"round {round}, player {p}: {tickets} tickets stored, {acked[p].Item} acknowledged, {doubt[p].Item} in flight");
                    // The absolute value is the last one acknowledged, or the one in flight at the kill.
                    int[] allowed = [acked[p].Cycle ?? before[p].Cycle, .. doubt[p].Cycle is { } sent ? [sent] : Array.Empty<int>()];
                    Assert.True(allowed.Contains(after[p].Cycle), $"round {round}, player {p}: cycle {after[p].Cycle} stored, expected one of {string.Join(", ", allowed)}");
                    ackedWrites += acked[p].Writes;
                    inDoubt += doubt[p].Writes;
                    found += trash + tickets - acked[p].Trash - acked[p].Item;
                }
                Assert.True(ackedWrites >= AcknowledgedBeforeKill, $"only {ackedWrites} writes acknowledged before the kill");
                string line = $"crash {backend} round {round}: {ackedWrites} acknowledged writes all present, {inDoubt} in flight at the kill " +
                    $"({found} of their units stored), restart to healthy in {restart.ElapsedMilliseconds} ms";
                output.WriteLine(line);
                Console.WriteLine("[suite] " + line);
            }
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    private enum Kind { Trash, Item, Cycle }

    private sealed class Tally
    {
        public long Trash;
        public long Item;
        public long Writes;
        /// <summary>The absolute "cycle" last acknowledged (or, for the in-flight tally, sent without an answer).</summary>
        public int? Cycle;
    }

    private static async Task<(long Trash, long Item, int Cycle)[]> TotalsAsync(ServerProcess server, SignedIn[] players)
    {
        using var client = new LoadClient(server.BaseUrl);
        var totals = new (long, long, int)[players.Length];
        for (int p = 0; p < players.Length; p++)
        {
            var (trash, item) = await client.TotalsAsync(players[p], Ticket);
            var info = (await client.SendAsync(HttpMethod.Get, "/info", players[p].Token)).Expect(System.Net.HttpStatusCode.OK);
            totals[p] = (trash, item, info.GetProperty("userinfo").GetProperty("cycle").GetInt32());
        }
        return totals;
    }

    /// <summary>Writes from every client until the server is killed under them; what was acknowledged and what was in flight.</summary>
    private async Task<(Tally[] Acked, Tally[] Doubt, LoadFigures Figures)> LoadUntilKilledAsync(ServerProcess server, SignedIn[] players, TimeSpan killAfter, int round)
    {
        var acked = Enumerable.Range(0, Players).Select(_ => new Tally()).ToArray();
        var doubt = Enumerable.Range(0, Players).Select(_ => new Tally()).ToArray();
        var figures = new LoadFigures(Clients);
        long ackedWrites = 0;

        async Task Client(int c)
        {
            using var client = new LoadClient(server.BaseUrl, TimeSpan.FromSeconds(10));
            int p = c % Players;
            var me = players[p];
            for (int i = 0; i < MaxRequestsPerClient && figures.Elapsed < LoadLimit; i++)
            {
                // One client per player also sets the absolute "cycle", a new value each time.
                var kind = c < Players && i % 3 == 2 ? Kind.Cycle : i % 2 == 0 ? Kind.Trash : Kind.Item;
                int amount = kind == Kind.Cycle ? round * 1_000_000 + i : 1 + (c + i) % 7;
                Answer a;
                try
                {
                    a = kind switch
                    {
                        Kind.Trash => await client.SendAsync(HttpMethod.Post, "/trash", me.Token, ("user_no", me.UserNo), ("today_amount", amount.ToString())),
                        Kind.Item => await client.SendAsync(HttpMethod.Post, "/item", me.Token, ("user_no", me.UserNo), ("item_code", Ticket), ("item_count", amount.ToString())),
                        _ => await client.SendAsync(HttpMethod.Put, "/info", me.Token, ("user_no", me.UserNo), ("cycle", amount.ToString())),
                    };
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // The answer never came: the write may or may not have been stored. The client stops here.
                    Add(doubt[p], kind, amount);
                    return;
                }
                figures.Record(c, a);
                if (!a.Ok)
                {
                    Add(doubt[p], kind, amount);
                    return;
                }
                Add(acked[p], kind, amount);
                Interlocked.Increment(ref ackedWrites);
            }
        }

        static void Add(Tally t, Kind kind, int amount)
        {
            if (kind == Kind.Trash) Interlocked.Add(ref t.Trash, amount);
            else if (kind == Kind.Item) Interlocked.Add(ref t.Item, amount);
            else t.Cycle = amount; // only this player's one cycle client writes it
            Interlocked.Increment(ref t.Writes);
        }

        figures.Start();
        var clients = Enumerable.Range(0, Clients).Select(c => Task.Run(() => Client(c))).ToArray();
        await Polling.WaitUntilAsync(() => figures.Elapsed >= killAfter && Interlocked.Read(ref ackedWrites) >= AcknowledgedBeforeKill, LoadLimit);
        await server.KillAsync();
        await Task.WhenAll(clients);
        figures.Stop();
        await server.DisposeAsync();
        return (acked, doubt, figures);
    }
}
