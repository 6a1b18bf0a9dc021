/*
 * A single background loop, started by the constructor, takes requests one at a time, reads each
 * body in full, records it and then picks an answer from the public fields. Last and All read the
 * record under the same lock the loop writes it with. Disposing closes the listener, which ends
 * the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SeaSweep.Game.Tests.Net;

/// <summary>A tiny HTTP server on loopback that keeps what it receives and answers with a set status.</summary>
public sealed class LoopbackProbe : IDisposable
{
    public sealed record Received(string Method, string Url, string? Authorization, string? ContentType, string Body, bool HasBody, string? IdempotencyKey = null);

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    public readonly List<Received> Requests = new();
    public string BaseUrl { get; }
    public int Status = 200;
    public string Answer = "{\"status\":200}";
    /// <summary>A request this says yes to gets no answer at all (a stalled server) until the probe is disposed.</summary>
    public Func<Received, bool>? Stall;
    /// <summary>The status of each answer, when it depends on the request.</summary>
    public Func<Received, int>? StatusOf;

    public LoopbackProbe()
    {
        // Port 0 lets the system pick a free port, which is read and released because an
        // HttpListener prefix needs a definite number.
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        var port = ((IPEndPoint)tcp.LocalEndpoint).Port;
        tcp.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var received = new Received(ctx.Request.HttpMethod, ctx.Request.Url!.ToString(), ctx.Request.Headers["authorization"],
                ctx.Request.ContentType, body, ctx.Request.HasEntityBody, ctx.Request.Headers["Idempotency-Key"]);
            // Recorded before any answer goes out, so a caller holding its answer finds its
            // request here; stalled requests are listed too.
            lock (Requests) Requests.Add(received);
            // The response stays open while the loop moves on to the next request.
            if (Stall?.Invoke(received) == true) continue;
            var code = StatusOf?.Invoke(received) ?? Status;
            ctx.Response.StatusCode = code;
            // A 304 carries no body, so Answer is left out.
            if (code != 304)
            {
                var bytes = Encoding.UTF8.GetBytes(Answer);
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes);
            }
            ctx.Response.Close();
        }
    }

    public Received Last { get { lock (Requests) return Requests[^1]; } }
    public Received[] All { get { lock (Requests) return Requests.ToArray(); } }

    public void Dispose()
    {
        stop.Cancel();
        // GetContextAsync takes no token, so closing the listener is what makes a pending wait
        // throw and Serve return.
        listener.Close();
    }
}
