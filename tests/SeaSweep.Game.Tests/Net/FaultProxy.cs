using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SeaSweep.Game.Tests.Net;

/// <summary>
/// A small HTTP proxy on loopback between the game and the real server, which a test turns into
/// the faults a player meets: the link down (connections closed without an answer), answers of
/// a set status (503 with Retry-After, 401, 400) for the next requests, or plain forwarding.
/// Every request it sees is kept, with its Idempotency-Key.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    public sealed record Seen(string Method, string Path, string? IdempotencyKey, string Body, bool Forwarded);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly HttpClient upstream = new();
    private readonly CancellationTokenSource stop = new();
    private readonly List<Seen> seen = new();
    private readonly object gate = new();
    private readonly Queue<(int status, string? retryAfter, string body)> faults = new();

    public string UpstreamUrl;
    public string BaseUrl { get; }
    /// <summary>While true every connection is closed unanswered: the server cannot be reached.</summary>
    public volatile bool Down;
    /// <summary>A request whose path passes this waits here, unanswered, until <see cref="Release"/>.</summary>
    public Func<string, bool>? HoldFor;
    private readonly SemaphoreSlim held = new(0);
    private (int status, string? retryAfter)? heldAnswer;
    public int Holding;

    /// <summary>Lets the waiting request go: forwarded, or answered with this status instead.</summary>
    public void Release((int status, string? retryAfter)? answer = null)
    {
        heldAnswer = answer;
        HoldFor = null;
        held.Release();
    }

    /// <summary>The next this many requests (of the paths <see cref="FaultsFor"/> passes) reach the server, but their answers are lost on the way back.</summary>
    public int DropAnswers;
    /// <summary>Requests whose path passes this test get the queued faults; others are forwarded.</summary>
    public Func<string, bool> FaultsFor = _ => true;

    public FaultProxy(string upstreamUrl)
    {
        this.UpstreamUrl = upstreamUrl;
        listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(Accept);
    }

    /// <summary>The next <paramref name="count"/> requests get this answer instead of the server's.</summary>
    public void Fail(int count, int status, string? retryAfter = null, string body = "")
    {
        lock (gate) for (var i = 0; i < count; i++) faults.Enqueue((status, retryAfter, body));
    }

    public List<Seen> Requests { get { lock (gate) return seen.ToList(); } }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            if (Down) { client.Client.LingerState = new LingerOption(true, 0); return; }
            var stream = client.GetStream();
            var head = await ReadHead(stream);
            if (head == null) return;
            var lines = head.Split("\r\n");
            var parts = lines[0].Split(' ');
            var method = parts[0];
            var path = parts[1];
            var headers = lines.Skip(1).Where(l => l.Contains(':')).Select(l => (name: l[..l.IndexOf(':')].Trim(), value: l[(l.IndexOf(':') + 1)..].Trim())).ToList();
            var length = int.TryParse(headers.FirstOrDefault(h => h.name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).value, out var n) ? n : 0;
            var body = new byte[length];
            var got = 0;
            while (got < length) { var r = await stream.ReadAsync(body.AsMemory(got)); if (r == 0) return; got += r; }
            var key = headers.FirstOrDefault(h => h.name.Equals("Idempotency-Key", StringComparison.OrdinalIgnoreCase)).value;
            if (Down) { client.Client.LingerState = new LingerOption(true, 0); return; }

            (int status, string? retryAfter, string body)? fault = null;
            if (HoldFor?.Invoke(path) == true)
            {
                Interlocked.Increment(ref Holding);
                await held.WaitAsync(stop.Token);
                if (heldAnswer is { } a) fault = (a.status, a.retryAfter, "");
            }
            lock (gate) if (fault == null && FaultsFor(path) && faults.Count > 0) fault = faults.Dequeue();
            lock (gate) seen.Add(new Seen(method, path, key, Encoding.UTF8.GetString(body), fault == null));
            if (fault is { } f)
            {
                var extra = f.retryAfter != null ? $"Retry-After: {f.retryAfter}\r\n" : "";
                await Write(stream, f.status, extra, Encoding.UTF8.GetBytes(f.body));
                return;
            }
            using var request = new HttpRequestMessage(new HttpMethod(method), UpstreamUrl + path);
            foreach (var (name, value) in headers)
                if (name.Equals("authorization", StringComparison.OrdinalIgnoreCase) || name.Equals("Idempotency-Key", StringComparison.OrdinalIgnoreCase))
                    request.Headers.TryAddWithoutValidation(name, value);
            if (length > 0)
            {
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            }
            HttpResponseMessage response;
            try { response = await upstream.SendAsync(request); }
            catch (HttpRequestException) { client.Client.LingerState = new LingerOption(true, 0); return; }
            using (response)
            {
                var drop = false;
                lock (gate) if (DropAnswers > 0 && FaultsFor(path)) { DropAnswers--; drop = true; }
                if (drop) { client.Client.LingerState = new LingerOption(true, 0); return; }
                var answer = await response.Content.ReadAsByteArrayAsync();
                var more = new StringBuilder();
                foreach (var h in response.Headers.Where(h => h.Key is "Retry-After" or "Idempotent-Replayed")) more.Append(h.Key).Append(": ").Append(string.Join(",", h.Value)).Append("\r\n");
                await Write(stream, (int)response.StatusCode, more.ToString(), answer);
            }
        }
    }

    private static async Task Write(NetworkStream stream, int status, string headers, byte[] body)
    {
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{headers}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private static async Task<string?> ReadHead(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 65536)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
            var c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n')
                return Encoding.ASCII.GetString(buffer.ToArray(), 0, c - 4);
        }
        return null;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        upstream.Dispose();
    }
}
