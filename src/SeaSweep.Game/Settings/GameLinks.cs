using SeaSweep.Game.Net;

namespace SeaSweep.Game.Settings;

/// <summary>The outside addresses the run is configured with.</summary>
public static class GameLinks
{
    public const string DefaultStoreUrl = "https://github.com/seasweep/seasweep/releases/latest";

    private static Links Current => Runtime.Current.services.GetOrAdd(() => new Links());

    /// <summary>Where the localisation table is fetched as tab-separated text; empty uses the game server's export.</summary>
    public static string langTableUrl
    {
        get => Current.langTableUrl;
        set => Current.langTableUrl = value;
    }

    /// <summary>The game's page in the store, opened by the update popup.</summary>
    public static string storeUrl
    {
        get => Current.storeUrl;
        set => Current.storeUrl = value;
    }

    /// <summary>The maker's photo page, the community forum and the questionnaire, opened from the settings.</summary>
    public const string InstagramUrl = "https://www.instagram.com/seasweep.game/";
    public const string CommunityUrl = "https://github.com/seasweep/seasweep/discussions";
    public const string PollUrl = "https://forms.gle/seasweep-players";

    public static string LangTableAddress =>
        !string.IsNullOrEmpty(langTableUrl) ? langTableUrl
        : Url.Name.baseUrl.Length > 0 ? Url.Name.baseUrl + "/lang/export?format=tsv"
        : "";

    /// <summary>The addresses of one run.</summary>
    private sealed class Links
    {
        public string langTableUrl = "";
        public string storeUrl = DefaultStoreUrl;
    }
}
