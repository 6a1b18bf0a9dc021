/*
 * Starts the shared store, then the instances, the balancer and last the game, since each needs
 * the one before it. The bot drives the game on the test's thread, while server and balancer work
 * goes through Task.Run and is waited for, which keeps its continuations off the game's
 * synchronisation context. Playing comes in three stages: before the kill, during the outage and
 * after the restart. Only when the game has drained its outbox are its ledger and the server's
 * compared.
 */
using System.Globalization;
using SeaSweep.Game.Automation;
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Server.Tests.Suites;
using Xunit.Abstractions;

namespace SeaSweep.Desktop.Tests.Faults;

/// <summary>
/// The game's bot against three server instances behind HAProxy on one PostgreSQL: one instance is
/// killed with -9 while the bot plays and comes back later; the game carries on through the others and
/// the server ends holding exactly the game's record.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class BalancedGameTests(ITestOutputHelper output)
{
    public const int Instances = 3;

    [SkippableFact]
    public void TheGamePlaysOnThroughTheOthersWhileOneOfThreeInstancesIsKilled()
    {
        var (haproxy, why) = Task.Run(Balancer.FindAsync).GetAwaiter().GetResult();
        Skip.If(haproxy is null, "[suite] balancer game: skipped, " + why);
        var store = Task.Run(() => SuiteStore.CreateAsync("postgres")).GetAwaiter().GetResult();
        // Picked before anything starts, because the instances need the public URL in their
        // settings before the balancer is up.
        int balancerPort = ServerProcess.FreeLoopbackPort();
        var ports = Enumerable.Range(0, Instances).Select(_ => ServerProcess.FreeLoopbackPort()).ToArray();
        // One data folder (one development identity key), one signing key, the balancer as the trusted proxy.
        var settings = ServerProcess.BaseSettings(store.Folder, ServerProcess.NewSigningKey(), store.Postgres(10));
        settings["SeaSweep__AppVersion"] = LiveGame.Version;
        // The same figure as given to store.Postgres above; change both together.
        settings["SeaSweep__Database__MaxPoolSize"] = "10";
        settings["SeaSweep__Network__TrustedProxies__0"] = "127.0.0.1";
        settings["SeaSweep__PublicBaseUrl"] = $"http://127.0.0.1:{balancerPort}";
        // Slots stay null until their instance has started, so the cleanup can tell how far the
        // start got.
        var servers = new ServerProcess[Instances];
        Balancer? balancer = null;
        LiveGame? game = null;
        try
        {
            for (int i = 0; i < Instances; i++)
            {
                var port = ports[i];
                servers[i] = Task.Run(() => ServerProcess.StartAsync(settings, port)).GetAwaiter().GetResult();
            }
            balancer = Task.Run(() => Balancer.StartAsync(haproxy!, balancerPort, ports)).GetAwaiter().GetResult();
            game = new LiveGame(seed: 21, serverUrl: balancer.BaseUrl);
            var bot = new Autoplay(100_000f);
            // The target is a running total since the bot was made, not a number of further
            // processings, so later calls add to the current count.
            void PlayUntilProcessed(int times) =>
                Assert.True(bot.PlayUntil(game.Runtime, () => bot.Processed >= times, 240f), $"the bot processed {bot.Processed} of {times} times");

            PlayUntilProcessed(1);
            Task.Run(() => servers[1].KillAsync()).GetAwaiter().GetResult();
            // Read once the kill is complete, so only processings made with the instance down
            // count: from 1 the bot plays to at least 3, and whileDown is at least 2.
            var before = bot.Processed;
            PlayUntilProcessed(before + 2);
            var whileDown = bot.Processed - before;
            // The same port again, because the balancer was started with a fixed list of ports.
            var port1 = ports[1];
            servers[1] = Task.Run(() => ServerProcess.StartAsync(settings, port1)).GetAwaiter().GetResult();
            PlayUntilProcessed(bot.Processed + 1);
            // Reports still queued or in flight would show up as lost in the comparison, so both
            // must reach zero first.
            Assert.True(bot.PlayUntil(game.Runtime, () => game.Runtime.Scenes.ActiveScene == InGameScene.Name && ServerConnect.InFlight == 0 && Outbox.Instance.Count == 0, 180f),
                $"the game still had {Outbox.Instance.Count} reports to send");

            var mine = Ledger.OfGame(new Dictionary<string, long>());
            var token = ServerConnect.AccessToken;
            var held = Task.Run(() => Ledger.OfServerAsync(balancer.BaseUrl, token)).GetAwaiter().GetResult();
            var (lost, doubled) = mine.Against(held);
            var line = string.Create(CultureInfo.InvariantCulture,
                $"balancer game postgres: {Instances} instances, one killed with -9 for {whileDown} processings and back; game {mine}; {lost} lost, {doubled} doubled");
            output.WriteLine(line);
            Console.WriteLine("[suite] " + line);
            Assert.True(lost == 0 && doubled == 0, $"{line}\nserver {held}\n{balancer.Log()}");
        }
        finally
        {
            // The game goes first, while its server side still runs; the store goes last, after
            // the instances that use it.
            game?.Dispose();
            Task.Run(async () =>
            {
                if (balancer != null) await balancer.DisposeAsync();
                foreach (var s in servers) if (s != null) await s.DisposeAsync();
                await store.DisposeAsync();
            }).GetAwaiter().GetResult();
        }
    }
}
