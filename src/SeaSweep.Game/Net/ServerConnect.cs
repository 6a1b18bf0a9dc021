namespace SeaSweep.Game.Net;

/// <summary>
/// The one way to the game server: a method, a full URL and text fields in, the answer body
/// out, or no text when the exchange failed (the offline sign then shows; play goes on). The
/// state behind it is the running game's <see cref="RequestChannel"/>; reports go through the
/// <see cref="Outbox"/>.
/// </summary>
public static class ServerConnect
{
    public const string PopupPath = "Prefab/UIPrefab/unconnect_pop/unconnect_pop";

    /// <summary>The running game's channel, made on first use.</summary>
    public static RequestChannel Channel => Runtime.Current.Services.GetOrAdd(() => { var run = Runtime.Current; return new RequestChannel(run.MainThread, () => run.Clock.UtcNow); });

    public static string AccessToken
    {
        get => Channel.AccessToken;
        set => Channel.AccessToken = value;
    }

    public static bool OpenPopup
    {
        get => Channel.OpenPopup;
        set => Channel.OpenPopup = value;
    }

    /// <summary>
    /// This run's requests sent and not yet answered, and the reports waiting in the outbox for a
    /// server to go to (reports are not awaited, so this is how to know they have landed).
    /// </summary>
    public static int InFlight => Runtime.IsRunning ? Channel.InFlight + (Runtime.Current.Services.Find<Outbox>() is { CanSend: true } o ? o.Count : 0) : 0;

    /// <summary>False while the server cannot be reached (the offline sign is up).</summary>
    public static bool LinkUp => !Runtime.IsRunning || Channel.LinkUp;

    /// <param name="quiet">the caller tells the player itself and offers another try, so no popup is shown.</param>
    public static Task<string?> Request(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters = null, bool quiet = false)
        => Channel.Request(method, url, parameters, quiet: quiet);
}
