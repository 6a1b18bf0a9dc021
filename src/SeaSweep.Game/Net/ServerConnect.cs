using System.Net;
using System.Net.Http.Headers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace SeaSweep.Game.Net;

/// <summary>
/// The one way to the game server: a method, a full URL and text fields in, the answer body
/// out. A failed exchange shows the no-connection popup (once at a time), whose only button
/// quits, and gives the caller no text.
/// </summary>
public static class ServerConnect
{
    public const string PopupPath = "Prefab/UIPrefab/unconnect_pop/unconnect_pop";

    public static string AccessToken = "";
    public static bool openPopup;

    // Requests sent and not yet answered, counted per game run: a run that ended with a report
    // still out must not look busy to the next one.
    private static readonly ConditionalWeakTable<MainThreadContext, StrongBox<int>> inFlight = new();
    private static readonly StrongBox<int> inFlightWithoutGame = new();

    private static StrongBox<int> Counter(MainThreadContext? main) => main == null ? inFlightWithoutGame : inFlight.GetOrCreateValue(main);

    /// <summary>Counts a request that is queued to go out later (an ordered report) as already under way.</summary>
    internal static void CountQueued(MainThreadContext? main, int delta) => Interlocked.Add(ref Counter(main).Value, delta);

    /// <summary>This run's requests sent (or queued) and not yet answered (reports are not awaited, so this is how to know they have landed).</summary>
    public static int InFlight => Volatile.Read(ref Counter(Runtime.IsRunning ? Runtime.Current.mainThread : null).Value);

    private static readonly HttpClient http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    /// <param name="quiet">the caller tells the player itself and offers another try, so no popup is shown.</param>
    public static async Task<string?> Request(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters = null, bool quiet = false)
    {
        var main = Runtime.IsRunning ? Runtime.Current.mainThread : null;
        if (main is { IsClosed: true }) return null;
        var counter = Counter(main);
        Interlocked.Increment(ref counter.Value);
        try
        {
            var body = await Exchange(method, url, parameters).ConfigureAwait(false);
            // What follows touches the scene and the callers' state: back to the main thread,
            // unless the game that asked has ended meanwhile.
            if (main != null) await main.Yield();
            if (main is { IsClosed: true }) return null;
            if (body == null && !quiet) ShowUnconnectedPopup();
            return body;
        }
        finally
        {
            // Counted until the caller has its answer on the main thread.
            Interlocked.Decrement(ref counter.Value);
        }
    }

    private static async Task<string?> Exchange(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        try
        {
            // Only web addresses: on Unix a bare path such as "/info" would read as a local file.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return null;
            using var request = new HttpRequestMessage(new HttpMethod(method), uri);
            request.Headers.TryAddWithoutValidation("authorization", string.Format("Bearer {0}", AccessToken));
            if (parameters is { Count: > 0 })
            {
                var content = new ByteArrayContent(Encoding.UTF8.GetBytes(RequestBody.Encode(parameters)));
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Content = content;
            }
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code is >= 200 and <= 299 || response.StatusCode == HttpStatusCode.NotModified)
                return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    private static void ShowUnconnectedPopup()
    {
        if (openPopup || !Runtime.IsRunning) return;
        openPopup = true;
        var template = Resources.Load<Template>(PopupPath);
        var canvas = GameObject.Find("Canvas");
        if (template == null || canvas == null) return;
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
}
