using System.Net;
using System.Net.Sockets;
using SeaSweep.Server;

namespace SeaSweep.Server.Tests;

/// <summary>A server started on a socket the caller bound: requests made before it is up wait and are answered.</summary>
public class ListenSocketTests
{
    [SkippableFact]
    public async Task ARequestMadeBeforeTheServerStartsIsAnsweredOnceItIsUp()
    {
        Skip.If(OperatingSystem.IsWindows(), "a listening socket is handed over on Linux and macOS only");
        using var folder = new TempFolder();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(16);
        var address = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };

        // Sent while nothing serves the socket yet: the connection waits in its queue.
        var early = http.GetStringAsync(address + "/version");
        // A listening socket reads as ready once a connection waits in its queue.
        Assert.True(socket.Poll(TimeSpan.FromSeconds(30), SelectMode.SelectRead), "the early request's connection reached the socket's queue");
        Assert.False(early.IsCompleted);

        await using var server = await ServerHost.StartAsync(new ServerSettings
        {
            DataFolder = folder.Path,
            AppVersion = "3.1.4",
            ListenSocket = socket,
            LoggerProvider = new CollectingLoggerProvider(),
        }).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(address, server.BaseUrl);
        // The server listens on its own copy: the caller may close its socket now.
        socket.Dispose();
        Assert.Contains("3.1.4", await early.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("3.1.4", await http.GetStringAsync(server.BaseUrl + "/version"));

        // Stopping the server closes the port.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        using var fresh = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        await Assert.ThrowsAsync<HttpRequestException>(() => fresh.GetStringAsync(address + "/version"));
    }
}
