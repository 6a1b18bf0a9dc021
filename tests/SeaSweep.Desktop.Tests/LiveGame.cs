using SeaSweep.Game.Net;
using SeaSweep.Game.Platform;
using SeaSweep.Game.Platform.Accounts;
using SeaSweep.Desktop.Platform;
using SeaSweep.Game.SceneBuilders;

namespace SeaSweep.Desktop.Tests;

/// <summary>Tests that build a runtime share this collection: one engine runtime runs at a time.</summary>
[CollectionDefinition(Name)]
public sealed class RuntimeCollection { public const string Name = "runtime"; }

/// <summary>
/// The game as the window starts it, headless at the window's 450 x 800: the real server on a
/// loopback port with a fresh SQLite file, the desktop's sign-in parts, a data folder of its own.
/// </summary>
public sealed class LiveGame : IDisposable
{
    public const string Version = "1.0.0";
    private readonly TestServer? server;
    public string DataDir { get; }
    public Runtime Runtime { get; }
    public List<string> Opened { get; } = new();

    /// <param name="serverUrl">a server that runs elsewhere (its own process, behind a relay); without one the game's embedded server starts</param>
    /// <param name="dataDir">the data folder of an earlier run, to start that player's game again</param>
    public LiveGame(int seed = 11, string? serverUrl = null, string? dataDir = null)
    {
        this.DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "seasweep-live-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.DataDir);
        dataDir = this.DataDir;
        if (serverUrl == null)
        {
            // As the window starts it: in the data folder, with the server's own limits.
            server = TestServer.Start(new TestServerOptions { DataFolder = Path.Combine(dataDir, "server"), AppVersion = Version, RelaxedLimits = false });
            serverUrl = server.BaseUrl;
        }
        Runtime = new Runtime(new AppState
        {
            PersistentDataPath = dataDir,
            TemporaryCachePath = Path.Combine(dataDir, "cache"),
            Version = Version,
            SystemLanguage = "Korean",
        });
        Url.Instance.BaseUrl = serverUrl;
        PlatformServices.Install(new LocalProfileSignIn(dataDir), new LocalAuthSdk(), new DeviceTokenPush(dataDir),
            () => new LoopbackWebPage(url => { lock (Opened) Opened.Add(url); }));
        DesktopHost.StartGame(Runtime, DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, seed);
    }

    /// <summary>Ends the game's run and leaves its data folder for a later run of the same player.</summary>
    public void EndRun() => Runtime.Dispose();

    public void Dispose()
    {
        Runtime.Dispose();
        server?.Stop();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
