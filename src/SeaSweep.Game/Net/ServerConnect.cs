namespace SeaSweep.Game.Net;

/// <summary>
/// The one way to the game server: a method, a full URL and text fields in, the answer body
/// out. A failed exchange shows the no-connection popup (once at a time), whose only button
/// quits, and gives the caller no text. The state behind it is the running game's
/// <see cref="RequestChannel"/>.
/// </summary>
public static class ServerConnect
{
    public const string PopupPath = "Prefab/UIPrefab/unconnect_pop/unconnect_pop";

    /// <summary>The running game's channel, made on first use.</summary>
    public static RequestChannel Channel => Runtime.Current.services.GetOrAdd(() => new RequestChannel(Runtime.Current.mainThread));

    public static string AccessToken
    {
        get => Channel.AccessToken;
        set => Channel.AccessToken = value;
    }

    public static bool openPopup
    {
        get => Channel.openPopup;
        set => Channel.openPopup = value;
    }

    /// <summary>This run's requests sent (or queued) and not yet answered (reports are not awaited, so this is how to know they have landed).</summary>
    public static int InFlight => Runtime.IsRunning ? Channel.InFlight : 0;

    /// <param name="quiet">the caller tells the player itself and offers another try, so no popup is shown.</param>
    public static Task<string?> Request(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? parameters = null, bool quiet = false)
        => Channel.Request(method, url, parameters, quiet: quiet);
}
