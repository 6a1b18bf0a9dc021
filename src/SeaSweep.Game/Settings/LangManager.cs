using System.Collections;
using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Settings;

/// <summary>One language column of the table: its system-language name, its own name, its texts by key.</summary>
public sealed class Lang
{
    public string Code = "";
    public string LangLocalize = "";
    public List<string> Value = new();

    /// <summary>The code's own texts: Korean for index 0, English for index 1.</summary>
    public static string Pick(string korean, string english) => CurrentIndex == 1 ? english : korean;

    public static int CurrentIndex => LangManager.GetInstance?.CurLangIndex ?? 0;
}

/// <summary>
/// The localisation table and the current language. Survives scene changes; fetched again at
/// every start, with the table the scene supplies (the shipped one) in use until then.
/// </summary>
public sealed class LangManager : Component
{
    public const string PrefKey = "LangIndex";

    /// <summary>The running game's manager, or null before one is placed (or with no game running).</summary>
    public static LangManager? GetInstance =>
        Runtime.IsRunning && Runtime.Current.Services.Find<LangManager>() is { GameObject.IsDestroyed: false } m ? m : null;

    /// <summary>The run's language events; its listeners end with the run.</summary>
    private static LangEvents Events => Runtime.Current.Services.GetOrAdd(() => new LangEvents());

    public static event Action LocalizeChanged
    {
        add => Events.LocalizeChanged += value;
        remove => Events.LocalizeChanged -= value;
    }

    public static event Action LocalizeSettingChanged
    {
        add => Events.LocalizeSettingChanged += value;
        remove => Events.LocalizeSettingChanged -= value;
    }

    public List<Lang> Langs = new();
    public int CurLangIndex;

    /// <summary>The starting table, set by the scene.</summary>
    [Needs] public TextAsset? SceneTable;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    protected override void Awake()
    {
        if (SceneTable != null) SetLanList(SceneTable.Text);
        StartCoroutine(GetLanCo());
        if (GetInstance == null)
        {
            Runtime.Current.Services.Set(this);
            GameObject.DontDestroyOnLoad(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
        InitLang();
    }

    protected override void OnDestroy()
    {
        Runtime.Current.Services.Remove(this);
    }

    public void GetLang() => StartCoroutine(GetLanCo());

    private IEnumerator GetLanCo()
    {
        var address = GameLinks.LangTableAddress;
        if (address.Length == 0) yield break;
        var fetch = Fetch(address);
        while (!fetch.IsCompleted) yield return null;
        // A failed fetch keeps the table in use: an empty body would otherwise blank every text.
        if (fetch.Result is { } text) SetLanList(text);
        else GameLog.Log("language table not fetched from " + address + "; the shipped table stays in use");
    }

    private static async Task<string?> Fetch(string address)
    {
        try
        {
            using var response = await Http.GetAsync(address).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        // A connection reset while it is being made can come out as the socket's own error, not wrapped.
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException
            or System.Net.Sockets.SocketException or IOException)
        {
            return null;
        }
    }

    public void InitLang()
    {
        var saved = PlayerPrefs.GetInt(PrefKey, -1);
        if (saved != -1)
        {
            SetLangIndex(saved);
            return;
        }
        var system = Application.SystemLanguage.ToLowerInvariant();
        var column = Langs.FindIndex(l => l.Code.ToLowerInvariant() == system);
        // A system language the table does not have gets English.
        SetLangIndex(column switch { -1 => 1, 0 => 1, _ => column - 1 });
    }

    public void SetLangIndex(int index)
    {
        UserInfo.Instance.Country = index;
        CurLangIndex = index;
        PlayerPrefs.SetInt(PrefKey, index);
        // Sent before the screens re-text, so one that asks the server for texts in the new
        // language (the statistics page's articles) can wait for the server to know it.
        ReportCountry(index);
        Events.RaiseLanguageChanged();
    }

    /// <summary>The last report of the language to the server; done when there was none to send.</summary>
    public Task CountryReport { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// The language goes to the server only once a player is signed in: before that the request
    /// has no player and would only bring up the no-connection popup. The login sends it then.
    /// </summary>
    private void ReportCountry(int index)
    {
        if (string.IsNullOrEmpty(ServerConnect.AccessToken) || string.IsNullOrEmpty(UserInfo.Instance.UserNo ?? ServerCalls.Instance.UserNo)) return;
        CountryReport = Report(index);

        static async Task Report(int index)
        {
            try { await ServerCalls.Instance.ChangeCountry(index); }
            catch (ServerCallException) { }
        }
    }

    /// <summary>After sign-in: the record takes the language shown on this computer and the server hears of it.</summary>
    public void ReportAfterSignIn()
    {
        UserInfo.Instance.Country = CurLangIndex;
        ReportCountry(CurLangIndex);
    }

    public void SetLanList(string tsv)
    {
        if (Parse(tsv) is { } langs) Langs = langs;
    }

    /// <summary>
    /// The table's columns: rows split at line feeds only, cells at tabs, nothing trimmed, quotes kept.
    /// Null when a row is shorter than the first (the text is refused); empty for fewer than two rows.
    /// </summary>
    public static List<Lang>? Parse(string tsv)
    {
        var rows = tsv.Split('\n');
        var columns = rows[0].Split('\t').Length;
        var grid = new string[rows.Length][];
        for (var r = 0; r < rows.Length; r++)
        {
            grid[r] = rows[r].Split('\t');
            if (grid[r].Length < columns)
            {
                GameLog.Log(string.Format(CultureInfo.InvariantCulture, "language table refused: row {0} has {1} of {2} cells", r, grid[r].Length, columns));
                return null;
            }
        }
        var langs = new List<Lang>();
        if (rows.Length < 2) return langs;
        for (var j = 0; j < columns; j++)
        {
            var lang = new Lang { Code = grid[0][j], LangLocalize = grid[1][j] };
            for (var r = 2; r < rows.Length; r++) lang.Value.Add(grid[r][j]);
            langs.Add(lang);
        }
        return langs;
    }

    /// <summary>The text of <paramref name="key"/> in the current language, or null when there is none.</summary>
    public string? Text(string? key) => Text(key, CurLangIndex);

    public string? Text(string? key, int langIndex) => Lookup(Langs, key, langIndex);

    public static string? Lookup(List<Lang> table, string? key, int langIndex)
    {
        if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var k)) return null;
        var column = langIndex + 1;
        if (langIndex < 0 || column >= table.Count) return null;
        var values = table[column].Value;
        return k < values.Count ? values[k] : null;
    }
}
