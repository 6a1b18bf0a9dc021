using SeaSweep.Game.Automation;
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Server.Tests.Suites;
using Xunit.Abstractions;

namespace SeaSweep.Desktop.Tests.Faults;

/// <summary>
/// One player's game, headless on the step harness with the autoplay bot, against the standalone server
/// in a process of its own, through a relay that can cut the link. The server's data outlives a kill.
/// </summary>
internal sealed class FaultRig : IDisposable
{
    /// <summary>The bot never quits on its own here: each round says how long it plays.</summary>
    private const float BotSeconds = 100_000f;
    /// <summary>Game seconds for the game to catch up with everything it kept once the server is back.</summary>
    public const float SettleSeconds = 180f;

    private readonly ITestOutputHelper output;
    private readonly Dictionary<string, string> settings;

    private FaultRig(ITestOutputHelper output, string backend, SuiteStore store, Dictionary<string, string> settings, ServerProcess server)
    {
        this.output = output;
        Backend = backend;
        Store = store;
        this.settings = settings;
        Server = server;
        Relay = new FaultProxy(server.Port);
        Game = new LiveGame(seed: 19, serverUrl: Relay.BaseUrl);
        Bot = new Autoplay(BotSeconds);
    }

    public string Backend { get; }
    public SuiteStore Store { get; }
    public ServerProcess Server { get; private set; }
    public FaultProxy Relay { get; }
    public LiveGame Game { get; private set; }
    public Autoplay Bot { get; private set; }

    /// <param name="extra">settings of the round on top of the suite's (a tiny pool, say)</param>
    public static FaultRig Start(ITestOutputHelper output, string backend, IReadOnlyDictionary<string, string>? extra = null, int maxPoolSize = 20)
    {
        var store = Run(() => SuiteStore.CreateAsync(backend));
        var settings = ServerProcess.BaseSettings(store.Folder, ServerProcess.NewSigningKey(), store.Postgres(maxPoolSize));
        settings["SeaSweep__AppVersion"] = LiveGame.Version;
        settings["SeaSweep__Database__MaxPoolSize"] = maxPoolSize.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (k, v) in extra ?? new Dictionary<string, string>()) settings[k] = v;
        var server = Run(() => ServerProcess.StartAsync(settings));
        return new FaultRig(output, backend, store, settings, server);
    }

    private static T Run<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    /// <summary>Plays until the bot is on the sea and has processed the hold this many times.</summary>
    public void PlayUntilProcessed(int times, float seconds = 240f) =>
        Assert.True(Bot.PlayUntil(Game.Runtime, () => Bot.Processed >= times, seconds),
            $"the bot processed {Bot.Processed} of {times} times in {seconds} s (scenes {string.Join(" → ", Bot.Scenes)})");

    /// <summary>Plays on for a span of game time, whatever happens meanwhile.</summary>
    public void PlayFor(float seconds) => Bot.PlayUntil(Game.Runtime, () => false, seconds);

    /// <summary>kill -9 of the server process.</summary>
    public void KillServer() => Task.Run(() => Server.KillAsync()).GetAwaiter().GetResult();

    /// <summary>The server again on the same data (a new port: the relay follows it).</summary>
    public void RestartServer()
    {
        Server = Run(() => ServerProcess.StartAsync(settings));
        Relay.TargetPort = Server.Port;
    }

    /// <summary>Ends this run of the game (as a crash would: nothing more is sent) and starts the same player's game again on its data folder.</summary>
    public void RestartGame()
    {
        var folder = Game.DataDir;
        Game.EndRun();
        Game = new LiveGame(seed: 20, serverUrl: Relay.BaseUrl, dataDir: folder);
        Bot = new Autoplay(BotSeconds);
    }

    /// <summary>Plays on until the game is on the sea with nothing left to send.</summary>
    public void Settle()
    {
        var settled = Bot.PlayUntil(Game.Runtime, () => Game.Runtime.Scenes.ActiveScene == InGameScene.Name && ServerConnect.InFlight == 0 && Outbox.Instance.Count == 0, SettleSeconds);
        Assert.True(settled, $"the game still had {Outbox.Instance.Count} reports to send after {SettleSeconds} s with the server back");
    }

    /// <summary>The game's own record beside the server's: nothing lost, nothing counted twice. Prints the round's line.</summary>
    public void AssertExact(string round, string figures)
    {
        var tickets = GameObject.FindObjectOfType<PopupController>(includeInactive: true)?.SkipAdAmount;
        var game = Ledger.OfGame(tickets is { } t ? new Dictionary<string, long> { [PopupController.SkipTicketCode] = t } : new Dictionary<string, long>());
        var token = ServerConnect.AccessToken;
        var server = Run(() => Ledger.OfServerAsync(Server.BaseUrl, token));
        var (lost, doubled) = game.Against(server);
        var line = $"faults {Backend} {round}: {figures}; game {game}; {lost} lost, {doubled} doubled";
        output.WriteLine(line);
        Console.WriteLine("[suite] " + line);
        Assert.True(lost == 0 && doubled == 0, $"{line}\nserver {server}\n{Server.Tail()}");
    }

    public void Dispose()
    {
        Game.Dispose();
        // Off the game's thread: the game's own synchronisation context is gone with its run.
        Task.Run(async () =>
        {
            await Relay.DisposeAsync();
            await Server.DisposeAsync();
            await Store.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
