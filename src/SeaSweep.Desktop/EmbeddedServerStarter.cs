using SeaSweep.Game.Net;
using SeaSweep.Server;

namespace SeaSweep.Desktop;

/// <summary>
/// Points the game at its server: the address given with --server, or else a server started
/// in this process on loopback, with SQLite and the development sign-in in the data folder.
/// </summary>
public static class EmbeddedServerStarter
{
    /// <summary>The running server (disposed when the window closes), or null when another one is used.</summary>
    public static IAsyncDisposable? Start(DesktopOptions options, AppState app)
    {
        if (options.Server is { } address)
        {
            Url.Name.baseUrl = address.ToString();
            return null;
        }
        var settings = new ServerSettings
        {
            DataFolder = Path.Combine(app.persistentDataPath, "server"),
            AppVersion = app.version,
        };
        // Started off the main thread: the game's own synchronization context is not pumped yet.
        var server = Task.Run(() => ServerHost.StartAsync(settings)).GetAwaiter().GetResult();
        Url.Name.baseUrl = server.BaseUrl;
        return server;
    }
}
