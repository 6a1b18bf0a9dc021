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

    [Needs] public PopupController popups = null!;
    [Needs] public Transform listContent = null!;
    [Needs] public ScrollRect listView = null!;
    [Needs] public Template rowTemplate = null!;
    [Needs] public GameObject emptyNote = null!;
    public Text? articleTitle, articleMeta, articleBody;
    [Needs] public Image articleThumb = null!;
    public Button? btnReadPage, btnRemove, btnConfirmRemove;
    public Button? btnCloseList, btnCloseArticle;
    public Sprite? defaultThumb;

    public List<Article> articles { get; } = new();
    public Article? current { get; private set; }

    private readonly Dictionary<string, Sprite?> thumbs = new(StringComparer.Ordinal);
    // The lists by language: a language change shows the one already fetched at once.
    private readonly Dictionary<int, List<Article>> byLanguage = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private Removals? removed;
    private int refreshes;

    /// <summary>What the player removed: the articles by number, and the stories they told in the language they were read in.</summary>
    private sealed class Removals
    {
        public HashSet<int> no { get; set; } = new();
        public List<RemovedStory> stories { get; set; } = new();
    }

    private sealed class RemovedStory
    {
        public string key { get; set; } = "";
        public int language { get; set; }
    }

    /// <summary>
    /// The same story in another language is published the same moment with the same picture; the
    /// server numbers each language's article on its own. Null when the article has no date.
    /// </summary>
    public static string? StoryKey(Article a) => a.date is { } d
        ? d.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture) + "|" + (a.image_url ?? "")
        : null;

    private bool IsRemoved(Article a, int language)
    {
        var gone = Removed();
        if (gone.no.Contains(a.no)) return true;
        // In its own language only its number counts: two stories of one day and picture stay apart there.
        var key = StoryKey(a);
        return key != null && gone.stories.Any(st => st.key == key && st.language != language);
    }

    private static string RemovedPath => Application.persistentDataPath + "/" + RemovedFile;

    protected override void Start()
    {
        LangManager.LocalizeChanged += OnLanguageChanged;
        btnReadPage?.onClick.AddListener(ReadPage);
        btnRemove?.onClick.AddListener(() => popups.OpenDeleteMailPopUp());
        btnConfirmRemove?.onClick.AddListener(RemoveCurrent);
    }

    protected override void OnDestroy()
    {
        LangManager.LocalizeChanged -= OnLanguageChanged;
        http.Dispose();
    }

    /// <summary>The articles are the server's, in the player's language: an open list follows a change.</summary>
    private void OnLanguageChanged()
    {
        if (popups.firstMailPopup is not { activeSelf: true }) return;
        if (byLanguage.TryGetValue(Lang.CurrentIndex, out var known)) Show(known, Lang.CurrentIndex);
        Refresh();
    }

    /// <summary>Whether the list of that language has arrived.</summary>
    public bool HasList(int langIndex) => byLanguage.ContainsKey(langIndex);

    /// <summary>The row of the i-th article listed, for pressing it.</summary>
    public Button? RowButton(int i)
    {
        if (listContent == null) return null;
        var live = 0;
        for (var k = 0; k < listContent.childCount; k++)
        {
            var row = listContent.GetChild(k).gameObject;
            if (row.isDestroyed) continue;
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
        var main = Runtime.Current.mainThread;
        var later = new TaskCompletionSource();
        if (!main.TryPost(_ => later.SetResult(), null)) later.SetResult();
        await later.Task;
        if (LangManager.GetInstance is { } lang) await lang.countryReport;
        await main.Yield();
        if (gameObject.isDestroyed || ticket != refreshes) return;
        var language = Lang.CurrentIndex;
        var text = await ServerConnect.Request("GET", Url.Name.Article, new FieldMap { { "user_no", player.user_no ?? "" } });
        if (gameObject.isDestroyed || ticket != refreshes || !ServerJson.TryParse<ArticleRes>(text, out var res)) return;
        var list = res.article_array ?? new List<Article>();
        byLanguage[language] = list;
        if (language == Lang.CurrentIndex) Show(list, language);
    }

    private void Show(List<Article> list, int language)
    {
        articles.Clear();
        foreach (var a in list)
            if (!IsRemoved(a, language)) articles.Add(a);
        Rebuild();
    }

    private void Rebuild()
    {
        if (listContent != null)
            for (var i = listContent.childCount - 1; i >= 0; i--) GameObject.Destroy(listContent.GetChild(i).gameObject);
        emptyNote.SetActive(articles.Count == 0);
        for (var i = 0; i < articles.Count; i++)
        {
            var a = articles[i];
            if (rowTemplate == null || listContent == null) continue;
            var row = rowTemplate.Create(listContent);
            row.transform.localScale = Vector3.One;
            row.transform.localPosition = new Vector3(0, -i * RowStep, 0);
            if (row.transform.Find("Title")?.gameObject.GetComponent<Text>() is { } t) t.text = a.title ?? "";
            if (row.transform.Find("Meta")?.gameObject.GetComponent<Text>() is { } m) m.text = Meta(a);
            var thumb = row.transform.Find("Thumb")?.gameObject.GetComponent<Image>();
            if (thumb != null) _ = ShowThumb(thumb, a.image_url);
            row.GetComponent<Button>()?.onClick.AddListener(() => Open(a));
        }
        if (listView != null)
        {
            listView.contentLength = articles.Count * RowStep;
            listView.SetScroll(0);
        }
    }

    public static string Meta(Article a)
    {
        var date = a.date is { } d ? d.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture) : "";
        var by = a.nickname ?? "";
        return by.Length > 0 && date.Length > 0 ? by + " · " + date : by + date;
    }

    /// <summary>Shows one article in the second mail popup.</summary>
    public void Open(Article a)
    {
        current = a;
        if (articleTitle != null) articleTitle.text = a.title ?? "";
        if (articleMeta != null) articleMeta.text = Meta(a);
        if (articleBody != null) articleBody.text = a.contents ?? "";
        if (articleThumb != null) _ = ShowThumb(articleThumb, a.image_url);
        if (btnReadPage != null) btnReadPage.interactable = PageAddress(a) != null;
        popups.OpenSecondMailPopUp();
    }

    /// <summary>The article's own page: only web addresses, relative ones on the game server.</summary>
    public static string? PageAddress(Article a) => WebAddress(a.page_link);

    private static string? WebAddress(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        if (link.StartsWith('/') && !link.StartsWith("//", StringComparison.Ordinal) && Url.Name.baseUrl.Length > 0) link = Url.Name.baseUrl + link;
        return Uri.TryCreate(link, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) ? u.AbsoluteUri : null;
    }

    private void ReadPage()
    {
        if (current != null && PageAddress(current) is { } url) Application.OpenURL(url);
    }

    /// <summary>Removes the article shown, for good, and closes the popups over the list.</summary>
    public void RemoveCurrent()
    {
        if (current == null) return;
        var gone = Removed();
        gone.no.Add(current.no);
        if (StoryKey(current) is { } key && !gone.stories.Any(st => st.key == key && st.language == Lang.CurrentIndex))
            gone.stories.Add(new RemovedStory { key = key, language = Lang.CurrentIndex });
        try
        {
            SafeFile.WriteAllText(RemovedPath, JsonSerializer.Serialize(new Removals { no = new HashSet<int>(gone.no.Order()), stories = gone.stories }));
        }
        catch (IOException e)
        {
            GameLog.Log("removed mail could not be saved: " + e.Message);
        }
        articles.RemoveAll(a => a.no == current.no);
        current = null;
        popups.CloseDeleteMailPopUp();
        popups.CloseSecondMailPopUp();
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
                    removed.no.UnionWith(JsonSerializer.Deserialize<List<int>>(text) ?? new List<int>());
                else if (JsonSerializer.Deserialize<Removals>(text) is { } saved)
                {
                    removed.no.UnionWith(saved.no ?? new HashSet<int>());
                    removed.stories.AddRange((saved.stories ?? new List<RemovedStory>()).Where(st => st is { key.Length: > 0 }));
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
        target.sprite = defaultThumb;
        var url = WebAddress(link);
        if (url == null) return;
        if (!thumbs.TryGetValue(url, out var sprite))
        {
            sprite = await Fetch(url);
            if (gameObject.isDestroyed) return;
            thumbs[url] = sprite;
        }
        if (sprite != null && !target.gameObject.isDestroyed) target.sprite = sprite;
    }

    private async Task<Sprite?> Fetch(string url)
    {
        var main = Runtime.Current.mainThread;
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
