/*
 * Tests the statistics page at two levels. Some tests sign in, write daily amounts into the
 * server's database and wait until the page has fetched its figures; others hand records straight
 * to FillDays, ChangeArticle or the static formatting methods and need no answer. World fixes the
 * clock, SignIn points the static Url, ServerConnect and UserInfo at this test's server, Days
 * stores amounts, Page builds the page and Filled waits for the answers. That is also the order
 * they need, since Days uses the number SignIn stores and the page fetches as soon as it is
 * opened.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Stats;
using SeaSweep.Game.Tests.Startup;

namespace SeaSweep.Game.Tests.Stats;

/// <summary>The statistics page on the real server on loopback, with the game's clock set to the server's day.</summary>
public sealed class StatisticsTests : IDisposable
{
    /// <summary>
    /// Created with the test instance, so each test has its own server and starts without another
    /// test's amounts.
    /// </summary>
    private readonly LiveServer server = new();
    /// <summary>
    /// Filled by SignIn. Days parses it as a number and throws if it is called earlier.
    /// </summary>
    private string userNo = "";

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Without arguments the clock stands at the current UTC time, which keeps the page's today
    /// equal to the server's. Tests about time zones pass a local time and its offset instead.
    /// </summary>
    private static GameWorld World(DateTime? local = null, TimeSpan? utcOffset = null)
    {
        var w = new GameWorld();
        w.Runtime.Clock = new FixedClock(local ?? DateTime.UtcNow, utcOffset);
        return w;
    }

    /// <summary>
    /// Sets the static state directly instead of going through the login scene, so it must run
    /// before the page is built and sends its requests.
    /// </summary>
    private void SignIn(string id = "stats-1")
    {
        Url.Instance.BaseUrl = server.BaseUrl;
        var token = server.SignIn(id, "Tally");
        ServerConnect.AccessToken = token;
        userNo = server.Info(token).GetProperty("user_no").GetString()!;
        UserInfo.Instance.UserNo = userNo;
    }

    /// <summary>Daily amounts written straight into the server's store, for days the server's clock has passed.</summary>
    private void Days(params (DateOnly day, int amount)[] days)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.Folder, "seasweep.db")};Pooling=False");
        db.Open();
        foreach (var (day, amount) in days)
        {
            using var cmd = db.CreateCommand();
            // A day that already has a row gets the new amount in place of the old one, not added
            // to it. Writing 640 and later 900 for today therefore leaves 900.
            cmd.CommandText = "INSERT INTO daily_amounts (user_no, day, amount) VALUES ($u, $d, $a) ON CONFLICT (user_no, day) DO UPDATE SET amount = excluded.amount";
            cmd.Parameters.AddWithValue("$u", long.Parse(userNo));
            // Days are stored as whole days since 1 January 1970, so 10 May 2021 becomes 18757.
            cmd.Parameters.AddWithValue("$d", day.DayNumber - new DateOnly(1970, 1, 1).DayNumber);
            cmd.Parameters.AddWithValue("$a", amount);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Builds the page and runs one frame so that it starts. The thumbnail loader is replaced
    /// before that frame, so that no picture is requested through the real one.
    /// </summary>
    private static Statistics Page(GameWorld w)
    {
        var canvas = SceneKit.Canvas();
        var stats = StatisticsPage.Build(StatisticsPage.Place(canvas.WorldCamera!));
        // Thumbnails come from the server too; these tests look at the figures.
        stats.Thumbnails = _ => Task.FromResult<Sprite?>(null);
        w.Frames(1);
        return stats;
    }

    /// <summary>
    /// The page counts its completed fillings and these counters only grow. A test that opens the
    /// page again must therefore pass 2, or the wait would be met at once by the first round.
    /// </summary>
    private static void Filled(GameWorld w, Statistics s, int times = 1) =>
        Assert.True(w.UntilAnswered(() => s.WorldFilled >= times && s.DailyFilled >= times && s.TotalFilled >= times && s.ArticlesFetched >= times, TimeSpan.FromSeconds(30)), "the four answers came");

    private static float Fill(GameObject bar) => bar.Transform.Find(Statistics.BarFillName)!.GameObject.GetComponent<Image>()!.FillAmount;
    private static string Day(GameObject bar) => bar.Transform.Find("Date")!.GameObject.GetComponent<Text>()!.Value;
    private static string Amount(GameObject bar) => bar.Transform.Find(Statistics.BarAmountName)!.GameObject.GetComponent<Text>()!.Value;
    /// <summary>
    /// Returns the positions of the markers that are on. Position 6 is the last bar, which stands
    /// for today.
    /// </summary>
    private static int[] Markers(Statistics s) => s.OnToday.Select((m, i) => (m, i)).Where(x => x.m.ActiveSelf).Select(x => x.i).ToArray();

    [Fact]
    public void ANewPlayerSeesEmptyBarsNoMarkerAndZeroEverywhere()
    {
        using var w = World();
        SignIn();
        var s = Page(w);
        Filled(w, s);
        var today = DateTime.UtcNow.Date;
        // Bar 0 is six days ago and bar 6 is today, so i - 6 gives the offset in days.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => today.AddDays(i - 6).Day.ToString()), s.Sliders.Select(Day));
        Assert.All(s.Sliders, b => Assert.Equal(0f, Fill(b)));
        Assert.All(s.Sliders, b => Assert.Equal("", Amount(b)));
        Assert.Empty(Markers(s));
        Assert.Equal("0g", s.TxtTodayAmount!.Value);
        Assert.Equal("2,000g", s.TxtTodayTargetAmount!.Value);
        Assert.Equal(0f, s.ImgTodayTargetAmount!.FillAmount);
        Assert.Equal("0g", s.TxtTotalUserAmount!.Value);
        Assert.Equal("0.00%", s.TxtWorldPerUserAmount!.Value);
        Assert.Equal("0.00%", s.WorldBucketPercent!.Value);
        Assert.Equal(0f, s.WorldBucket!.FillAmount);
        Assert.False(ServerConnect.OpenPopup);
    }

    [Fact]
    public void DaysBeyondTheBarsCountInTheTotalOnlyAndTodayAboveItsTargetFillsPastFull()
    {
        using var w = World();
        SignIn();
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // Ten days: the oldest three fall before the bars (and before the week the server is asked for).
        Days(Enumerable.Range(0, 10).Select(i => (today.AddDays(-i), i == 0 ? 2500 : 100 * (i + 1))).ToArray());
        var s = Page(w);
        Filled(w, s);
        // The target is 2000, so 2500 gives 1.25. The fill is not cut off at 1.
        Assert.Equal(1.25f, Fill(s.Sliders[6]));
        Assert.Equal("2,500", Amount(s.Sliders[6]));
        Assert.Equal(200 / 2000f, Fill(s.Sliders[5]));
        Assert.Equal(700 / 2000f, Fill(s.Sliders[0]));
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal("2,500g", s.TxtTodayAmount!.Value);
        Assert.Equal(1.25f, s.ImgTodayTargetAmount!.FillAmount);
        // The nine earlier days add 5400, which makes 7900 with today's 2500. Against the world's
        // 10,000,000 that is 0.079, shown as 0.08%. The three days without a bar are included.
        var total = 2500 + Enumerable.Range(1, 9).Sum(i => 100 * (i + 1));
        Assert.Equal(Statistics.Grams(total), s.TxtTotalUserAmount!.Value);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00}%", total / 10000000f * 100f), s.TxtWorldPerUserAmount!.Value);
    }

    [Fact]
    public void OneDayBelowTargetAndTheWorldAboveItsTarget()
    {
        using var w = World();
        SignIn();
        // Today's amount through the game's own report: it also feeds the world's total.
        var posted = Net.LiveServer.Wait(w, ServerConnect.Request("POST", Url.Instance.Trash, new FieldMap { { "user_no", userNo }, { "today_amount", "12345678" } }));
        Assert.NotNull(posted);
        // Replaces only the player's amount for today. The world's total keeps the reported
        // 12,345,678, so one page can show a day below its target beside a world above its own.
        Days((DateOnly.FromDateTime(DateTime.UtcNow), 1234));
        var s = Page(w);
        Filled(w, s);
        // 12,345,678 of 10,000,000 is 123.45678 percent, rounded to two decimals. The bucket's
        // fill goes past 1 in the same way.
        Assert.Equal("123.46%", s.WorldBucketPercent!.Value);
        Assert.Equal(12345678 / 10000000f, s.WorldBucket!.FillAmount, 5);
        Assert.Equal("1,234g", s.TxtTodayAmount!.Value);
        Assert.Equal(1234 / 2000f, s.ImgTodayTargetAmount!.FillAmount);
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal("1,234", Amount(s.Sliders[6]));
    }

    [Fact]
    public void AFailedFillingLeavesWhatItShowedAndTheNextOpeningFillsAgain()
    {
        using var w = World();
        SignIn();
        Days((DateOnly.FromDateTime(DateTime.UtcNow), 640));
        var s = Page(w);
        Filled(w, s);
        Assert.Equal("640g", s.TxtTodayAmount!.Value);

        Url.Instance.BaseUrl = "http://127.0.0.1:9";
        s.Init();
        // The link can be marked down while other requests are still open. Waiting for none in
        // flight makes sure that no late result changes the page after the checks.
        Assert.True(w.UntilAnswered(() => !ServerConnect.LinkUp && ServerConnect.Channel.InFlight == 0, TimeSpan.FromSeconds(30)));
        w.Frames(3);
        Assert.Equal("640g", s.TxtTodayAmount.Value);
        Assert.Equal("640g", s.TxtTotalUserAmount!.Value);
        Assert.Equal(640 / 2000f, Fill(s.Sliders[6]));
        // The counters still stand at 1, so a failed attempt is not counted. That is what lets the
        // later wait for 2 mean one further successful filling.
        Assert.Equal((1, 1, 1), (s.WorldFilled, s.DailyFilled, s.TotalFilled));

        ServerConnect.OpenPopup = false;
        Url.Instance.BaseUrl = server.BaseUrl;
        Days((DateOnly.FromDateTime(DateTime.UtcNow), 900));
        s.Init();
        Filled(w, s, 2);
        Assert.Equal("900g", s.TxtTodayAmount.Value);
    }

    [Theory]
    // 08:30 on the 11th in Seoul is still the 10th in UTC.
    [InlineData(2021, 5, 11, 8, 30, 9, 10, "May 2021")]
    // 20:00 on the 10th in Los Angeles is already the 11th in UTC.
    [InlineData(2021, 5, 10, 20, 0, -7, 11, "May 2021")]
    // 08:00 on the 1st of June in Seoul: the bars end on the 31st of May, and so does the month.
    [InlineData(2021, 6, 1, 8, 0, 9, 31, "May 2021")]
    public void TheBarsTheMarkerAndTodayAllCountTheUtcDay(int year, int month, int localDay, int hour, int minute, int offsetHours, int utcDay, string monthLabel)
    {
        using var w = World(new DateTime(year, month, localDay, hour, minute, 0), TimeSpan.FromHours(offsetHours));
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        lang.SetLangIndex(1);
        var s = Page(w);
        // Taking the offset away gives UTC: 08:30 at +9 becomes 23:30 on the day before, and 20:00
        // at -7 becomes 03:00 on the day after. Only the date is kept.
        var today = new DateTime(year, month, localDay, hour, minute, 0).AddHours(-offsetHours).Date;
        Assert.Equal(utcDay, today.Day);
        // The records go in directly, so no server answer is involved. The record from two days
        // ago belongs on bar 4, because today is bar 6.
        s.FillDays(new List<Trash>
        {
            new() { Date = DateTime.SpecifyKind(today, DateTimeKind.Utc), TodayAmount = 1800 },
            new() { Date = DateTime.SpecifyKind(today.AddDays(-2), DateTimeKind.Utc), TodayAmount = 300 },
        });
        Assert.Equal(Enumerable.Range(-6, 7).Select(d => today.AddDays(d).Day.ToString(System.Globalization.CultureInfo.InvariantCulture)), s.Sliders.Select(Day));
        // Today's amount is on the last bar, under the marker, and is what "today" says.
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal(1800 / 2000f, Fill(s.Sliders[6]));
        Assert.Equal("1,800", Amount(s.Sliders[6]));
        Assert.Equal("1,800g", s.TxtTodayAmount!.Value);
        Assert.Equal(300 / 2000f, Fill(s.Sliders[4]));
        Assert.Equal(monthLabel, s.MonthText!.Value.Trim());
    }

    [Fact]
    public void SevenBarsOnTheTenthOfMayReadFourToTenAndARepeatedDayEndsTheFilling()
    {
        using var w = World(new DateTime(2021, 5, 10, 12, 0, 0));
        var s = Page(w);
        s.FillDays(new List<Trash> { new() { Date = new DateTime(2021, 5, 10), TodayAmount = 50 } });
        Assert.Equal(new[] { "4", "5", "6", "7", "8", "9", "10" }, s.Sliders.Select(Day));
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal("50g", s.TxtTodayAmount!.Value);

        // The dates are a month apart but share day number 9, and that counts as a repeat. Bar 5
        // would show 400 / 2000 = 0.2 if the first record had been applied; instead it stays at 0
        // and the earlier 50g remains.
        s.FillDays(new List<Trash>
        {
            new() { Date = new DateTime(2021, 5, 9), TodayAmount = 400 },
            new() { Date = new DateTime(2021, 4, 9), TodayAmount = 999 },
        });
        // The second record for the 9th stops the filling before the bars change.
        Assert.Equal(0f, Fill(s.Sliders[5]));
        Assert.Equal(new[] { 6 }, Markers(s));
        Assert.Equal("50g", s.TxtTodayAmount.Value);
    }

    /// <summary>
    /// Percent measures against 10,000,000: 1,234,567 gives 12.34567, written as 12.35%. The bucket
    /// uses a hundredth of that as its fill, and neither value stops at the full mark.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00%", 0f)]
    [InlineData(1234567, "12.35%", 0.1234567f)]
    [InlineData(10000000, "100.00%", 1f)]
    [InlineData(25000000, "250.00%", 2.5f)]
    public void TheWorldShareAndTheBucket(int amount, string text, float fill)
    {
        var p = Statistics.Percent(amount);
        Assert.Equal(text, Statistics.FormatPercent(p));
        Assert.Equal(fill, p * 0.01f, 5);
    }

    /// <summary>
    /// Grams always writes the full number here, while the short form on the bars changes for
    /// larger amounts: 1,234 stays whole, 12,345 becomes 12.3k with one decimal, and 1,234,567 is
    /// rounded to 1,235k without one.
    /// </summary>
    [Theory]
    [InlineData(0, "0g", "0")]
    [InlineData(999, "999g", "999")]
    [InlineData(1234, "1,234g", "1,234")]
    [InlineData(12345, "12,345g", "12.3k")]
    [InlineData(1234567, "1,234,567g", "1,235k")]
    public void AmountsCarryThousandsSeparators(int amount, string grams, string bar)
    {
        Assert.Equal(grams, Statistics.Grams(amount));
        Assert.Equal(bar, Statistics.Short(amount));
    }

    [Fact]
    public void ATotalPastWhat32BitsHoldStaysAtTheLargestCount()
    {
        // Three times 2,147,483,647 is 6,442,450,941, far beyond an int. The sum must stop at the
        // largest int and not wrap to a wrong or negative number; a missing list counts as 0.
        var records = Enumerable.Range(0, 3).Select(_ => new Trash { TodayAmount = int.MaxValue }).ToList();
        Assert.Equal(int.MaxValue, Statistics.Total(records));
        Assert.Equal(0, Statistics.Total(null));
    }

    /// <summary>
    /// The pattern comes from the language: {0} is the year, {1} the month's number and {2} its
    /// English name. Each language picks the parts and the order it needs.
    /// </summary>
    [Theory]
    [InlineData("{0}년 {1}월", 2021, 5, "2021년 5월")]
    [InlineData("{2} {0}", 2021, 5, "May 2021")]
    [InlineData("{2} {0}", 2026, 12, "December 2026")]
    public void TheMonthLabel(string pattern, int year, int month, string expected) =>
        Assert.Equal(expected, Statistics.MonthLabel(year, month, pattern));

    /// <summary>
    /// Three articles numbered from 0. The middle one has an empty picture address, to show that
    /// the rotation skips the request for it.
    /// </summary>
    private static ArticleRes Three() => new()
    {
        Status = 200,
        ArticleArray = Enumerable.Range(0, 3).Select(i => new Article
        {
            No = i, Title = $"Title {i}", Contents = $"Text {i}", PageLink = $"https://example.org/a/{i}", ImageUrl = i == 1 ? "" : $"https://example.org/t/{i}.png",
        }).ToList(),
    };

    [Fact]
    public void ThreeArticlesTurnEveryTenSecondsAndAPressOpensTheOneShown()
    {
        using var w = World();
        var s = Page(w);
        var asked = new List<string>();
        // Records each requested address. It is set before the rotation starts because the first
        // article asks for its picture straight away.
        s.Thumbnails = url => { asked.Add(url); return Task.FromResult<Sprite?>(null); };
        s.IsStartRotation = true;
        s.ArticleCo = s.StartCoroutine(s.ChangeArticle(Three()));
        // StartCoroutine runs the routine up to its first yield at once, so the flag is already
        // cleared here without any frame in between.
        Assert.False(s.IsStartRotation);
        var seen = new List<string>();
        // Four readings of three articles, one interval apart, so the last one shows the return to
        // the first article.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(s.ArticleTitle!.Value);
            if (i == 1)
            {
                Assert.Equal("Text 1", s.ArticleContents!.Value);
                s.BtnArticleLink[1].OnClick.Invoke();
                Assert.Equal("https://example.org/a/1", w.Runtime.App.OpenedUrls.Last());
                // Each turn must leave a single listener on the button. If they piled up, one
                // press would open the earlier articles' pages too.
                Assert.Equal(1, s.BtnArticleLink[0].OnClick.ListenerCount);
            }
            w.Seconds(Statistics.ArticleSeconds);
        }
        Assert.Equal(new[] { "Title 0", "Title 1", "Title 2", "Title 0" }, seen);
        // The article without a picture asked for none.
        Assert.Equal(new[] { "https://example.org/t/0.png", "https://example.org/t/2.png", "https://example.org/t/0.png" }, asked);
    }

    [Fact]
    public void ALanguageSwitchStartsTheArticlesAgainFromTheFirstEachTime()
    {
        using var w = World();
        SignIn();
        var s = Page(w);
        Filled(w, s);
        Assert.NotNull(s.ArticleCo);
        var first = s.ArticleTitle!.Value;
        Assert.NotEqual("", first);
        // Slightly more than one interval, so the turn has surely happened. Count is the position
        // of the article shown, and 1 means the second.
        w.Seconds(Statistics.ArticleSeconds + 0.1f);
        Assert.Equal(1, s.Count);

        // The first opening made fetch number 1, so the two language switches are awaited as
        // fetches 2 and 3. Doing it twice shows that a restarted rotation can itself be restarted.
        for (var round = 2; round <= 3; round++)
        {
            s.LangChange();
            Assert.True(w.UntilAnswered(() => s.ArticlesFetched >= round, TimeSpan.FromSeconds(30)));
            w.Frames(1);
            Assert.Equal(0, s.Count);
            Assert.Equal(first, s.ArticleTitle.Value);
        }
        // A later opening leaves the running rotation alone.
        w.Seconds(Statistics.ArticleSeconds + 0.1f);
        s.Init();
        Assert.True(w.UntilAnswered(() => s.ArticlesFetched >= 4 && s.WorldFilled >= 2 && s.DailyFilled >= 2 && s.TotalFilled >= 2, TimeSpan.FromSeconds(30)));
        // Opening the page again fetches the articles a fourth time, but a restart would have put
        // Count back to 0.
        Assert.Equal(1, s.Count);
    }

    /// <summary>
    /// Only the text up to the first line break is kept. A null expectation stands for a text that
    /// is too long: the test then checks that it was shortened, ends in an ellipsis and keeps its
    /// beginning, without fixing the exact place of the cut.
    /// </summary>
    [Theory]
    [InlineData("Short title", 2, "Short title")]
    [InlineData("First paragraph.\nSecond paragraph that is not shown.", 3, "First paragraph.")]
    [InlineData("Most of the plastic floating at sea is thought to come from land, not from ships, and it keeps coming with every rain that falls on the city.", 2, null)]
    public void ArticleTextsKeepInsideTheirBox(string text, int lines, string? expected)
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

    /// <summary>
    /// The loader reports every failure as null and does not throw: a picture the server does not
    /// have, an address that is not a web address, and bytes that cannot be decoded. A real picture
    /// must come back no larger than MaxSide on either side.
    /// </summary>
    [Fact]
    public void ThumbnailsComeFromTheServerAndAnythingThatIsNotAPictureGivesNone()
    {
        using var w = World();
        var picture = Net.LiveServer.Wait(w, ThumbnailLoader.Load(server.BaseUrl + "/article/thumb/waves.png"));
        Assert.NotNull(picture);
        Assert.True(picture!.Width is > 0 and <= ThumbnailLoader.MaxSide && picture.Height is > 0 and <= ThumbnailLoader.MaxSide);
        Assert.Null(Net.LiveServer.Wait(w, ThumbnailLoader.Load(server.BaseUrl + "/article/thumb/no-such-style.png")));
        Assert.Null(Net.LiveServer.Wait(w, ThumbnailLoader.Load("file:///etc/passwd")));
        Assert.Null(ThumbnailLoader.Decode("x", new byte[] { 1, 2, 3, 4 }));
    }

    [Fact]
    public void ThePageShowsTheServersArticlesWithTheirThumbnails()
    {
        using var w = World();
        SignIn();
        var canvas = SceneKit.Canvas();
        // Built here without the Page helper, because that one replaces the thumbnail loader and
        // the picture awaited below would never arrive.
        var s = StatisticsPage.Build(StatisticsPage.Place(canvas.WorldCamera!));
        Assert.True(w.UntilAnswered(() => s.ArticleImg!.Sprite != null, TimeSpan.FromSeconds(30)), "the thumbnail arrived");
        Assert.False(s.ArticleEmpty!.ActiveSelf);
        Assert.NotEqual("", s.ArticleTitle!.Value);
        s.BtnArticleLink[0].OnClick.Invoke();
        // Only the start of the address is compared, since the rest depends on which article the
        // server delivers first.
        Assert.StartsWith(server.BaseUrl + "/article/page/", w.Runtime.App.OpenedUrls.Last());
        s.BtnEnvironmentalMovementOrganizationWebSiteLink[0].OnClick.Invoke();
        Assert.Equal(SeaSweep.Game.Settings.GameLinks.CharityUrl, w.Runtime.App.OpenedUrls.Last());
    }

    [Fact]
    public void ALanguageSwitchRewritesTheLabelsWithNumbersInThem()
    {
        using var w = World(new DateTime(2026, 12, 23, 12, 0, 0));
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(m => m.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        lang.SetLangIndex(0);
        var s = Page(w);
        Assert.Equal("2026년 12월", s.MonthText!.Value);
        Assert.Equal("목표 10,000,000g", s.TxtWorldGoal!.Value);
        Assert.Equal("나의 최근 7일", s.TxtDailyHeading!.Value);
        // The page is neither rebuilt nor opened again. Its labels must follow the switch by
        // themselves, with the year, the month and the amounts put into the new language's
        // patterns.
        lang.SetLangIndex(1);
        w.Frames(1);
        Assert.Equal("December 2026", s.MonthText.Value);
        Assert.Equal("Goal 10,000,000g", s.TxtWorldGoal.Value);
        Assert.Equal("Your last 7 days", s.TxtDailyHeading.Value);
    }
}
