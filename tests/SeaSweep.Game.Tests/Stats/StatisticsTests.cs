using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Stats;
using SeaSweep.Game.Tests.Startup;

namespace SeaSweep.Game.Tests.Stats;

/// <summary>The statistics page on the real server on loopback, with the game's clock set to the server's day.</summary>
public sealed class StatisticsTests : IDisposable
{
    private readonly LiveServer server = new();
    private string userNo = "";

    public void Dispose() => server.Dispose();

    private static GameWorld World(DateTime? local = null, TimeSpan? utcOffset = null)
    {
        var w = new GameWorld();
        w.runtime.clock = new FixedClock(local ?? DateTime.UtcNow, utcOffset);
        return w;
    }

    private void SignIn(string id = "stats-1")
    {
        Url.Name.baseUrl = server.baseUrl;
        var token = server.SignIn(id, "Tally");
        ServerConnect.AccessToken = token;
        userNo = server.Info(token).GetProperty("user_no").GetString()!;
        UserInfo.Instance.user_no = userNo;
    }

    /// <summary>Daily amounts written straight into the server's store, for days the server's clock has passed.</summary>
    private void Days(params (DateOnly day, int amount)[] days)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.folder, "seasweep.db")};Pooling=False");
        db.Open();
        foreach (var (day, amount) in days)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO daily_amounts (user_no, day, amount) VALUES ($u, $d, $a) ON CONFLICT (user_no, day) DO UPDATE SET amount = excluded.amount";
            cmd.Parameters.AddWithValue("$u", long.Parse(userNo));
            cmd.Parameters.AddWithValue("$d", day.DayNumber - new DateOnly(1970, 1, 1).DayNumber);
            cmd.Parameters.AddWithValue("$a", amount);
            cmd.ExecuteNonQuery();
        }
    }

    private static Statistics Page(GameWorld w)
    {
        var canvas = SceneKit.Canvas();
        var stats = StatisticsPage.Build(StatisticsPage.Place(canvas.worldCamera!));
        // Thumbnails come from the server too; these tests look at the figures.
        stats.thumbnails = _ => Task.FromResult<Sprite?>(null);
        w.Frames(1);
        return stats;
    }

    private static void Filled(GameWorld w, Statistics s, int times = 1) =>
        Assert.True(w.UntilAnswered(() => s.worldFilled >= times && s.dailyFilled >= times && s.totalFilled >= times && s.articlesFetched >= times, TimeSpan.FromSeconds(30)), "the four answers came");

    private static float Fill(GameObject bar) => bar.transform.Find(Statistics.BarFillName)!.gameObject.GetComponent<Image>()!.fillAmount;
    private static string Day(GameObject bar) => bar.transform.Find("Date")!.gameObject.GetComponent<Text>()!.text;
    private static string Amount(GameObject bar) => bar.transform.Find(Statistics.BarAmountName)!.gameObject.GetComponent<Text>()!.text;
    private static int[] Markers(Statistics s) => s.onToday.Select((m, i) => (m, i)).Where(x => x.m.activeSelf).Select(x => x.i).ToArray();

    [Fact]
    public void A_new_player_sees_empty_bars_no_marker_and_zero_everywhere()
    {
        using var w = World();
        SignIn();
        var s = Page(w);
        Filled(w, s);
        var today = DateTime.UtcNow.Date;
        Assert.Equal(Enumerable.Range(0, 7).Select(i => today.AddDays(i - 6).Day.ToString()), s.sliders.Select(Day));
        Assert.All(s.sliders, b => Assert.Equal(0f, Fill(b)));
        Assert.All(s.sliders, b => Assert.Equal("", Amount(b)));
        Assert.Empty(Markers(s));
        Assert.Equal("0g", s.txtTodayAmount!.text);
        Assert.Equal("2,000g", s.txtTodayTargetAmount!.text);
        Assert.Equal(0f, s.imgTodayTargetAmount!.fillAmount);
        Assert.Equal("0g", s.txtTotalUserAmount!.text);
        Assert.Equal("0.00%", s.txtWorldPerUserAmount!.text);
        Assert.Equal("0.00%", s.worldBucketPercent!.text);
        Assert.Equal(0f, s.worldBucket!.fillAmount);
        Assert.False(ServerConnect.openPopup);
    }

    [Fact]
    public void Days_beyond_the_bars_count_in_the_total_only_and_today_above_its_target_fills_past_full()
    {
        using var w = World();
        SignIn();
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // Ten days: the oldest three fall before the bars (and before the week the server is asked for).
        Days(Enumerable.Range(0, 10).Select(i => (today.AddDays(-i), i == 0 ? 2500 : 100 * (i + 1))).ToArray());
        var s = Page(w);
        Filled(w, s);
        Assert.Equal(1.25f, Fill(s.sliders[6]));
        Assert.Equal("2,500", Amount(s.sliders[6]));
        Assert.Equal(200 / 2000f, Fill(s.sliders[5]));
        Assert.Equal(700 / 2000f, Fill(s.sliders[0]));
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal("2,500g", s.txtTodayAmount!.text);
        Assert.Equal(1.25f, s.imgTodayTargetAmount!.fillAmount);
        var total = 2500 + Enumerable.Range(1, 9).Sum(i => 100 * (i + 1));
        Assert.Equal(Statistics.Grams(total), s.txtTotalUserAmount!.text);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00}%", total / 10000000f * 100f), s.txtWorldPerUserAmount!.text);
    }

    [Fact]
    public void One_day_below_target_and_the_world_above_its_target()
    {
        using var w = World();
        SignIn();
        // Today's amount through the game's own report: it also feeds the world's total.
        var posted = Net.LiveServer.Wait(w, ServerConnect.Request("POST", Url.Name.Trash, new FieldMap { { "user_no", userNo }, { "today_amount", "12345678" } }));
        Assert.NotNull(posted);
        Days((DateOnly.FromDateTime(DateTime.UtcNow), 1234));
        var s = Page(w);
        Filled(w, s);
        Assert.Equal("123.46%", s.worldBucketPercent!.text);
        Assert.Equal(12345678 / 10000000f, s.worldBucket!.fillAmount, 5);
        Assert.Equal("1,234g", s.txtTodayAmount!.text);
        Assert.Equal(1234 / 2000f, s.imgTodayTargetAmount!.fillAmount);
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal("1,234", Amount(s.sliders[6]));
    }

    [Fact]
    public void A_failed_filling_leaves_what_it_showed_and_the_next_opening_fills_again()
    {
        using var w = World();
        SignIn();
        Days((DateOnly.FromDateTime(DateTime.UtcNow), 640));
        var s = Page(w);
        Filled(w, s);
        Assert.Equal("640g", s.txtTodayAmount!.text);

        Url.Name.baseUrl = "http://127.0.0.1:9";
        s.Init();
        Assert.True(w.UntilAnswered(() => !ServerConnect.LinkUp && ServerConnect.Channel.InFlight == 0, TimeSpan.FromSeconds(30)));
        w.Frames(3);
        Assert.Equal("640g", s.txtTodayAmount.text);
        Assert.Equal("640g", s.txtTotalUserAmount!.text);
        Assert.Equal(640 / 2000f, Fill(s.sliders[6]));
        Assert.Equal((1, 1, 1), (s.worldFilled, s.dailyFilled, s.totalFilled));

        ServerConnect.openPopup = false;
        Url.Name.baseUrl = server.baseUrl;
        Days((DateOnly.FromDateTime(DateTime.UtcNow), 900));
        s.Init();
        Filled(w, s, 2);
        Assert.Equal("900g", s.txtTodayAmount.text);
    }

    [Theory]
    // 08:30 on the 11th in Seoul is still the 10th in UTC.
    [InlineData(2021, 5, 11, 8, 30, 9, 10, "May 2021")]
    // 20:00 on the 10th in Los Angeles is already the 11th in UTC.
    [InlineData(2021, 5, 10, 20, 0, -7, 11, "May 2021")]
    // 08:00 on the 1st of June in Seoul: the bars end on the 31st of May, and so does the month.
    [InlineData(2021, 6, 1, 8, 0, 9, 31, "May 2021")]
    public void The_bars_the_marker_and_today_all_count_the_utc_day(int year, int month, int localDay, int hour, int minute, int offsetHours, int utcDay, string monthLabel)
    {
        using var w = World(new DateTime(year, month, localDay, hour, minute, 0), TimeSpan.FromHours(offsetHours));
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        lang.SetLangIndex(1);
        var s = Page(w);
        var today = new DateTime(year, month, localDay, hour, minute, 0).AddHours(-offsetHours).Date;
        Assert.Equal(utcDay, today.Day);
        s.FillDays(new List<Trash>
        {
            new() { date = DateTime.SpecifyKind(today, DateTimeKind.Utc), today_amount = 1800 },
            new() { date = DateTime.SpecifyKind(today.AddDays(-2), DateTimeKind.Utc), today_amount = 300 },
        });
        Assert.Equal(Enumerable.Range(-6, 7).Select(d => today.AddDays(d).Day.ToString(System.Globalization.CultureInfo.InvariantCulture)), s.sliders.Select(Day));
        // Today's amount is on the last bar, under the marker, and is what "today" says.
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal(1800 / 2000f, Fill(s.sliders[6]));
        Assert.Equal("1,800", Amount(s.sliders[6]));
        Assert.Equal("1,800g", s.txtTodayAmount!.text);
        Assert.Equal(300 / 2000f, Fill(s.sliders[4]));
        Assert.Equal(monthLabel, s.monthText!.text.Trim());
    }

    [Fact]
    public void Seven_bars_on_the_tenth_of_may_read_four_to_ten_and_a_repeated_day_ends_the_filling()
    {
        using var w = World(new DateTime(2021, 5, 10, 12, 0, 0));
        var s = Page(w);
        s.FillDays(new List<Trash> { new() { date = new DateTime(2021, 5, 10), today_amount = 50 } });
        Assert.Equal(new[] { "4", "5", "6", "7", "8", "9", "10" }, s.sliders.Select(Day));
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal("50g", s.txtTodayAmount!.text);

        s.FillDays(new List<Trash>
        {
            new() { date = new DateTime(2021, 5, 9), today_amount = 400 },
            new() { date = new DateTime(2021, 4, 9), today_amount = 999 },
        });
        // The second record for the 9th stops the filling before the bars change.
        Assert.Equal(0f, Fill(s.sliders[5]));
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal("50g", s.txtTodayAmount.text);
    }

    [Theory]
    [InlineData(0, "0.00%", 0f)]
    [InlineData(1234567, "12.35%", 0.1234567f)]
    [InlineData(10000000, "100.00%", 1f)]
    [InlineData(25000000, "250.00%", 2.5f)]
    public void The_world_share_and_the_bucket(int amount, string text, float fill)
    {
        var p = Statistics.Percent(amount);
        Assert.Equal(text, Statistics.FormatPercent(p));
        Assert.Equal(fill, p * 0.01f, 5);
    }

    [Theory]
    [InlineData(0, "0g", "0")]
    [InlineData(999, "999g", "999")]
    [InlineData(1234, "1,234g", "1,234")]
    [InlineData(12345, "12,345g", "12.3k")]
    [InlineData(1234567, "1,234,567g", "1,235k")]
    public void Amounts_carry_thousands_separators(int amount, string grams, string bar)
    {
        Assert.Equal(grams, Statistics.Grams(amount));
        Assert.Equal(bar, Statistics.Short(amount));
    }

    [Fact]
    public void A_total_past_what_32_bits_hold_stays_at_the_largest_count()
    {
        var records = Enumerable.Range(0, 3).Select(_ => new Trash { today_amount = int.MaxValue }).ToList();
        Assert.Equal(int.MaxValue, Statistics.Total(records));
        Assert.Equal(0, Statistics.Total(null));
    }

    [Theory]
    [InlineData("{0}년 {1}월", 2021, 5, "2021년 5월")]
    [InlineData("{2} {0}", 2021, 5, "May 2021")]
    [InlineData("{2} {0}", 2026, 12, "December 2026")]
    public void The_month_label(string pattern, int year, int month, string expected) =>
        Assert.Equal(expected, Statistics.MonthLabel(year, month, pattern));

    private static ArticleRes Three() => new()
    {
        status = 200,
        article_array = Enumerable.Range(0, 3).Select(i => new Article
        {
            no = i, title = $"Title {i}", contents = $"Text {i}", page_link = $"https://example.org/a/{i}", image_url = i == 1 ? "" : $"https://example.org/t/{i}.png",
        }).ToList(),
    };

    [Fact]
    public void Three_articles_turn_every_ten_seconds_and_a_press_opens_the_one_shown()
    {
        using var w = World();
        var s = Page(w);
        var asked = new List<string>();
        s.thumbnails = url => { asked.Add(url); return Task.FromResult<Sprite?>(null); };
        s.isStartRotation = true;
        s.articleCo = s.StartCoroutine(s.ChangeArticle(Three()));
        Assert.False(s.isStartRotation);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            seen.Add(s.articleTitle!.text);
            if (i == 1)
            {
                Assert.Equal("Text 1", s.articleContents!.text);
                s.btnArticleLink[1].onClick.Invoke();
                Assert.Equal("https://example.org/a/1", w.runtime.app.openedUrls.Last());
                Assert.Equal(1, s.btnArticleLink[0].onClick.listenerCount);
            }
            w.Seconds(Statistics.ArticleSeconds);
        }
        Assert.Equal(new[] { "Title 0", "Title 1", "Title 2", "Title 0" }, seen);
        // The article without a picture asked for none.
        Assert.Equal(new[] { "https://example.org/t/0.png", "https://example.org/t/2.png", "https://example.org/t/0.png" }, asked);
    }

    [Fact]
    public void A_language_switch_starts_the_articles_again_from_the_first_each_time()
    {
        using var w = World();
        SignIn();
        var s = Page(w);
        Filled(w, s);
        Assert.NotNull(s.articleCo);
        var first = s.articleTitle!.text;
        Assert.NotEqual("", first);
        w.Seconds(Statistics.ArticleSeconds + 0.1f);
        Assert.Equal(1, s.count);

        for (var round = 2; round <= 3; round++)
        {
            s.langChange();
            Assert.True(w.UntilAnswered(() => s.articlesFetched >= round, TimeSpan.FromSeconds(30)));
            w.Frames(1);
            Assert.Equal(0, s.count);
            Assert.Equal(first, s.articleTitle.text);
        }
        // A later opening leaves the running rotation alone.
        w.Seconds(Statistics.ArticleSeconds + 0.1f);
        s.Init();
        Assert.True(w.UntilAnswered(() => s.articlesFetched >= 4 && s.worldFilled >= 2 && s.dailyFilled >= 2 && s.totalFilled >= 2, TimeSpan.FromSeconds(30)));
        Assert.Equal(1, s.count);
    }

    [Theory]
    [InlineData("Short title", 2, "Short title")]
    [InlineData("First paragraph.\nSecond paragraph that is not shown.", 3, "First paragraph.")]
    [InlineData("Most of the plastic floating at sea is thought to come from land, not from ships, and it keeps coming with every rain that falls on the city.", 2, null)]
    public void Article_texts_keep_inside_their_box(string text, int lines, string? expected)
    {
        var fitted = ArticleFit.Fit(text, 600, 34, lines);
        if (expected != null) Assert.Equal(expected, fitted);
        else
        {
            Assert.EndsWith("…", fitted);
            Assert.True(fitted.Length < text.Length);
            Assert.StartsWith("Most of the plastic", fitted);
        }
    }

    [Fact]
    public void Thumbnails_come_from_the_server_and_anything_that_is_not_a_picture_gives_none()
    {
        using var w = World();
        var picture = Net.LiveServer.Wait(w, ThumbnailLoader.Load(server.baseUrl + "/article/thumb/waves.png"));
        Assert.NotNull(picture);
        Assert.True(picture!.width is > 0 and <= ThumbnailLoader.MaxSide && picture.height is > 0 and <= ThumbnailLoader.MaxSide);
        Assert.Null(Net.LiveServer.Wait(w, ThumbnailLoader.Load(server.baseUrl + "/article/thumb/no-such-style.png")));
        Assert.Null(Net.LiveServer.Wait(w, ThumbnailLoader.Load("file:///etc/passwd")));
        Assert.Null(ThumbnailLoader.Decode("x", new byte[] { 1, 2, 3, 4 }));
    }

    [Fact]
    public void The_page_shows_the_servers_articles_with_their_thumbnails()
    {
        using var w = World();
        SignIn();
        var canvas = SceneKit.Canvas();
        var s = StatisticsPage.Build(StatisticsPage.Place(canvas.worldCamera!));
        Assert.True(w.UntilAnswered(() => s.articleImg!.sprite != null, TimeSpan.FromSeconds(30)), "the thumbnail arrived");
        Assert.False(s.articleEmpty!.activeSelf);
        Assert.NotEqual("", s.articleTitle!.text);
        s.btnArticleLink[0].onClick.Invoke();
        Assert.StartsWith(server.baseUrl + "/article/page/", w.runtime.app.openedUrls.Last());
        s.btnEnvironmentalMovementOrganizationWebSiteLink[0].onClick.Invoke();
        Assert.Equal(SeaSweep.Game.Settings.GameLinks.CharityUrl, w.runtime.app.openedUrls.Last());
    }

    [Fact]
    public void A_language_switch_rewrites_the_labels_with_numbers_in_them()
    {
        using var w = World(new DateTime(2026, 12, 23, 12, 0, 0));
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(m => m.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        lang.SetLangIndex(0);
        var s = Page(w);
        Assert.Equal("2026년 12월", s.monthText!.text);
        Assert.Equal("목표 10,000,000g", s.txtWorldGoal!.text);
        Assert.Equal("나의 최근 7일", s.txtDailyHeading!.text);
        lang.SetLangIndex(1);
        w.Frames(1);
        Assert.Equal("December 2026", s.monthText.text);
        Assert.Equal("Goal 10,000,000g", s.txtWorldGoal.text);
        Assert.Equal("Your last 7 days", s.txtDailyHeading.text);
    }
}
