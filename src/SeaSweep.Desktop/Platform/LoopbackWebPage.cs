using SeaSweep.Game.Platform.Accounts;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using SeaSweep.Game.Data;

namespace SeaSweep.Desktop.Platform;

/// <summary>
/// A sign-in page in the system browser (RFC 8252): the game listens on 127.0.0.1 at a random port,
/// adds that address and a random state to the page's URL, and takes the page's one redirect back
/// as the message. A redirect whose state does not match is refused and delivers nothing.
/// Showing the page again opens the same address (same listener, same state), so a player who
/// closed the browser tab can press the button again and still finish.
/// </summary>
public sealed class LoopbackWebPage : IWebPage
{
    public const string CallbackPath = "/signin/";
    private readonly Action<string> openBrowser;
    private readonly SynchronizationContext? main;
    private HttpListener? listener;
    private string state = "";
    private string target = "";

    public event Action<IReadOnlyDictionary<string, string>>? MessageReceived;

    /// <summary>The address the page is told to send the player back to; set once the page is loaded.</summary>
    public string RedirectUri { get; private set; } = "";

    /// <param name="openBrowser">shows a URL to the player (the system browser on the desktop).</param>
    public LoopbackWebPage(Action<string> openBrowser)
    {
        this.openBrowser = openBrowser;
        main = Runtime.IsRunning ? Runtime.Current.MainThread : SynchronizationContext.Current;
    }

    public void Create(int x, int y, int width, int height) { }

    public void LoadUrl(string url)
    {
        Remove();
        state = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        listener = Listen(out var port);
        RedirectUri = $"http://127.0.0.1:{port}{CallbackPath}";
        var separator = url.Contains('?') ? "&" : "?";
        target = url + separator + "redirect_uri=" + Uri.EscapeDataString(RedirectUri) + "&state=" + Uri.EscapeDataString(state);
        _ = Serve(listener);
    }

    /// <summary>Opens the loaded page in the browser; again on every call while the page is waiting.</summary>
    public void Show(bool fade, bool edgeAnimation, float duration)
    {
        if (listener != null && target.Length > 0) openBrowser(target);
    }

    public bool IsOpen => listener != null;

    /// <summary>The browser's cookies belong to the player's own browser; nothing of the game's is kept there.</summary>
    public void ClearCookies() { }

    public void Remove()
    {
        var l = Interlocked.Exchange(ref listener, null);
        if (l == null) return;
        try { l.Close(); } catch (ObjectDisposedException) { }
    }

    private static HttpListener Listen(out int port)
    {
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{port}{CallbackPath}");
            try
            {
                l.Start();
                return l;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                l.Close();
            }
        }
    }

    private async Task Serve(HttpListener l)
    {
        while (l.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await l.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var query = ctx.Request.QueryString;
            if (!FixedTimeEquals(query["state"], state))
            {
                GameLog.Log("sign-in redirect refused: the state does not match");
                Answer(ctx, 400, "This sign-in link is not from this game. Please start the sign-in again.");
                continue;
            }
            var args = Arguments(query);
            Answer(ctx, 200, "Signed in. You can close this tab and return to SeaSweep.");
            if (main != null) main.Post(_ => MessageReceived?.Invoke(args), null);
            else MessageReceived?.Invoke(args);
        }
    }

    private static Dictionary<string, string> Arguments(NameValueCollection query)
    {
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in query.AllKeys)
            if (key != null && key != "state" && query[key] is { } v) args[key] = v;
        return args;
    }

    private static bool FixedTimeEquals(string? given, string expected) =>
        given != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    private static void Answer(HttpListenerContext ctx, int status, string message)
    {
        try
        {
            var html = "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>SeaSweep</title></head>"
                + "<body style=\"font-family:sans-serif;background:#0b4f8a;color:#fff;text-align:center;padding-top:20vh\">"
                + "<h1>SeaSweep</h1><p>" + WebUtility.HtmlEncode(message) + "</p></body></html>";
            var bytes = Encoding.UTF8.GetBytes(html);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            ctx.Response.Headers["Cache-Control"] = "no-store";
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }
}
