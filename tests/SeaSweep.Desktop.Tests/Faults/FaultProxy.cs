using System.Net;
using System.Net.Sockets;

namespace SeaSweep.Desktop.Tests.Faults;

/// <summary>How a cut link behaves for the game.</summary>
public enum Cut
{
    /// <summary>Every connection is reset and new ones are reset at once: a server that is gone.</summary>
    Refuse,
    /// <summary>Connections are taken and nothing comes back: a cable pulled somewhere on the way, found only by a time-out.</summary>
    Silent,
}

/// <summary>
/// A TCP relay on loopback between the game and its server, so a suite can cut the link, slow it and
/// mend it while both ends run for real. The server behind it may change port (a restart): set
/// <see cref="TargetPort"/>. Only loopback is ever a target.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<Socket> open = new();
    private readonly Task accepting;
    private Cut? cut;
    private long connections;

    public FaultProxy(int targetPort)
    {
        TargetPort = targetPort;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    private int targetPort;

    /// <summary>The loopback port the relay forwards to; a restarted server may have another.</summary>
    public int TargetPort
    {
        get => Volatile.Read(ref targetPort);
        set => Volatile.Write(ref targetPort, value);
    }

    /// <summary>Held before each chunk is passed on, both ways: a slow link keeps requests in flight.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>
    /// While set, the server's answers are swallowed: the server has done the work and the game never
    /// hears of it, the moment a lost answer is made of.
    /// </summary>
    public bool SwallowAnswers { get; set; }

    /// <summary>Chunks of answers swallowed so far.</summary>
    public long SwallowedAnswers => Interlocked.Read(ref swallowed);
    private long swallowed;

    /// <summary>Connections the game opened through the relay so far.</summary>
    public long Connections => Interlocked.Read(ref connections);

    public bool IsCut => cut != null;

    /// <summary>Cuts the link: what is open now is reset, and so is (or hangs) everything that comes until <see cref="Restore"/>.</summary>
    public void CutLink(Cut how)
    {
        lock (open)
        {
            cut = how;
            foreach (var s in open) Reset(s);
            open.Clear();
        }
    }

    /// <summary>Mends the link. Connections held by a silent cut are reset: what was sent into them is lost.</summary>
    public void Restore()
    {
        lock (open)
        {
            if (cut == Cut.Silent)
            {
                foreach (var s in open) Reset(s);
                open.Clear();
            }
            cut = null;
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener.AcceptSocketAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            Interlocked.Increment(ref connections);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(Socket client)
    {
        Cut? now;
        lock (open)
        {
            now = cut;
            if (now != Cut.Refuse) open.Add(client);
        }
        if (now == Cut.Refuse) { Reset(client); return; }
        if (now == Cut.Silent) return; // held open, unread, until a cut or the end resets it

        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await server.ConnectAsync(new IPEndPoint(IPAddress.Loopback, TargetPort), stop.Token);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            // Nothing listens there (the server is down): the game sees a reset, as it would from the host itself.
            Forget(client);
            Reset(client);
            return;
        }
        lock (open)
        {
            if (cut != null) { open.Remove(client); Reset(client); return; }
            open.Add(server);
        }
        try
        {
            await Task.WhenAny(Pump(client, server, answers: false), Pump(server, client, answers: true));
        }
        finally
        {
            Forget(client);
            Forget(server);
            Reset(client);
            Reset(server);
        }
    }

    private async Task Pump(Socket from, Socket to, bool answers)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                if (n == 0) { to.Shutdown(SocketShutdown.Send); return; }
                // The slow link this relay stands for: a delay of the network, not a test waiting.
#pragma warning disable RS0030
                if (Delay > TimeSpan.Zero) await Task.Delay(Delay, stop.Token);
#pragma warning restore RS0030
                if (cut != null) return;
                if (answers && SwallowAnswers) { Interlocked.Increment(ref swallowed); continue; }
                int sent = 0;
                while (sent < n) sent += await to.SendAsync(buffer.AsMemory(sent, n - sent), SocketFlags.None, stop.Token);
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private void Forget(Socket s)
    {
        lock (open) open.Remove(s);
    }

    /// <summary>Closes with an RST, not a polite FIN: the peer learns at once that the link is gone.</summary>
    private static void Reset(Socket s)
    {
        try { s.LingerState = new LingerOption(true, 0); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        try { s.Close(); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        lock (open)
        {
            foreach (var s in open) Reset(s);
            open.Clear();
        }
        try { await accepting; } catch (OperationCanceledException) { }
        stop.Dispose();
    }
}
