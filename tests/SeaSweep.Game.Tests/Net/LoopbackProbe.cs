using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SeaSweep.Game.Tests.Net;

/// <summary>A tiny HTTP server on loopback that keeps what it receives and answers with a set status.</summary>
public sealed class LoopbackProbe : IDisposable
{
    public sealed record Received(string method, string url, string? authorization, string? contentType, string body, bool hasBody, string? idempotencyKey = null);

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    public readonly List<Received> requests = new();
    public string baseUrl { get; }
    public int status = 200;
    public string answer = "{\"status\":200}";
    /// <summary>A request this says yes to gets no answer at all (a stalled server) until the probe is disposed.</summary>
    public Func<Received, bool>? stall;
    /// <summary>The status of each answer, when it depends on the request.</summary>
    public Func<Received, int>? statusOf;

    public LoopbackProbe()
    {
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        var port = ((IPEndPoint)tcp.LocalEndpoint).Port;
        tcp.Stop();
        baseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(baseUrl + "/");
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
            lock (requests) requests.Add(received);
            if (stall?.Invoke(received) == true) continue;
            var code = statusOf?.Invoke(received) ?? status;
            ctx.Response.StatusCode = code;
            if (code != 304)
            {
                var bytes = Encoding.UTF8.GetBytes(answer);
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes);
            }
            ctx.Response.Close();
        }
    }

    public Received Last { get { lock (requests) return requests[^1]; } }
    public Received[] All { get { lock (requests) return requests.ToArray(); } }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
