using System.Net;
using System.Net.Sockets;
using SeaSweep.Game.Net;
using SeaSweep.Server;

namespace SeaSweep.Desktop;

/// <summary>
/// Points the game at its server: the address given with --server, or else a server started
/// in this process on loopback, with SQLite and the development sign-in in the data folder.
/// The embedded one starts beside the window: its loopback socket is bound and listening at
/// once, so the address is known and the game's first requests wait in the socket's queue
/// until the server answers them, while the window already draws.
/// </summary>
public static class EmbeddedServerStarter
{
    /// <summary>Connections the socket holds before the server takes them.</summary>
    public const int ListenBacklog = 512;

    /// <summary>The server on its way up (disposed when the window closes), or null when another one is used.</summary>
    public static IAsyncDisposable? Start(DesktopOptions options, AppState app)
    {
        if (options.Server is { } address)
        {
            Url.Instance.BaseUrl = address.ToString();
            return null;
        }
        var folder = Path.Combine(app.PersistentDataPath, "server");
        if (OperatingSystem.IsWindows())
        {
            // No handing over of a socket there: the server is started before the game goes on.
            var plain = new ServerSettings { DataFolder = folder, AppVersion = app.Version };
            var started = Task.Run(() => ServerHost.StartAsync(plain)).GetAwaiter().GetResult();
            Url.Instance.BaseUrl = started.BaseUrl;
            return started;
        }
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(ListenBacklog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        Url.Instance.BaseUrl = $"http://127.0.0.1:{port}";
        var settings = new ServerSettings { DataFolder = folder, AppVersion = app.Version, ListenSocket = socket };
        // Off the main thread: the game's own synchronization context is not pumped yet.
        return new StartingServer(Task.Run(() => ServerHost.StartAsync(settings)), socket);
    }

    /// <summary>A server still starting: stopping it waits for the start, then stops it.</summary>
    private sealed class StartingServer : IAsyncDisposable
    {
        private readonly Task<EmbeddedServer> starting;

        public StartingServer(Task<EmbeddedServer> starting, Socket socket)
        {
            this.starting = starting;
            // The server listens on its own copy of the socket once it runs; ours closes then, or
            // at once if the start failed, so that waiting requests fail instead of hanging.
            starting.ContinueWith(t =>
            {
                socket.Dispose();
                if (t.IsFaulted) Console.Error.WriteLine("the game server did not start: " + t.Exception?.GetBaseException().Message);
            }, TaskScheduler.Default);
        }

        public async ValueTask DisposeAsync()
        {
            EmbeddedServer server;
            try { server = await starting.ConfigureAwait(false); }
            catch (Exception) { return; }   // reported when it failed
            await server.DisposeAsync().ConfigureAwait(false);
        }
    }
}
