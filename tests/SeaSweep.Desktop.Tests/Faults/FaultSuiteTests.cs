using SeaSweep.Game.Net;
using Xunit.Abstractions;

namespace SeaSweep.Desktop.Tests.Faults;

/// <summary>
/// The real game, played by the bot through the pointer, against the standalone server in its own
/// process, through faults a player meets: the server killed and restarted, the link cut, an
/// overloaded server, the game itself killed mid-send. After each, the server holds exactly what the
/// game's own record says was collected, earned and spent: nothing lost, nothing counted twice.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class FaultSuiteTests(ITestOutputHelper output)
{
    public static TheoryData<string> Backends => new() { "sqlite", "postgres" };

    /// <summary>Game seconds played while the fault lasts: long enough for several processings to pile up.</summary>
    public const float OutageSeconds = 40f;

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public void TheServerKilledMidPlayAndRestartedLosesNothing(string backend)
    {
        using var rig = FaultRig.Start(output, backend);
        rig.PlayUntilProcessed(1);
        rig.Relay.SwallowAnswers = true;
        var processed = rig.Bot.Processed;
        rig.PlayUntilProcessed(processed + 1);
        // The server has done some of the work just reported and the game has heard none of it.
        Assert.True(rig.Bot.PlayUntil(rig.Game.Runtime, () => rig.Relay.SwallowedAnswers > 0, 30f), "no report reached the server");
        rig.KillServer();
        rig.Relay.SwallowAnswers = false;
        var down = rig.Bot.Harness.Time;
        rig.PlayFor(OutageSeconds);
        var during = rig.Bot.Processed - processed;
        rig.RestartServer();
        rig.Settle();
        rig.AssertExact("server kill -9", $"{during} processings, {rig.Bot.Harness.Time - down:0} s from the kill to caught up");
    }

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public void TheLinkCutAndRestoredLosesNothing(string backend)
    {
        using var rig = FaultRig.Start(output, backend);
        rig.PlayUntilProcessed(1);
        foreach (var how in new[] { Cut.Refuse, Cut.Silent })
        {
            rig.Relay.SwallowAnswers = true;
            var before = rig.Bot.Processed;
            rig.PlayUntilProcessed(before + 1);
            Assert.True(rig.Bot.PlayUntil(rig.Game.Runtime, () => rig.Relay.SwallowedAnswers > 0, 30f), "no report reached the server");
            rig.Relay.CutLink(how);
            rig.Relay.SwallowAnswers = false;
            rig.PlayFor(OutageSeconds);
            var during = rig.Bot.Processed - before;
            rig.Relay.Restore();
            rig.Settle();
            rig.AssertExact($"link cut ({how.ToString().ToLowerInvariant()})", $"{during} processings while cut, {rig.Relay.Connections} connections");
        }
    }

    /// <summary>
    /// A database that stalls (a lock held on the players' table) behind the smallest pool the server
    /// allows, with other players' load on top: requests wait for a connection past the pool's wait and
    /// are answered 503 with Retry-After, in waves. SQLite has no connection pool to run dry, so this
    /// round is PostgreSQL's.
    /// </summary>
    [SkippableFact]
    public void AnOverloadedServerAnswering503LosesNothing()
    {
        using var rig = FaultRig.Start(output, "postgres", new Dictionary<string, string>
        {
            ["SeaSweep__Database__PoolWaitSeconds"] = "1",
            ["SeaSweep__Database__WriteLanes"] = "1",
        }, maxPoolSize: 2);
        rig.PlayUntilProcessed(1);
        using var storm = new Storm(rig.Server.BaseUrl);
        Task.Run(storm.StartAsync).GetAwaiter().GetResult();
        var before = rig.Bot.Processed;
        for (var wave = 0; wave < StormWaves; wave++)
        {
            using (rig.Store.StallPlayers())
            {
                // The processing's reports meet the stall; it lasts until the server has turned requests away.
                rig.PlayUntilProcessed(rig.Bot.Processed + 1);
                var busy = storm.Busy;
                Assert.True(rig.Bot.PlayUntil(rig.Game.Runtime, () => storm.Busy >= busy + BusyPerWave, 600f),
                    $"the stalled server answered only {storm.Busy - busy} requests 503");
            }
            rig.PlayFor(StallSeconds);
        }
        var figures = storm.Stop();
        Assert.True(storm.Busy > 0, $"the storm met no 503: {figures}");
        rig.Settle();
        rig.AssertExact("503 storm", $"{StormWaves} stalls, {rig.Bot.Processed - before} processings; the other players' requests: {figures}");
    }

    public const int StormWaves = 3;
    /// <summary>Requests of the other players a stall turns away before it ends.</summary>
    public const int BusyPerWave = 20;
    /// <summary>Game seconds between two stalls.</summary>
    public const float StallSeconds = 10f;

    /// <summary>
    /// The game's window program killed with -9 while a report is on its way (the server has applied it,
    /// the answer is swallowed), then started again: the next run begins exactly where the killed one
    /// said it was, and the server ends where the game does. The player's first minutes are played
    /// headless, so the window starts on the sea.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public void TheGameKilledMidSendAndStartedAgainLosesNothing(string backend)
    {
        Skip.If(GameProcess.XvfbRun == null, "xvfb-run is not installed (Debian package xvfb); the game's own process needs a virtual display");
        using var rig = FaultRig.Start(output, backend);
        rig.PlayUntilProcessed(1);
        rig.Settle();
        var token = ServerConnect.AccessToken;
        var folder = rig.Game.DataDir;
        rig.Game.EndRun();

        (long cycle, long trash, long cushions, long ads)? killedAt;
        using (var first = GameProcess.Start(rig.Relay.BaseUrl, folder, autoplaySeconds: 600, seed: 31))
        {
            Assert.True(first.WaitFor(() => first.LedgerCount >= 2, WindowLimit), "the window never earned on the sea:\n" + Tail(first));
            rig.Relay.SwallowAnswers = true;
            var (ledgers, swallowed) = (first.LedgerCount, rig.Relay.SwallowedAnswers);
            Assert.True(first.WaitFor(() => first.LedgerCount > ledgers && rig.Relay.SwallowedAnswers > swallowed, WindowLimit),
                "no report of the window's reached the server:\n" + Tail(first));
            first.KillNine();
            killedAt = first.LastLedger();
        }
        rig.Relay.SwallowAnswers = false;
        var waiting = OutboxEntries(folder);
        Assert.True(waiting > 0, "the killed run left nothing to send, so the kill was not mid-send");

        using var second = GameProcess.Start(rig.Relay.BaseUrl, folder, autoplaySeconds: 12, seed: 32);
        var (exit, _) = second.Finish(WindowLimit);
        Assert.True(exit == 0, $"the second run exited with {exit}:\n{Tail(second)}");
        // What the killed run had earned is exactly what the next one starts from.
        Assert.True(killedAt == second.FirstLedger(), $"killed at {killedAt}, started again at {second.FirstLedger()}");
        var last = second.LastLedger()!.Value;
        var game = new Ledger(last.cycle, last.trash, last.cushions, last.ads, new Dictionary<string, long>());
        var server = Task.Run(() => Ledger.OfServerAsync(rig.Server.BaseUrl, token)).GetAwaiter().GetResult();
        var (lost, doubled) = game.Against(server);
        var line = $"faults {backend} game kill -9: {waiting} reports waiting at the kill, killed at {killedAt}, started again at {second.FirstLedger()}; " +
            $"game {game}; {lost} lost, {doubled} doubled";
        output.WriteLine(line);
        Console.WriteLine("[suite] " + line);
        Assert.True(lost == 0 && doubled == 0, $"{line}\nserver {server}");
    }

    private static readonly TimeSpan WindowLimit = TimeSpan.FromMinutes(2);

    private static string Tail(GameProcess game) => string.Join('\n', game.Lines().TakeLast(25));

    private static int OutboxEntries(string folder)
    {
        var path = Path.Combine(folder, Outbox.FileName);
        return File.Exists(path) ? System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetArrayLength() : 0;
    }
}
