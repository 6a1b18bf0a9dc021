using System.Globalization;
using System.Numerics;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;
using SkiaSharp;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The mail: the articles the server holds in the player's language, listed with their
/// thumbnails in the first mail popup, read in the second, removed after the third asks.
/// Removed articles are remembered in the private folder, so they stay removed; an article removed
/// in one language is gone from the other language's list too.
/// </summary>
public sealed class MailBox : Component
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    public const string RemovedFile = "mail_removed.json";
    public const float RowStep = 230f;
    /// <summary>A thumbnail larger than this is not a thumbnail; it is left out.</summary>
    public const int MaxThumbnailBytes = 2 * 1024 * 1024;

    [Needs] public PopupController Popups = null!;
    [Needs] public Transform ListContent = null!;
    [Needs] public ScrollRect ListView = null!;
    [Needs] public Template RowTemplate = null!;
    [Needs] public GameObject EmptyNote = null!;
    public Text? ArticleTitle, ArticleMeta, ArticleBody;
    [Needs] public Image ArticleThumb = null!;
    public Button? BtnReadPage, BtnRemove, BtnConfirmRemove;
    public Button? BtnCloseList, BtnCloseArticle;
    public Sprite? DefaultThumb;

    public List<Article> Articles { get; } = new();
    public Article? Current { get; private set; }

    private readonly Dictionary<string, Sprite?> thumbs = new(StringComparer.Ordinal);
    // The lists by language: a language change shows the one already fetched at once.
    private readonly Dictionary<int, List<Article>> byLanguage = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private Removals? removed;
    private int refreshes;

    /// <summary>What the player removed: the articles by number, and the stories they told in the language they were read in.</summary>
    private sealed class Removals
    {
        [System.Text.Json.Serialization.JsonPropertyName("no")] public HashSet<int> No { get; set; } = new();
        [System.Text.Json.Serialization.JsonPropertyName("stories")] public List<RemovedStory> Stories { get; set; } = new();
    }

    private sealed class RemovedStory
    {
        [System.Text.Json.Serialization.JsonPropertyName("key")] public string Key { get; set; } = "";
        [System.Text.Json.Serialization.JsonPropertyName("language")] public int Language { get; set; }
    }

    /// <summary>
    /// The same story in another language is published the same moment with the same picture; the
    /// server numbers each language's article on its own. Null when the article has no date.
    /// </summary>
    public static string? StoryKey(Article a) => a.Date is { } d
        ? d.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture) + "|" + (a.ImageUrl ?? "")
        : null;

    private bool IsRemoved(Article a, int language)
    {
        var gone = Removed();
        if (gone.No.Contains(a.No)) return true;
        // In its own language only its number counts: two stories of one day and picture stay apart there.
        var key = StoryKey(a);
        return key != null && gone.Stories.Any(st => st.Key == key && st.Language != language);
    }

    private static string RemovedPath => Application.PersistentDataPath + "/" + RemovedFile;

    protected override void Start()
    {
        LangManager.LocalizeChanged += OnLanguageChanged;
        BtnReadPage?.OnClick.AddListener(ReadPage);
        BtnRemove?.OnClick.AddListener(() => Popups.OpenDeleteMailPopUp());
        BtnConfirmRemove?.OnClick.AddListener(RemoveCurrent);
    }

    protected override void OnDestroy()
    {
        LangManager.LocalizeChanged -= OnLanguageChanged;
        http.Dispose();
    }

    /// <summary>The articles are the server's, in the player's language: an open list follows a change.</summary>
    private void OnLanguageChanged()
    {
        if (Popups.FirstMailPopup is not { ActiveSelf: true }) return;
        if (byLanguage.TryGetValue(Lang.CurrentIndex, out var known)) Show(known, Lang.CurrentIndex);
        Refresh();
    }

    /// <summary>Whether the list of that language has arrived.</summary>
    public bool HasList(int langIndex) => byLanguage.ContainsKey(langIndex);

    /// <summary>The row of the i-th article listed, for pressing it.</summary>
    public Button? RowButton(int i)
    {
        if (ListContent == null) return null;
        var live = 0;
        for (var k = 0; k < ListContent.ChildCount; k++)
        {
            var row = ListContent.GetChild(k).GameObject;
            if (row.IsDestroyed) continue;
            if (live++ == i) return row.GetComponent<Button>();
        }
        return null;
    }

    /// <summary>Asks the server for the articles and lists those not removed.</summary>
    public void Refresh() => _ = Load();

    public async Task Load()
    {
        var ticket = ++refreshes;
        // The server picks the articles by the language it last heard of: let a report on its way land
        // first. A change reports only after its listeners ran, so look once the change has finished.
        var main = Runtime.Current.MainThread;
        var later = new TaskCompletionSource();
        if (!main.TryPost(_ => later.SetResult(), null)) later.SetResult();
        await later.Task;
        if (LangManager.GetInstance is { } lang) await lang.CountryReport;
        await main.Yield();
        if (GameObject.IsDestroyed || ticket != refreshes) return;
        var language = Lang.CurrentIndex;
        var text = await ServerConnect.Request("GET", Url.Instance.Article, new FieldMap { { "user_no", player.UserNo ?? "" } });
        if (GameObject.IsDestroyed || ticket != refreshes || !ServerJson.TryParse<ArticleRes>(text, out var res)) return;
        var list = res.ArticleArray ?? new List<Article>();
        byLanguage[language] = list;
        if (language == Lang.CurrentIndex) Show(list, language);
    }

    private void Show(List<Article> list, int language)
    {
        Articles.Clear();
        foreach (var a in list)
            if (!IsRemoved(a, language)) Articles.Add(a);
        Rebuild();
    }

    private void Rebuild()
    {
        if (ListContent != null)
            for (var i = ListContent.ChildCount - 1; i >= 0; i--) GameObject.Destroy(ListContent.GetChild(i).GameObject);
        EmptyNote.SetActive(Articles.Count == 0);
        for (var i = 0; i < Articles.Count; i++)
        {
            var a = Articles[i];
            if (RowTemplate == null || ListContent == null) continue;
            var row = RowTemplate.Create(ListContent);
            row.Transform.LocalScale = Vector3.One;
            row.Transform.LocalPosition = new Vector3(0, -i * RowStep, 0);
            if (row.Transform.Find("Title")?.GameObject.GetComponent<Text>() is { } t) t.Value = a.Title ?? "";
            if (row.Transform.Find("Meta")?.GameObject.GetComponent<Text>() is { } m) m.Value = Meta(a);
            var thumb = row.Transform.Find("Thumb")?.GameObject.GetComponent<Image>();
            if (thumb != null) _ = ShowThumb(thumb, a.ImageUrl);
            row.GetComponent<Button>()?.OnClick.AddListener(() => Open(a));
        }
        if (ListView != null)
        {
            ListView.ContentLength = Articles.Count * RowStep;
            ListView.SetScroll(0);
        }
    }

    public static string Meta(Article a)
    {
        var date = a.Date is { } d ? d.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture) : "";
        var by = a.Nickname ?? "";
        return by.Length > 0 && date.Length > 0 ? by + " · " + date : by + date;
    }

    /// <summary>Shows one article in the second mail popup.</summary>
    public void Open(Article a)
    {
        Current = a;
        if (ArticleTitle != null) ArticleTitle.Value = a.Title ?? "";
        if (ArticleMeta != null) ArticleMeta.Value = Meta(a);
        if (ArticleBody != null) ArticleBody.Value = a.Contents ?? "";
        if (ArticleThumb != null) _ = ShowThumb(ArticleThumb, a.ImageUrl);
        if (BtnReadPage != null) BtnReadPage.Interactable = PageAddress(a) != null;
        Popups.OpenSecondMailPopUp();
    }

    /// <summary>The article's own page: only web addresses, relative ones on the game server.</summary>
    public static string? PageAddress(Article a) => WebAddress(a.PageLink);

    private static string? WebAddress(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        if (link.StartsWith('/') && !link.StartsWith("//", StringComparison.Ordinal) && Url.Instance.BaseUrl.Length > 0) link = Url.Instance.BaseUrl + link;
        return Uri.TryCreate(link, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) ? u.AbsoluteUri : null;
    }

    private void ReadPage()
    {
        if (Current != null && PageAddress(Current) is { } url) Application.OpenURL(url);
    }

    /// <summary>Removes the article shown, for good, and closes the popups over the list.</summary>
    public void RemoveCurrent()
    {
        if (Current == null) return;
        var gone = Removed();
        gone.No.Add(Current.No);
        if (StoryKey(Current) is { } key && !gone.Stories.Any(st => st.Key == key && st.Language == Lang.CurrentIndex))
            gone.Stories.Add(new RemovedStory { Key = key, Language = Lang.CurrentIndex });
        try
        {
            SafeFile.WriteAllText(RemovedPath, JsonSerializer.Serialize(new Removals { No = new HashSet<int>(gone.No.Order()), Stories = gone.Stories }));
        }
        catch (IOException e)
        {
            GameLog.Log("removed mail could not be saved: " + e.Message);
        }
        Articles.RemoveAll(a => a.No == Current.No);
        Current = null;
        Popups.CloseDeleteMailPopUp();
        Popups.CloseSecondMailPopUp();
        Rebuild();
    }

    private Removals Removed()
    {
        if (removed != null) return removed;
        removed = new Removals();
        try
        {
            if (File.Exists(RemovedPath))
            {
                var text = File.ReadAllText(RemovedPath);
                // An earlier game kept the numbers alone, as a list.
                if (text.TrimStart().StartsWith('['))
                    removed.No.UnionWith(JsonSerializer.Deserialize<List<int>>(text) ?? new List<int>());
                else if (JsonSerializer.Deserialize<Removals>(text) is { } saved)
                {
                    removed.No.UnionWith(saved.No ?? new HashSet<int>());
                    removed.Stories.AddRange((saved.Stories ?? new List<RemovedStory>()).Where(st => st is { Key.Length: > 0 }));
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            GameLog.Log("removed mail list could not be read (" + e.GetType().Name + "); showing all mail");
        }
        return removed;
    }

    private async Task ShowThumb(Image target, string? link)
    {
        target.Sprite = DefaultThumb;
        var url = WebAddress(link);
        if (url == null) return;
        if (!thumbs.TryGetValue(url, out var sprite))
        {
            sprite = await Fetch(url);
            if (GameObject.IsDestroyed) return;
            thumbs[url] = sprite;
        }
        if (sprite != null && !target.GameObject.IsDestroyed) target.Sprite = sprite;
    }

    private async Task<Sprite?> Fetch(string url)
    {
        var main = Runtime.Current.MainThread;
        try
        {
            using var answer = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode || answer.Content.Headers.ContentLength > MaxThumbnailBytes) return await Back(main, null);
            var bytes = await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return await Back(main, bytes.Length > MaxThumbnailBytes ? null : Decode(url, bytes));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return await Back(main, null);
        }
    }

    private static async Task<Sprite?> Back(MainThreadContext main, Sprite? s)
    {
        await main.Yield();
        return s;
    }

    /// <summary>A PNG or JPEG as a sprite, or nothing when it is not a picture.</summary>
    public static Sprite? Decode(string name, byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        using var bitmap = SKBitmap.Decode(codec);
        if (bitmap == null || bitmap.Width <= 0 || bitmap.Height <= 0) return null;
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var rgba = new SKBitmap(info);
        if (!bitmap.CopyTo(rgba, SKColorType.Rgba8888)) return null;
        return new Sprite("thumb:" + name, info.Width, info.Height, rgba.Bytes);
    }
}
