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

    public List<Button> btnEnvironmentalMovementOrganizationWebSiteLink = new();
    public float targetTotalTrashAmount;
    [Needs] public Image worldBucket = null!;
    [Needs] public Text worldBucketPercent = null!;
    /// <summary>One per day bar, oldest first: a child text (the day of month) and a child "dateAmount" with a fill image.</summary>
    public List<GameObject> sliders = new();
    [Needs] public Text monthText = null!;
    public float todayTargetAmount;
    public List<GameObject> onToday = new();
    [Needs] public Text articleTitle = null!;
    [Needs] public Text articleContents = null!;
    public List<Button> btnArticleLink = new();
    [Needs] public Image articleImg = null!;
    [Needs] public Image imgTodayTargetAmount = null!;
    [Needs] public Text txtTodayTargetAmount = null!;
    [Needs] public Text txtTodayAmount = null!;
    [Needs] public Text txtTotalUserAmount = null!;
    [Needs] public Text txtWorldPerUserAmount = null!;
    /// <summary>Labels written with a number in them ("Goal {0}g"), re-written when the language changes.</summary>
    [Needs] public Text txtWorldGoal = null!;
    [Needs] public Text txtDailyHeading = null!;
    /// <summary>Shown over the article box while no article has come.</summary>
    [Needs] public GameObject articleEmpty = null!;

    /// <summary>True while the article rotation may be (re)started.</summary>
    public bool isStartRotation;
    public Coroutine? articleCo;
    /// <summary>The article shown now; the link buttons read it when pressed.</summary>
    public int count;
    /// <summary>The list the running rotation goes through.</summary>
    public List<Article>? articles;
    public string organisationUrl = GameLinks.CharityUrl;
    /// <summary>Fetches thumbnails; a test may hand in its own.</summary>
    public Func<string, Task<Sprite?>> thumbnails = ThumbnailLoader.Load;
    private readonly Dictionary<string, Sprite> thumbnailCache = new();
    /// <summary>Finished fillings, counted for the tests and the tour: world, daily, total, articles.</summary>
    public int worldFilled, dailyFilled, totalFilled, articlesFetched;

    protected override void Awake()
    {
        targetTotalTrashAmount = WorldTarget;
        todayTargetAmount = DailyTarget;
        isStartRotation = true;
        LangManager.LocalizeChanged += OnLanguage;
    }

    protected override void Start()
    {
        WriteLabels();
        Init();
        foreach (var b in btnEnvironmentalMovementOrganizationWebSiteLink)
            b.onClick.AddListener(() => Application.OpenURL(organisationUrl));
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
        var text = await ServerConnect.Request("GET", Url.Name.TrashAll);
        if (gameObject.isDestroyed || !ServerJson.TryParse<TrashAllRes>(text, out var res)) return;
        var percent = Percent(res.trash_world_bucket_amount);
        if (worldBucketPercent != null) worldBucketPercent.text = FormatPercent(percent);
        if (worldBucket != null) worldBucket.fillAmount = percent * 0.01f;
        worldFilled++;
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
            { "user_no", player.user_no ?? "" },
            { "search_day", Clock.UtcNow.AddDays(-SearchDays).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) },
        };
        var text = await ServerConnect.Request("GET", Url.Name.Trash, fields);
        if (gameObject.isDestroyed || !ServerJson.TryParse<TrashRes>(text, out var res)) return;
        FillDays(res.trash_amount_array);
    }

    /// <summary>The bars, today's marker and today's progress from the daily records.</summary>
    public void FillDays(List<Trash>? records)
    {
        WriteMonth();
        // Day of month to amount; a second record for the same day of month ends the filling here.
        var byDay = new Dictionary<int, int>();
        foreach (var r in records ?? new List<Trash>())
            if (!byDay.TryAdd(r.date.Day, r.today_amount)) return;

        foreach (var marker in onToday) marker.SetActive(false);
        // The bars count the server's day (UTC), as "today" and the daily goal do, so today's
        // amount always sits on the last bar whatever the player's time zone.
        var utcToday = Clock.UtcNow.Date;
        var utcDay = utcToday.Day;
        var n = sliders.Count;
        for (var i = 0; i < n; i++)
        {
            var day = utcToday.AddDays(i - n + 1).Day;
            var bar = sliders[i];
            var fill = bar.transform.Find(BarFillName)?.gameObject.GetComponentInChildren<Image>(includeInactive: true);
            if (FirstText(bar) is { } label) label.text = day.ToString(CultureInfo.InvariantCulture);
            var amountLabel = bar.transform.Find(BarAmountName)?.gameObject.GetComponent<Text>();
            if (byDay.TryGetValue(day, out var amount))
            {
                if (fill != null) fill.fillAmount = amount / DailyTarget;
                if (day == utcDay && i < onToday.Count) onToday[i].SetActive(true);
                if (amountLabel != null) amountLabel.text = amount > 0 ? Short(amount) : "";
            }
            else
            {
                if (fill != null) fill.fillAmount = 0;
                if (amountLabel != null) amountLabel.text = "";
            }
        }
        if (txtTodayTargetAmount != null) txtTodayTargetAmount.text = Grams((long)DailyTarget);
        if (byDay.TryGetValue(utcDay, out var today))
        {
            if (txtTodayAmount != null) txtTodayAmount.text = Grams(today);
            if (imgTodayTargetAmount != null) imgTodayTargetAmount.fillAmount = today / DailyTarget;
        }
        else
        {
            if (txtTodayAmount != null) txtTodayAmount.text = Grams(0);
            if (imgTodayTargetAmount != null) imgTodayTargetAmount.fillAmount = 0;
        }
        dailyFilled++;
    }

    /// <summary>A bar's amount in little room: 850, 1,990, 12.3k.</summary>
    public static string Short(int amount) =>
        amount < 10000 ? amount.ToString("#,0", CultureInfo.InvariantCulture)
        : (amount / 1000f).ToString(amount < 100000 ? "0.#" : "#,0", CultureInfo.InvariantCulture) + "k";

    /// <summary>The bar's own day label: its first text that is not the amount.</summary>
    private static Text? FirstText(GameObject bar)
    {
        foreach (var t in bar.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.gameObject.name != BarAmountName) return t;
        return null;
    }

    // ---------- the player's total ----------

    public async void ShowUserTotalAmountContents()
    {
        var fields = new FieldMap { { "user_no", player.user_no ?? "" } };
        var text = await ServerConnect.Request("GET", Url.Name.Trash, fields);
        if (gameObject.isDestroyed || !ServerJson.TryParse<TrashRes>(text, out var res)) return;
        var sum = Total(res.trash_amount_array);
        if (txtTotalUserAmount != null) txtTotalUserAmount.text = Grams(sum);
        if (txtWorldPerUserAmount != null) txtWorldPerUserAmount.text = FormatPercent(sum / WorldTarget * 100f);
        totalFilled++;
    }

    /// <summary>The sum of the daily amounts, held to what a 32-bit count can show rather than wrapping round.</summary>
    public static int Total(List<Trash>? records)
    {
        long sum = 0;
        foreach (var r in records ?? new List<Trash>()) sum += r.today_amount;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    // ---------- articles ----------

    public async void ShowArticleContents()
    {
        var text = await ServerConnect.Request("GET", Url.Name.Article);
        if (gameObject.isDestroyed || !ServerJson.TryParse<ArticleRes>(text, out var res)) return;
        articlesFetched++;
        if (!isStartRotation || res.article_array is not { Count: > 0 }) return;
        articleCo = StartCoroutine(ChangeArticle(res));
    }

    public IEnumerator ChangeArticle(ArticleRes articleRes)
    {
        isStartRotation = false;
        count = 0;
        articles = articleRes.article_array!;
        articleEmpty.SetActive(false);
        while (true)
        {
            if (count >= articles.Count) count = 0;
            var a = articles[count];
            if (articleTitle != null) articleTitle.text = a.title ?? "";
            if (articleContents != null) articleContents.text = a.contents ?? "";
            if (articleImg != null) articleImg.sprite = null;
            // A thumbnail seen before shows at once; the rotation comes round to each one again and again.
            if (!string.IsNullOrEmpty(a.image_url) && thumbnailCache.TryGetValue(a.image_url, out var known) && articleImg != null) articleImg.sprite = known;
            else if (!string.IsNullOrEmpty(a.image_url)) WaitForLoadThumb(a.image_url);
            var list = articles;
            foreach (var b in btnArticleLink) b.onClick.AddListener(() => OpenArticle(list));
            yield return new WaitForSeconds(ArticleSeconds);
            foreach (var b in btnArticleLink) b.onClick.RemoveAllListeners();
            count++;
        }
    }

    /// <summary>Opens the article shown at the moment of the press.</summary>
    private void OpenArticle(List<Article> list)
    {
        if (count < list.Count && list[count].page_link is { Length: > 0 } link) Application.OpenURL(link);
    }

    public async void WaitForLoadThumb(string url)
    {
        var shownAt = count;
        var list = articles;
        Sprite? picture;
        try { picture = await thumbnails(url); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException) { return; }
        if (gameObject.isDestroyed || picture == null) return;
        thumbnailCache[url] = picture;
        // A picture that comes after its article has gone would show under the wrong title.
        if (articleImg == null || list != articles || shownAt != count) return;
        articleImg.sprite = picture;
    }

    /// <summary>After a language switch: the rotation starts again from the first article of a fresh list.</summary>
    public void langChange()
    {
        StopCoroutine(articleCo);
        articleCo = null;
        foreach (var b in btnArticleLink) b.onClick.RemoveAllListeners();
        isStartRotation = true;
        ShowArticleContents();
    }

    private async void OnLanguage()
    {
        if (gameObject.isDestroyed) return;
        WriteLabels();
        if (articleCo == null) return;
        // The server picks the articles by the player's language: ask once it has heard of the switch.
        if (LangManager.GetInstance?.countryReport is { IsCompleted: false } report) await report;
        if (!gameObject.isDestroyed) langChange();
    }

    // ---------- labels with numbers ----------

    private static string Key(int key) => ShippedLang.Placed(key);

    private void WriteLabels()
    {
        if (txtWorldGoal != null) txtWorldGoal.text = string.Format(CultureInfo.InvariantCulture, Key(LangKey.StatsWorldGoal), ((long)WorldTarget).ToString("#,0", CultureInfo.InvariantCulture));
        if (txtDailyHeading != null) txtDailyHeading.text = string.Format(CultureInfo.InvariantCulture, Key(LangKey.StatsDailyHeading), sliders.Count);
        WriteMonth();
    }

    private void WriteMonth()
    {
        if (monthText == null) return;
        // The month of the bars' last day.
        var now = Clock.UtcNow;
        monthText.text = MonthLabel(now.Year, now.Month, Key(LangKey.StatsMonth));
    }

    /// <summary>Year and month in the table's pattern: {0} the year, {1} the month number, {2} the English month name.</summary>
    public static string MonthLabel(int year, int month, string pattern) =>
        string.Format(CultureInfo.InvariantCulture, pattern, year, month, CultureInfo.InvariantCulture.DateTimeFormat.GetMonthName(month));
}
