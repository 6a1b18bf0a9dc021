namespace SeaSweep.Game.Net;

/// <summary>The game server's endpoints on one base URL (a setting of the run).</summary>
public sealed class Url
{
    /// <summary>The running game's server address; each run starts without one.</summary>
    public static Url Instance => Runtime.Current.Services.GetOrAdd(() => new Url());

    private string baseAddress = "";

    /// <summary>
    /// Scheme and host without a trailing slash. Every request carries the player's token, so
    /// anything but a loopback address must be https.
    /// </summary>
    public string BaseUrl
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

    public string Info => BaseUrl + "/info";
    public string InfoFCM => BaseUrl + "/info/fcm";
    public string InfoNickname => BaseUrl + "/info/nickname";
    public string Collection => BaseUrl + "/collection";
    public string Trash => BaseUrl + "/trash";
    public string TrashAll => BaseUrl + "/trash/all";
    public string TrashRanking => BaseUrl + "/trash/ranking";
    public string Item => BaseUrl + "/item";
    public string Mission => BaseUrl + "/mission";
    public string MissionClaim => BaseUrl + Outbox.MissionClaimPath;
    public string Purchase => BaseUrl + Outbox.PurchasePath;
    public string Article => BaseUrl + "/article";
    public string Jwt => BaseUrl + "/jwt";
    public string GoogleLogin => BaseUrl + "/google/login";
    public string KakaoLogin => BaseUrl + "/kakao/login";
    public string Version => BaseUrl + "/version";
}
