/*
 * Visits the console's pages in Korean and English, and checks the language switch and the
 * self-refreshing health page. The tour first fills the world through FillAsync, then goes through
 * a table of Stop records once per language, using separate pages for the editor, the viewer and a
 * visitor who is not signed in. Serious axe findings are collected over the whole tour and
 * reported together at the end, whereas a failed answer, a wrong language or a broken picture
 * stops it at once.
 */
using System.Net;
using Deque.AxeCore.Playwright;
using Microsoft.Playwright;

namespace SeaSweep.Operators.Tests;

/// <summary>
/// Every page of the console in both languages: checked with axe, and pictured. Set
/// SEASWEEP_CONSOLE_TOUR to a folder to keep the pictures (DIR/ko/NAME.png, DIR/en/NAME.png).
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class TourAndAccessibilityTests(BrowserFixture browser)
{
    public const string TourVariable = "SEASWEEP_CONSOLE_TOUR";

    /// <summary>
    /// Path is appended to the console's root, so an empty one is the front page. Click is pressed
    /// after loading, to picture a page with its question open. SignedOut takes precedence over
    /// Operator, and any Operator other than the viewer's name gets the editor's page.
    /// </summary>
    private sealed record Stop(string Name, string Path, string? Click = null, bool SignedOut = false, string? Operator = null);

    /// <summary>A world with players, days, items, articles and audit lines, so every page has something to show.</summary>
    private static async Task<Player> FillAsync(LiveConsole c)
    {
        string[] names = ["바다지킴이", "WaveRider", "고래친구", "CoralKeeper", "Gull", "파도소리"];
        Player? first = null;
        // The amounts fall by 350 per player, 2400, 2050, 1700, 1350, 1000 and 650, so the ranking
        // has a clear order. The first player leads it, also receives the items and earlier days
        // below, and is the one returned.
        for (int i = 0; i < names.Length; i++)
        {
            var p = await c.Server.SignInAsync("tour-" + i, names[i]);
            first ??= p;
            (await c.Server.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", (2400 - i * 350).ToString()))).AssertStatus(HttpStatusCode.OK);
        }
        var s = c.Server;
        (await s.PostAsync("/item", first!.Token, ("user_no", first.UserNo), ("item_code", "5000"), ("item_count", "1"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/item", first.Token, ("user_no", first.UserNo), ("item_code", "6700"), ("item_count", "3"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/collection", first.Token, ("user_no", first.UserNo), ("trash_code", "3000"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/mission", first.Token, ("user_no", first.UserNo), ("mission_code", "1000"))).AssertStatus(HttpStatusCode.OK);
        // Earlier days, straight into the store (the API only adds to today).
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // The day column counts days from 1 January 1970, so 11 January 1970 would be 10.
        long day0 = today.DayNumber - new DateOnly(1970, 1, 1).DayNumber;
        // Starts at 1 because today's row already exists from the report above. The 29 earlier
        // days and today make 30.
        for (int d = 1; d < 30; d++)
        {
            // Gives uneven amounts from 800 to 2899 that are the same on every run: day 1 gets 800
            // + 733 = 1533, and day 3 gets 800 + (2199 % 2100) = 899.
            long amount = 800 + (d * 733 % 2100);
            await s.ExecuteSqlAsync($"INSERT INTO daily_amounts (user_no, day, amount) VALUES ({first.UserNo}, {day0 - d}, {amount})");
            // Writing a day directly bypasses the server's own counting. The player's total and
            // the world total must be raised by the same amount, or the pages would show figures
            // that disagree.
            await s.ExecuteSqlAsync($"UPDATE players SET total_amount = total_amount + {amount} WHERE user_no = {first.UserNo}");
            await s.ExecuteSqlAsync($"UPDATE world_total SET amount = amount + {amount} WHERE id = 1");
        }
        return first;
    }

    [SkippableFact]
    public async Task Every_page_in_both_languages_passes_axe_and_is_pictured()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var first = await FillAsync(c);
        var editor = await c.SignedInAsync();
        // One line of each kind in the audit log.
        await editor.GotoAsync($"{c.Root}/players/{first.UserNo}");
        await editor.FillAsync("#reason", "Checking a report");
        await editor.ClickAsync("button:has-text('Hide from the ranking')");
        await editor.ClickAsync(".confirm button:has-text('Confirm')");
        // Ends with the player visible again, so the tour finds them in the ranking.
        await editor.ClickAsync("button:has-text('Show in the ranking again')");
        await editor.ClickAsync(".confirm button:has-text('Confirm')");

        // Each stop is visited in both languages, so a Click names the English and the Korean
        // button, and the comma matches either. The clicks only open a question and never confirm
        // it, which leaves article 1 and the player unchanged for the second round.
        var stops = new Stop[]
        {
            new("sign-in", "/sign-in", SignedOut: true),
            new("overview", ""),
            new("news", "/news"),
            new("news-write", "/news/edit"),
            new("news-edit", "/news/edit/1"),
            new("news-retire", "/news/edit/1", Click: "button:has-text('Retire'), button:has-text('기사 내리기')"),
            new("players", "/players?q=a"),
            new("player", $"/players/{first.UserNo}"),
            new("player-confirm", $"/players/{first.UserNo}", Click: "button:has-text('Rename the nickname'), button:has-text('닉네임 바꾸기')"),
            new("player-viewer", $"/players/{first.UserNo}", Operator: LiveConsole.ViewerName),
            new("audit", "/audit"),
            new("health", "/health"),
        };
        string? keep = Environment.GetEnvironmentVariable(TourVariable);
        using var scratch = new TempFolder();
        // An unset or blank variable sends the pictures to the scratch folder, so they are still
        // made and checked.
        string folder = string.IsNullOrWhiteSpace(keep) ? scratch.Path : keep;
        var findings = new List<string>();
        foreach (string language in new[] { "ko", "en" })
        {
            Directory.CreateDirectory(Path.Combine(folder, language));
            var signedIn = await c.SignedInAsync(language: language);
            var viewer = await c.SignedInAsync(LiveConsole.ViewerName, language);
            var signedOut = await c.PageAsync(language);
            foreach (var stop in stops)
            {
                var page = stop.SignedOut ? signedOut : stop.Operator == LiveConsole.ViewerName ? viewer : signedIn;
                var answer = await page.GotoAsync(c.Root + stop.Path);
                Assert.True(answer!.Ok, $"{stop.Name} answered {answer.Status}");
                if (stop.Click is not null) await page.ClickAsync(stop.Click);
                // Checked after the click, so a page that the click has loaded must be in the
                // right language too. Axe and the picture then see that same state.
                Assert.Equal(language, await page.GetAttributeAsync("html", "lang"));
                var result = await page.RunAxe();
                // Findings of lesser impact are not recorded and do not fail the test.
                foreach (var v in result.Violations.Where(v => v.Impact is "serious" or "critical"))
                    findings.Add($"{language}/{stop.Name}: {v.Id} ({v.Impact}) {v.Help}: {string.Join(", ", v.Nodes.Select(n => n.Target?.ToString()))}");
                string file = Path.Combine(folder, language, stop.Name + ".png");
                await page.ScreenshotAsync(new() { Path = file, FullPage = true });
                byte[] png = await File.ReadAllBytesAsync(file);
                // Bytes 1 to 3 of every PNG file are the letters PNG; byte 0 is not a letter and
                // is left out. The length check rejects files too small to be a real page.
                Assert.True(png.Length > 1000 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', $"{file} is not a picture");
            }
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
        // The Korean pages are in Korean.
        var ko = await c.SignedInAsync(language: "ko");
        Assert.Contains("한눈에 보기", await ko.Locator("h1").InnerTextAsync());
    }

    [SkippableFact]
    public async Task The_language_switch_keeps_the_page_and_the_choice()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var page = await c.SignedInAsync();
        await page.GotoAsync(c.Root + "/audit?page=1");
        await page.ClickAsync("nav.langs a[lang=ko]");
        // The query must survive the switch as well, not just the path.
        Assert.Equal(c.Root + "/audit?page=1", page.Url);
        Assert.Equal("감사 기록", await page.Locator("h1").InnerTextAsync());
        // This address says nothing about the language, so the Korean heading shows that the
        // choice was remembered.
        await page.GotoAsync(c.Root + "/health");
        Assert.Equal("서버 상태", await page.Locator("h1").InnerTextAsync());
        // A link that would leave the console goes to its front page instead.
        foreach (string back in new[] { "https://example.org/", "//example.org/", "/info", "/console/../info" })
        {
            // The cases are a full address, one that starts with // and so names another host, a
            // path outside the console, and a path that climbs out with "..". The last begins with
            // /console, so comparing the beginning alone would let it through.
            await page.GotoAsync($"{c.Root}/language?to=en&back={Uri.EscapeDataString(back)}");
            Assert.Equal(c.Root, page.Url);
        }
    }

    [SkippableFact]
    public async Task The_health_page_shows_the_servers_own_figures_and_refreshes_itself()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var p = await c.Server.SignInAsync("health", "Watcher");
        // Three accepted reports and one refused make the 4 requests and 1 error expected below.
        // The fifth report, sent later, makes the count 5.
        for (int i = 0; i < 3; i++)
            (await c.Server.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "5"))).AssertStatus(HttpStatusCode.OK);
        (await c.Server.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "x"))).AssertStatus(HttpStatusCode.BadRequest);
        var page = await c.SignedInAsync();
        // The page's timers run on a clock the test moves, not on the wall clock.
        await page.Clock.InstallAsync();
        // The clock has to be installed before this load, so that the timers the page sets while
        // loading run on it.
        await page.GotoAsync(c.Root + "/health");
        Assert.Equal("OK", await page.Locator(".stat.good .figure").InnerTextAsync());
        // A locator is looked up again at each use, so it still finds the row after the script has
        // replaced the figures.
        var trashRow = page.Locator("tr", new() { Has = page.Locator("code:text-is('/trash')") });
        Assert.Equal("4", await trashRow.Locator("td:nth-child(2)").InnerTextAsync());
        Assert.Equal("1", await trashRow.Locator("td:nth-child(3)").InnerTextAsync());
        // The script swaps in fresh figures without a reload: the next request shows up by itself.
        (await c.Server.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "5"))).AssertStatus(HttpStatusCode.OK);
        Assert.Equal("4", await trashRow.Locator("td:nth-child(2)").InnerTextAsync());
        // Moves the page's clock on by 5.5 seconds and fires the timers due in that time, so the
        // refresh must come due within it.
        await page.Clock.RunForAsync(5500);
        // The timer only starts the request for new figures, and its answer takes real time.
        // Expect keeps retrying until the text matches, which a single InnerTextAsync would not
        // do.
        await Assertions.Expect(trashRow.Locator("td:nth-child(2)")).ToHaveTextAsync("5");
    }
}
