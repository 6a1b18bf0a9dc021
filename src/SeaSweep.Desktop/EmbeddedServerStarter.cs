using SeaSweep.Engine;

namespace SeaSweep.Desktop;

/// <summary>
/// Starts the game server in this process on loopback when no --server address was given.
/// Not wired yet: returns null, and the game runs without a server.
/// </summary>
public static class EmbeddedServerStarter
{
    /// <summary>The running server (disposed when the window closes), or null when none was started.</summary>
    public static IAsyncDisposable? Start(DesktopOptions options, AppState app)
    {
        _ = options;
        _ = app;
        return null;
    }
}
