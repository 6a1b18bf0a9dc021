using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Settings;

/// <summary>
/// The outside addresses the game opens or fetches (the store page, the localisation table's
/// export, and the links the other screens add). They are settings, not code: the build ships
/// them in Content/Settings/links.json, and a links.json in the data folder overrides any of
/// them. Read once per run; an address that is not an absolute http(s) URL is refused with a log
/// line and the build's value stays.
/// </summary>
public sealed class GameLinks
{
    public const string FileName = "links.json";
    public const string ShippedFile = "Settings/links.json";


    /// <summary>The addresses by setting name ("store", "lang_table", ...), as read.</summary>
    private readonly Dictionary<string, string> values;

    private GameLinks(Dictionary<string, string> values) { this.values = values; }

    /// <summary>The settings of the running game (the build's alone when no game runs).</summary>
    public static GameLinks Current => Runtime.IsRunning ? Runtime.Current.Services.GetOrAdd(() => Load(Runtime.Current.App.PersistentDataPath)) : Load(null);

    /// <summary>The setting of that name, or "" when neither the build nor the data folder sets it.</summary>
    public string this[string name]
    {
        get => values.TryGetValue(name, out var v) ? v : "";
        set => values[name] = value;
    }

    /// <summary>The game's page in the store, opened by the update popup.</summary>
    public static string StoreUrl => Current["store"];

    /// <summary>The environmental organisation the statistics page points to.</summary>
    public static string CharityUrl => Current["charity"];

    /// <summary>The link that goes with a shared picture or invitation.</summary>
    public static string ShareLink => Current["share"];

    /// <summary>Where the localisation table is fetched as tab-separated text; empty uses the game server's export.</summary>
    public static string LangTableUrl
    {
        get => Current["lang_table"];
        set => Current["lang_table"] = value;
    }

    /// <summary>The maker's photo page, the community forum and the questionnaire, opened from the settings.</summary>
    public static string InstagramUrl => Current["instagram"];
    public static string CommunityUrl => Current["community"];
    public static string PollUrl => Current["poll"];

    public static string LangTableAddress =>
        !string.IsNullOrEmpty(LangTableUrl) ? LangTableUrl
        : Url.Instance.BaseUrl.Length > 0 ? Url.Instance.BaseUrl + "/lang/export?format=tsv"
        : "";

    /// <summary>The build's addresses, then the data folder's file over them.</summary>
    public static GameLinks Load(string? dataFolder)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        Merge(values, ContentResources.ReadShipped(ShippedFile), "the build's " + ShippedFile);
        if (!string.IsNullOrEmpty(dataFolder))
        {
            var path = Path.Combine(dataFolder, FileName);
            if (File.Exists(path))
            {
                try { Merge(values, File.ReadAllText(path), path); }
                catch (IOException e) { GameLog.Log($"{path} not read ({e.Message}); the build's links stay"); }
                catch (UnauthorizedAccessException e) { GameLog.Log($"{path} not read ({e.Message}); the build's links stay"); }
            }
        }
        return new GameLinks(values);
    }

    private static void Merge(Dictionary<string, string> into, string json, string source)
    {
        Dictionary<string, string?>? read;
        try { read = JsonSerializer.Deserialize<Dictionary<string, string?>>(json); }
        catch (JsonException e)
        {
            GameLog.Log($"{source} is not a JSON object of texts ({e.Message}); its links are ignored");
            return;
        }
        foreach (var (name, value) in read ?? new Dictionary<string, string?>())
        {
            var v = value ?? "";
            // An empty value leaves the setting as it was; anything else must be a web address.
            if (v.Length == 0) { into.TryAdd(name, ""); continue; }
            if (!IsWebAddress(v))
            {
                GameLog.Log($"{source}: \"{name}\" is not an http or https address; it keeps its earlier value");
                continue;
            }
            into[name] = v;
        }
    }

    public static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host.Length > 0;
}
