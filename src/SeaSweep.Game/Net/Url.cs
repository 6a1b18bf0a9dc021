namespace SeaSweep.Game.Net;

/// <summary>The game server's endpoints on one base URL (a setting of the run).</summary>
public sealed class Url
{
    /// <summary>The running game's server address; each run starts without one.</summary>
    public static Url Name => Runtime.Current.services.GetOrAdd(() => new Url());

    private string baseAddress = "";

    /// <summary>
    /// Scheme and host without a trailing slash. Every request carries the player's token, so
    /// anything but a loopback address must be https.
    /// </summary>
    public string baseUrl
    {
        get => baseAddress;
        set => baseAddress = Check(value);
    }

    public static string Check(string value)
    {
        var trimmed = value.TrimEnd('/');
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException($"not a server address: {value}");
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            throw new ArgumentException($"the game server must be reached over https unless it runs on this computer: {value}");
        return trimmed;
    }

    public string Info => baseUrl + "/info";
    public string InfoFCM => baseUrl + "/info/fcm";
    public string InfoNickname => baseUrl + "/info/nickname";
    public string Collection => baseUrl + "/collection";
    public string Trash => baseUrl + "/trash";
    public string TrashAll => baseUrl + "/trash/all";
    public string TrashRanking => baseUrl + "/trash/ranking";
    public string Item => baseUrl + "/item";
    public string Mission => baseUrl + "/mission";
    public string MissionClaim => baseUrl + Outbox.MissionClaimPath;
    public string Purchase => baseUrl + Outbox.PurchasePath;
    public string Article => baseUrl + "/article";
    public string Jwt => baseUrl + "/jwt";
    public string GoogleLogin => baseUrl + "/google/login";
    public string KakaoLogin => baseUrl + "/kakao/login";
    public string Version => baseUrl + "/version";
}
