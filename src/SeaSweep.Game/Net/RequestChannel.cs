using SeaSweep.Game.Data;
using System.Net;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;

namespace SeaSweep.Game.Net;

/// <summary>
/// The request channel of one game run: the player's token, whether the no-connection popup is
/// up, and the requests still out. Held by the run's <see cref="Runtime"/>; a new run starts
/// signed out with nothing in flight, and answers that come back after the run ended go nowhere.
/// </summary>
public sealed class RequestChannel : IDisposable
{
    /// <summary>How long an ordered report may take before the queue gives up on it and goes on.</summary>
    public static readonly TimeSpan ReportTimeout = TimeSpan.FromSeconds(15);

    // Holds no per-run state (only pooled connections), so all runs share one.
    private static readonly HttpClient http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    private readonly MainThreadContext main;
    private int inFlight;
    private Task putChain = Task.CompletedTask;
    private readonly object chainGate = new();
    private volatile bool ended;

    public string AccessToken = "";
    public bool openPopup;

    /// <summary>The queue's limit per report; a test may shorten it.</summary>
    public TimeSpan reportTimeout = ReportTimeout;

    public RequestChannel(MainThreadContext main) { this.main = main; }

    /// <summary>Requests sent (or queued) and not yet answered on the main thread.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    public bool IsEnded => ended || main.IsClosed;

    /// <param name="quiet">the caller tells the player itself and offers another try, so no popup is shown.</param>
    public async Task<string?> Request(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters = null, TimeSpan? timeout = null, bool quiet = false)
    {
        if (IsEnded) return null;
        // Read on the caller's thread: the queue calls this from wherever the last answer came.
        var token = AccessToken;
        Interlocked.Increment(ref inFlight);
        try
        {
            var body = await Exchange(method, url, parameters, token, timeout).ConfigureAwait(false);
            // What follows touches the scene and the callers' state: back to the main thread,
            // unless the game that asked has ended meanwhile.
            await main.Yield();
            if (IsEnded) return null;
            if (body == null && !quiet) ShowUnconnectedPopup();
            return body;
        }
        finally
        {
            // Counted until the caller has its answer on the main thread.
            Interlocked.Decrement(ref inFlight);
        }
    }

    /// <summary>
    /// Sends a report after those queued before it: PUTs carry absolute values, so an older one
    /// must not land last. A report that fails or stalls past <see cref="reportTimeout"/> is a
    /// failure like any other (the popup says so) and the queue goes on with the next.
    /// </summary>
    public void Enqueue(string method, string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        Interlocked.Increment(ref inFlight);
        lock (chainGate) putChain = After(putChain, method, url, fields);
    }

    private async Task After(Task previous, string method, string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        // The order is all that matters here, not the thread: the next report leaves as soon as
        // the previous one is done, and none leaves for a game that has ended.
        try
        {
            await previous.ConfigureAwait(false);
            if (IsEnded) return;
            await Request(method, url, fields, reportTimeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Never let one report's fault end the queue for every later one.
            GameLog.Log("[channel] report to " + url + " failed: " + e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    private static async Task<string?> Exchange(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters, string token, TimeSpan? timeout)
    {
        using var limit = timeout is { } t ? new CancellationTokenSource(t) : new CancellationTokenSource();
        try
        {
            // Only web addresses: on Unix a bare path such as "/info" would read as a local file.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return null;
            using var request = new HttpRequestMessage(new HttpMethod(method), uri);
            request.Headers.TryAddWithoutValidation("authorization", string.Format("Bearer {0}", token));
            if (parameters is { Count: > 0 })
            {
                var content = new ByteArrayContent(Encoding.UTF8.GetBytes(RequestBody.Encode(parameters)));
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Content = content;
            }
            using var response = await http.SendAsync(request, limit.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code is >= 200 and <= 299 || response.StatusCode == HttpStatusCode.NotModified)
                return await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or UriFormatException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    private void ShowUnconnectedPopup()
    {
        if (openPopup) return;
        // Only a popup that is on screen blocks the next: without its template or the canvas
        // there is none, and a later failure must still be able to show it.
        var template = Resources.Load<Template>(ServerConnect.PopupPath);
        var canvas = GameObject.Find("Canvas");
        if (template == null || canvas == null)
        {
            GameLog.Log("[channel] no connection, and no " + (template == null ? "popup template" : "canvas") + " to say so");
            return;
        }
        openPopup = true;
        var popup = GameObject.Instantiate(template, canvas.transform);
        popup.transform.localPosition = new Vector3(0, 0, -1000);
        popup.transform.localScale = Vector3.One;
        popup.GetComponentInChildren<Button>(includeInactive: true)?.onClick.AddListener(() =>
        {
            openPopup = false;
            Application.Quit();
            GameObject.Destroy(popup);
        });
    }

    public void Dispose() => ended = true;
}
