using SeaSweep.Game.Data;
using System.Net;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;

namespace SeaSweep.Game.Net;

/// <summary>
/// The request channel of one game run: the player's token, whether the server can be reached,
/// whether the no-connection popup is up, and the requests still out. Held by the run's
/// <see cref="Runtime"/>; a new run starts signed out with nothing in flight, and answers that come
/// back after the run ended go nowhere. Reports do not come here directly: they wait in the
/// <see cref="Outbox"/>, which sends them through <see cref="Send"/>.
/// </summary>
public sealed class RequestChannel : IDisposable
{
    /// <summary>How long a report may take before it counts as unanswered (and is tried again later).</summary>
    public static readonly TimeSpan DefaultReportTimeout = TimeSpan.FromSeconds(15);
    /// <summary>How long any other exchange may take: a server that never answers is a server that is down.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);
    public const string IdempotencyHeader = "Idempotency-Key";

    // Holds no per-run state (only pooled connections), so all runs share one.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    private readonly MainThreadContext main;
    private readonly Func<DateTime> utcNow;
    private int inFlight;
    private volatile bool ended;

    public string AccessToken = "";
    public bool OpenPopup;

    /// <summary>
    /// Where the no-connection popup goes: on the sea, a layer that follows the interface camera (the
    /// pages are each kept to their own part of the picture, so the sea's canvas cannot show a popup
    /// over a side page); elsewhere the scene's canvas.
    /// </summary>
    public Transform? PopupLayer;

    /// <summary>The outbox's limit per report; a test may shorten it.</summary>
    public TimeSpan ReportTimeout = DefaultReportTimeout;

    /// <param name="utcNow">the run's clock, read when the server's Retry-After names a moment</param>
    public RequestChannel(MainThreadContext main, Func<DateTime> utcNow) { this.main = main; this.utcNow = utcNow; }

    /// <summary>Requests sent (or queued) and not yet answered on the main thread.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    public bool IsEnded => ended || main.IsClosed;

    /// <summary>
    /// False once an exchange found no server (no connection, a time-out, or the server saying it is
    /// unavailable), true again at the next answer. The offline sign shows it; play goes on either way.
    /// </summary>
    public bool LinkUp { get; private set; } = true;

    /// <summary>Raised on the main thread when <see cref="LinkUp"/> changes.</summary>
    public event Action<bool>? LinkChanged;

    /// <summary>Raised when something the player asked for needs the server and it cannot be reached: the table key of the words to show.</summary>
    public event Action<int>? LinkNeeded;

    /// <summary>Tells the offline sign to say why a press did nothing (the key of its words).</summary>
    public void SayLinkNeeded(int textKey) => LinkNeeded?.Invoke(textKey);

    /// <param name="quiet">kept for the callers that tell the player themselves; a failed exchange never shows a popup here.</param>
    public async Task<string?> Request(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters = null, TimeSpan? timeout = null, bool quiet = false)
    {
        var answer = await Send(method, url, parameters, null, timeout).ConfigureAwait(false);
        return answer.IsSuccess ? answer.Body : null;
    }

    /// <summary>
    /// One exchange with everything the caller may need to decide what comes next: the status (0 for
    /// no answer at all), the body and the server's Retry-After. Writes carry an Idempotency-Key (the
    /// given one, so a retry is recognised; a new one otherwise). Returns on the main thread, or with
    /// no answer once the game has ended.
    /// </summary>
    public async Task<Answer> Send(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters, string? idempotencyKey, TimeSpan? timeout = null)
    {
        if (IsEnded) return Answer.None;
        // Read on the caller's thread: the queue calls this from wherever the last answer came.
        var token = AccessToken;
        if (idempotencyKey == null && method is "POST" or "PUT") idempotencyKey = Guid.NewGuid().ToString("N");
        Interlocked.Increment(ref inFlight);
        try
        {
            var answer = await Exchange(method, url, parameters, token, idempotencyKey, timeout, utcNow).ConfigureAwait(false);
            // What follows touches the scene and the callers' state: back to the main thread,
            // unless the game that asked has ended meanwhile.
            await main.Yield();
            if (IsEnded) return Answer.None;
            NoteLink(!answer.IsUnreachable);
            return answer;
        }
        finally
        {
            // Counted until the caller has its answer on the main thread.
            Interlocked.Decrement(ref inFlight);
        }
    }

    private void NoteLink(bool up)
    {
        if (LinkUp == up) return;
        LinkUp = up;
        GameLog.Log(up ? "[channel] the server answers again" : "[channel] the server cannot be reached; play goes on and progress is kept");
        LinkChanged?.Invoke(up);
    }

    private static async Task<Answer> Exchange(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters, string token, string? idempotencyKey, TimeSpan? timeout, Func<DateTime> utcNow)
    {
        using var limit = timeout is { } t ? new CancellationTokenSource(t) : new CancellationTokenSource(DefaultTimeout);
        try
        {
            // Only web addresses: on Unix a bare path such as "/info" would read as a local file.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return Answer.None;
            using var request = new HttpRequestMessage(new HttpMethod(method), uri);
            request.Headers.TryAddWithoutValidation("authorization", string.Format("Bearer {0}", token));
            if (idempotencyKey != null) request.Headers.TryAddWithoutValidation(IdempotencyHeader, idempotencyKey);
            if (parameters is { Count: > 0 })
            {
                var content = new ByteArrayContent(Encoding.UTF8.GetBytes(RequestBody.Encode(parameters)));
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Content = content;
            }
            using var response = await Http.SendAsync(request, limit.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            var body = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            return new Answer(code, body, RetryAfter(response, utcNow));
        }
        // A connection reset while it is being made can surface as a bare SocketException.
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or System.Net.Sockets.SocketException or UriFormatException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return Answer.None;
        }
    }

    /// <summary>The server's Retry-After, in seconds or as a date; null when it gave none.</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response, Func<DateTime> utcNow)
    {
        if (response.Headers.RetryAfter is not { } r) return null;
        if (r.Delta is { } d) return d < TimeSpan.Zero ? TimeSpan.Zero : d;
        if (r.Date is { } at) { var left = at - new DateTimeOffset(utcNow(), TimeSpan.Zero); return left < TimeSpan.Zero ? TimeSpan.Zero : left; }
        return null;
    }

    /// <summary>
    /// The no-connection popup, whose only button quits: only for a player the game cannot let in
    /// (signed out and no server to sign in with). Placed on the page the interface camera shows.
    /// </summary>
    public void ShowUnconnectedPopup()
    {
        if (OpenPopup) return;
        // Only a popup that is on screen blocks the next: without its template or the canvas
        // there is none, and a later failure must still be able to show it.
        var template = Resources.Load<Template>(ServerConnect.PopupPath);
        var layer = PopupLayer is { GameObject.IsDestroyed: false } l ? l : null;
        // Elsewhere the scene's own root canvas, which the scene marks as its interface's root.
        var canvas = layer == null && GameObject.FindObjectOfType<InterfaceRoot>() is { GameObject.IsDestroyed: false } root ? root.GameObject : null;
        if (template == null || (layer == null && canvas == null))
        {
            GameLog.Log("[channel] no connection, and no " + (template == null ? "popup template" : "canvas") + " to say so");
            return;
        }
        OpenPopup = true;
        var popup = GameObject.Instantiate(template, layer ?? canvas!.Transform);
        popup.Transform.LocalPosition = new Vector3(0, 0, -1000);
        popup.Transform.LocalScale = Vector3.One;
        // In front of the page on screen, which is not the canvas origin when a side page is open.
        if (layer == null && canvas!.GetComponent<Canvas>()?.WorldCamera is { } cam)
        {
            var at = popup.Transform.Position;
            popup.Transform.Position = new Vector3(cam.Transform.Position.X, cam.Transform.Position.Y, at.Z);
        }
        popup.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(() =>
        {
            OpenPopup = false;
            Application.Quit();
            GameObject.Destroy(popup);
        });
    }

    public void Dispose() => ended = true;
}

/// <summary>What one exchange brought back: the HTTP status (0 when nothing came), the body, and Retry-After.</summary>
public readonly record struct Answer(int Status, string? Body, TimeSpan? RetryAfter)
{
    public static readonly Answer None = new(0, null, null);
    public bool IsSuccess => Status is >= 200 and <= 299 or 304;
    /// <summary>No server to talk to: nothing came back, or the server said it cannot serve now.</summary>
    public bool IsUnreachable => Status == 0 || Status is 502 or 503 or 504;
}
