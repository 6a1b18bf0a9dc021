using System.Collections;
using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Stats;

/// <summary>
/// The statistics page: the world's progress towards its target with a filling bucket, the
/// player's last days as bars against the daily target, the player's own total, and a box of
/// news articles that turns to the next one every ten seconds. Each of the four parts is filled
/// by its own request; one that fails leaves its widgets as they were and the rest goes on.
/// </summary>
public sealed class Statistics : Component
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    /// <summary>The page's place (world x) in the strip of in-game pages.</summary>
    public const float PageX = 5.625f;
    public const float WorldTarget = 10000000f;
    public const float DailyTarget = 2000f;
    public const float ArticleSeconds = 10f;
    /// <summary>The daily request asks for this many days back from today (UTC).</summary>
    public const int SearchDays = 7;
    /// <summary>The child of a bar that carries its fill image.</summary>
    public const string BarFillName = "dateAmount";
    /// <summary>The child of a bar that shows its amount above the fill.</summary>
    public const string BarAmountName = "amountLabel";

    public List<Button> BtnEnvironmentalMovementOrganizationWebSiteLink = new();
    public float TargetTotalTrashAmount;
    [Needs] public Image WorldBucket = null!;
    [Needs] public Text WorldBucketPercent = null!;
    /// <summary>One per day bar, oldest first: a child text (the day of month) and a child "dateAmount" with a fill image.</summary>
    public List<GameObject> Sliders = new();
    [Needs] public Text MonthText = null!;
    public float TodayTargetAmount;
    public List<GameObject> OnToday = new();
    [Needs] public Text ArticleTitle = null!;
    [Needs] public Text ArticleContents = null!;
    public List<Button> BtnArticleLink = new();
    [Needs] public Image ArticleImg = null!;
    [Needs] public Image ImgTodayTargetAmount = null!;
    [Needs] public Text TxtTodayTargetAmount = null!;
    [Needs] public Text TxtTodayAmount = null!;
    [Needs] public Text TxtTotalUserAmount = null!;
    [Needs] public Text TxtWorldPerUserAmount = null!;
    /// <summary>Labels written with a number in them ("Goal {0}g"), re-written when the language changes.</summary>
    [Needs] public Text TxtWorldGoal = null!;
    [Needs] public Text TxtDailyHeading = null!;
    /// <summary>Shown over the article box while no article has come.</summary>
    [Needs] public GameObject ArticleEmpty = null!;

    /// <summary>True while the article rotation may be (re)started.</summary>
    public bool IsStartRotation;
    public Coroutine? ArticleCo;
    /// <summary>The article shown now; the link buttons read it when pressed.</summary>
    public int Count;
    /// <summary>The list the running rotation goes through.</summary>
    public List<Article>? Articles;
    public string OrganisationUrl = GameLinks.CharityUrl;
    /// <summary>Fetches thumbnails; a test may hand in its own.</summary>
    public Func<string, Task<Sprite?>> Thumbnails = ThumbnailLoader.Load;
    private readonly Dictionary<string, Sprite> thumbnailCache = new();
    /// <summary>Finished fillings, counted for the tests and the tour: world, daily, total, articles.</summary>
    public int WorldFilled, DailyFilled, TotalFilled, ArticlesFetched;

    protected override void Awake()
    {
        TargetTotalTrashAmount = WorldTarget;
        TodayTargetAmount = DailyTarget;
        IsStartRotation = true;
        LangManager.LocalizeChanged += OnLanguage;
    }

    protected override void Start()
    {
        WriteLabels();
        Init();
        foreach (var b in BtnEnvironmentalMovementOrganizationWebSiteLink)
            b.OnClick.AddListener(() => Application.OpenURL(OrganisationUrl));
    }

    protected override void OnDestroy() => LangManager.LocalizeChanged -= OnLanguage;

    /// <summary>Fetches the four parts anew; the running article rotation is left undisturbed.</summary>
    public void Init()
    {
        // Without a signed-in player every request would fail and only bring up the no-connection popup.
        if (string.IsNullOrEmpty(ServerConnect.AccessToken)) return;
        ShowWorldStatContents();
        ShowDailyStatContents();
        ShowArticleContents();
        ShowUserTotalAmountContents();
    }

    // ---------- the world ----------

    public async void ShowWorldStatContents()
    {
        var text = await ServerConnect.Request("GET", Url.Instance.TrashAll);
        if (GameObject.IsDestroyed || !ServerJson.TryParse<TrashAllRes>(text, out var res)) return;
        var percent = Percent(res.TrashWorldBucketAmount);
        if (WorldBucketPercent != null) WorldBucketPercent.Value = FormatPercent(percent);
        if (WorldBucket != null) WorldBucket.FillAmount = percent * 0.01f;
        WorldFilled++;
    }

    /// <summary>The amount as a percentage of the world target, in single precision.</summary>
    public static float Percent(int amount) => amount / WorldTarget * 100f;

    public static string FormatPercent(float percent) => string.Format(CultureInfo.InvariantCulture, "{0:0.00}%", percent);

    /// <summary>Grams with thousands separators: 12,345g.</summary>
    public static string Grams(long amount) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}g", amount);

    // ---------- the last days ----------

    public async void ShowDailyStatContents()
    {
        var fields = new FieldMap
        {
            { "user_no", player.UserNo ?? "" },
            { "search_day", Clock.UtcNow.AddDays(-SearchDays).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) },
        };
        var text = await ServerConnect.Request("GET", Url.Instance.Trash, fields);
        if (GameObject.IsDestroyed || !ServerJson.TryParse<TrashRes>(text, out var res)) return;
        FillDays(res.TrashAmountArray);
    }

    /// <summary>The bars, today's marker and today's progress from the daily records.</summary>
    public void FillDays(List<Trash>? records)
    {
        WriteMonth();
        // Day of month to amount; a second record for the same day of month ends the filling here.
        var byDay = new Dictionary<int, int>();
        foreach (var r in records ?? new List<Trash>())
            if (!byDay.TryAdd(r.Date.Day, r.TodayAmount)) return;

        foreach (var marker in OnToday) marker.SetActive(false);
        // The bars count the server's day (UTC), as "today" and the daily goal do, so today's
        // amount always sits on the last bar whatever the player's time zone.
        var utcToday = Clock.UtcNow.Date;
        var utcDay = utcToday.Day;
        var n = Sliders.Count;
        for (var i = 0; i < n; i++)
        {
            var day = utcToday.AddDays(i - n + 1).Day;
            var bar = Sliders[i];
            var fill = bar.Transform.Find(BarFillName)?.GameObject.GetComponentInChildren<Image>(includeInactive: true);
            if (FirstText(bar) is { } label) label.Value = day.ToString(CultureInfo.InvariantCulture);
            var amountLabel = bar.Transform.Find(BarAmountName)?.GameObject.GetComponent<Text>();
            if (byDay.TryGetValue(day, out var amount))
            {
                if (fill != null) fill.FillAmount = amount / DailyTarget;
                if (day == utcDay && i < OnToday.Count) OnToday[i].SetActive(true);
                if (amountLabel != null) amountLabel.Value = amount > 0 ? Short(amount) : "";
            }
            else
            {
                if (fill != null) fill.FillAmount = 0;
                if (amountLabel != null) amountLabel.Value = "";
            }
        }
        if (TxtTodayTargetAmount != null) TxtTodayTargetAmount.Value = Grams((long)DailyTarget);
        if (byDay.TryGetValue(utcDay, out var today))
        {
            if (TxtTodayAmount != null) TxtTodayAmount.Value = Grams(today);
            if (ImgTodayTargetAmount != null) ImgTodayTargetAmount.FillAmount = today / DailyTarget;
        }
        else
        {
            if (TxtTodayAmount != null) TxtTodayAmount.Value = Grams(0);
            if (ImgTodayTargetAmount != null) ImgTodayTargetAmount.FillAmount = 0;
        }
        DailyFilled++;
    }

    /// <summary>A bar's amount in little room: 850, 1,990, 12.3k.</summary>
    public static string Short(int amount) =>
        amount < 10000 ? amount.ToString("#,0", CultureInfo.InvariantCulture)
        : (amount / 1000f).ToString(amount < 100000 ? "0.#" : "#,0", CultureInfo.InvariantCulture) + "k";

    /// <summary>The bar's own day label: its first text that is not the amount.</summary>
    private static Text? FirstText(GameObject bar)
    {
        foreach (var t in bar.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.GameObject.Name != BarAmountName) return t;
        return null;
    }

    // ---------- the player's total ----------

    public async void ShowUserTotalAmountContents()
    {
        var fields = new FieldMap { { "user_no", player.UserNo ?? "" } };
        var text = await ServerConnect.Request("GET", Url.Instance.Trash, fields);
        if (GameObject.IsDestroyed || !ServerJson.TryParse<TrashRes>(text, out var res)) return;
        var sum = Total(res.TrashAmountArray);
        if (TxtTotalUserAmount != null) TxtTotalUserAmount.Value = Grams(sum);
        if (TxtWorldPerUserAmount != null) TxtWorldPerUserAmount.Value = FormatPercent(sum / WorldTarget * 100f);
        TotalFilled++;
    }

    /// <summary>The sum of the daily amounts, held to what a 32-bit count can show rather than wrapping round.</summary>
    public static int Total(List<Trash>? records)
    {
        long sum = 0;
        foreach (var r in records ?? new List<Trash>()) sum += r.TodayAmount;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    // ---------- articles ----------

    public async void ShowArticleContents()
    {
        var text = await ServerConnect.Request("GET", Url.Instance.Article);
        if (GameObject.IsDestroyed || !ServerJson.TryParse<ArticleRes>(text, out var res)) return;
        ArticlesFetched++;
        if (!IsStartRotation || res.ArticleArray is not { Count: > 0 }) return;
        ArticleCo = StartCoroutine(ChangeArticle(res));
    }

    public IEnumerator ChangeArticle(ArticleRes articleRes)
    {
        IsStartRotation = false;
        Count = 0;
        Articles = articleRes.ArticleArray!;
        ArticleEmpty.SetActive(false);
        while (true)
        {
            if (Count >= Articles.Count) Count = 0;
            var a = Articles[Count];
            if (ArticleTitle != null) ArticleTitle.Value = a.Title ?? "";
            if (ArticleContents != null) ArticleContents.Value = a.Contents ?? "";
            if (ArticleImg != null) ArticleImg.Sprite = null;
            // A thumbnail seen before shows at once; the rotation comes round to each one again and again.
            if (!string.IsNullOrEmpty(a.ImageUrl) && thumbnailCache.TryGetValue(a.ImageUrl, out var known) && ArticleImg != null) ArticleImg.Sprite = known;
            else if (!string.IsNullOrEmpty(a.ImageUrl)) WaitForLoadThumb(a.ImageUrl);
            var list = Articles;
            foreach (var b in BtnArticleLink) b.OnClick.AddListener(() => OpenArticle(list));
            yield return new WaitForSeconds(ArticleSeconds);
            foreach (var b in BtnArticleLink) b.OnClick.RemoveAllListeners();
            Count++;
        }
    }

    /// <summary>Opens the article shown at the moment of the press.</summary>
    private void OpenArticle(List<Article> list)
    {
        if (Count < list.Count && list[Count].PageLink is { Length: > 0 } link) Application.OpenURL(link);
    }

    public async void WaitForLoadThumb(string url)
    {
        var shownAt = Count;
        var list = Articles;
        Sprite? picture;
        try { picture = await Thumbnails(url); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException) { return; }
        if (GameObject.IsDestroyed || picture == null) return;
        thumbnailCache[url] = picture;
        // A picture that comes after its article has gone would show under the wrong title.
        if (ArticleImg == null || list != Articles || shownAt != Count) return;
        ArticleImg.Sprite = picture;
    }

    /// <summary>After a language switch: the rotation starts again from the first article of a fresh list.</summary>
    public void LangChange()
    {
        StopCoroutine(ArticleCo);
        ArticleCo = null;
        foreach (var b in BtnArticleLink) b.OnClick.RemoveAllListeners();
        IsStartRotation = true;
        ShowArticleContents();
    }

    private async void OnLanguage()
    {
        if (GameObject.IsDestroyed) return;
        WriteLabels();
        if (ArticleCo == null) return;
        // The server picks the articles by the player's language: ask once it has heard of the switch.
        if (LangManager.GetInstance?.CountryReport is { IsCompleted: false } report) await report;
        if (!GameObject.IsDestroyed) LangChange();
    }

    // ---------- labels with numbers ----------

    private static string Key(int key) => ShippedLang.Placed(key);

    private void WriteLabels()
    {
        if (TxtWorldGoal != null) TxtWorldGoal.Value = string.Format(CultureInfo.InvariantCulture, Key(LangKey.StatsWorldGoal), ((long)WorldTarget).ToString("#,0", CultureInfo.InvariantCulture));
        if (TxtDailyHeading != null) TxtDailyHeading.Value = string.Format(CultureInfo.InvariantCulture, Key(LangKey.StatsDailyHeading), Sliders.Count);
        WriteMonth();
    }

    private void WriteMonth()
    {
        if (MonthText == null) return;
        // The month of the bars' last day.
        var now = Clock.UtcNow;
        MonthText.Value = MonthLabel(now.Year, now.Month, Key(LangKey.StatsMonth));
    }

    /// <summary>Year and month in the table's pattern: {0} the year, {1} the month number, {2} the English month name.</summary>
    public static string MonthLabel(int year, int month, string pattern) =>
        string.Format(CultureInfo.InvariantCulture, pattern, year, month, CultureInfo.InvariantCulture.DateTimeFormat.GetMonthName(month));
}
