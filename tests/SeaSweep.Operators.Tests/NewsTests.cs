/*
 * Takes news articles through the console in a browser and compares each step with the list the
 * game's API gives to players. The first test is one long story: every step starts from the page
 * and article state the previous one left, and the audit check at its end depends on the exact
 * sequence of saves and confirmations. The other two check that bad input stores nothing and that
 * an edit to a seeded article survives a restart on the same data folder. FillArticleAsync only
 * fills the form; the caller decides whether to preview or save.
 */
using System.Globalization;
using Microsoft.Playwright;

namespace SeaSweep.Operators.Tests;

[Collection(BrowserCollection.Name)]
public sealed class NewsTests(BrowserFixture browser)
{
    public static IEnumerable<object[]> Backends => TestServer.Backends;

    /// <summary>
    /// Leaves the author and the page link as the form has them. The language is the option's
    /// value: "1" is read by players of country 1, and "0" is the Korean side.
    /// </summary>
    private static async Task FillArticleAsync(IPage page, string language, string title, string text, string published)
    {
        await page.SelectOptionAsync("#lang", language);
        await page.FillAsync("#title", title);
        await page.FillAsync("#contents", text);
        await page.FillAsync("#thumb", "/article/thumb/reef.png");
        await page.FillAsync("#published", published);
    }

    /// <summary>
    /// Formats to the minute and drops the seconds, so 10:15:42 becomes 10:15 and the result is
    /// never later than the time given. The invariant culture keeps the separators the same on
    /// every machine.
    /// </summary>
    private static string Utc(DateTime t) => t.ToString("yyyy-MM-ddTHH:mm", CultureInfo.InvariantCulture);

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task An_article_written_and_published_in_the_console_reaches_the_game_and_the_audit_log(string backend)
    {
        await using var c = await LiveConsole.StartAsync(browser, backend);
        // Two readers tell the languages apart: this one keeps the country it got at sign-in,
        // while the other is moved to country 1.
        var korean = await c.Server.SignInAsync("news-ko", "바다친구");
        var english = await c.Server.SignInAsync("news-en", "SeaFriend");
        (await c.Server.PutAsync("/info", english.Token, ("user_no", english.UserNo), ("country", "1"))).AssertStatus(System.Net.HttpStatusCode.OK);
        // The list before any change. Comparing with it later shows both that the new article is
        // gone and that the other articles kept their order.
        var seeds = await Api.ArticleTitlesAsync(c.Server, english);

        var page = await c.SignedInAsync();
        await page.ClickAsync("nav.sections >> text=News");
        await page.ClickAsync("text=Write an article");
        // The time must already have passed for the article to be live as soon as it is saved.
        await FillArticleAsync(page, "1", "Harbour clean-up this Sunday", "Bring gloves.\nWe meet at the pier.", Utc(DateTime.UtcNow.AddMinutes(-1)));
        // The preview draws it as the mailbox and the statistics box do, before anything is stored.
        await page.ClickAsync("button:has-text('Preview')");
        Assert.Equal("Harbour clean-up this Sunday", await page.Locator(".mail-row .mail-title").InnerTextAsync());
        Assert.Equal(seeds, await Api.ArticleTitlesAsync(c.Server, english));
        await page.ClickAsync("button:has-text('Save')");
        Assert.Contains("Saved.", await page.MainTextAsync());
        Assert.Equal("Live", await page.Locator(".heading .state").InnerTextAsync());
        // Saving leads to the article's own edit address, whose last segment is its number. Any
        // query is cut off, so an ending such as edit/12?x=y gives 12.
        string no = page.Url.Split('/').Last().Split('?')[0];

        // The game's next fetch has it, first (newest), in its language only.
        var listed = await Api.ArticleTitlesAsync(c.Server, english);
        Assert.Equal("Harbour clean-up this Sunday", listed[0]);
        Assert.Equal(seeds.Count + 1, listed.Count);
        Assert.DoesNotContain("Harbour clean-up this Sunday", await Api.ArticleTitlesAsync(c.Server, korean));

        // Scheduled for tomorrow: out of the game's list until then.
        await page.FillAsync("#title", "Harbour clean-up next Sunday");
        // This edits the same article, so the save below adds an "Article edited" line and not a
        // second article.
        await page.FillAsync("#published", Utc(DateTime.UtcNow.AddDays(1)));
        await page.ClickAsync("button:has-text('Save')");
        Assert.Equal("Scheduled", await page.Locator(".heading .state").InnerTextAsync());
        Assert.Equal(seeds, await Api.ArticleTitlesAsync(c.Server, english));
        // An article that is not yet due is missing from the list and its page cannot be opened by
        // number either. The page is asked for without a player's token.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await c.Server.GetAsync("/article/page/" + no, null)).Code);

        // Back to now, then retired (after a confirmation) and published again.
        await page.FillAsync("#published", Utc(DateTime.UtcNow.AddMinutes(-1)));
        await page.ClickAsync("button:has-text('Save')");
        Assert.Contains("Harbour clean-up next Sunday", await Api.ArticleTitlesAsync(c.Server, english));
        await page.ClickAsync("button:has-text('Retire')");
        // The button only opens the question. The article must still be in the game's list until
        // Confirm is pressed.
        Assert.Contains("Retire this article?", await page.MainTextAsync());
        Assert.Contains("Harbour clean-up next Sunday", await Api.ArticleTitlesAsync(c.Server, english));
        await page.ClickAsync(".confirm button:has-text('Confirm')");
        Assert.Equal("Retired", await page.Locator(".heading .state").InnerTextAsync());
        Assert.Equal(seeds, await Api.ArticleTitlesAsync(c.Server, english));
        // Its page goes with it, and comes back with it.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await c.Server.GetAsync("/article/page/" + no, null)).Code);
        await page.ClickAsync("button:has-text('Publish again')");
        await page.ClickAsync(".confirm button:has-text('Confirm')");
        Assert.Contains("Harbour clean-up next Sunday", await Api.ArticleTitlesAsync(c.Server, english));
        var articlePage = await c.Server.GetAsync("/article/page/" + no, null);
        Assert.Equal(System.Net.HttpStatusCode.OK, articlePage.Code);
        Assert.Contains("Harbour clean-up next Sunday", articlePage.Body);

        // The same article in the other language starts from this one, to be translated.
        await page.ClickAsync("a:has-text('Write it in Korean too')");
        // The form opens with the other language chosen and with the title and thumbnail of the
        // English article. The author was never typed in this test, so the Korean name comes from
        // the form.
        Assert.Equal("0", await page.InputValueAsync("#lang"));
        Assert.Equal("Harbour clean-up next Sunday", await page.InputValueAsync("#title"));
        Assert.Equal("/article/thumb/reef.png", await page.InputValueAsync("#thumb"));
        Assert.Equal("씨스윕 편집부", await page.InputValueAsync("#author"));
        await page.FillAsync("#title", "이번 주 일요일 항구 청소");
        // This stores a second article with its own number. The English one is left as it was, so
        // each reader sees only the version in their own language.
        await page.ClickAsync("button:has-text('Save')");
        Assert.Equal("이번 주 일요일 항구 청소", (await Api.ArticleTitlesAsync(c.Server, korean))[0]);
        Assert.DoesNotContain("이번 주 일요일 항구 청소", await Api.ArticleTitlesAsync(c.Server, english));
        await page.GotoAsync(c.Root + "/news/edit/" + no);

        // Each change is in the audit log, newest first, with what it was before.
        await page.ClickAsync("nav.sections >> text=Audit log");
        var rows = page.Locator("table.audit tbody tr");
        // Newest first, the lines are the Korean article, publishing again, retiring, the edit
        // back to now, the edit to tomorrow, the first save and the sign-in. Preview and
        // unconfirmed questions leave no line.
        string[] expected = ["Article written", "Article published again", "Article retired", "Article edited", "Article edited", "Article written", "Signed in"];
        Assert.Equal(expected, (await rows.Locator("td:nth-child(3)").AllInnerTextsAsync()).Take(expected.Length).ToArray());
        // Rows 1 to 5 concern the English article. Row 0 is the Korean one with a number of its
        // own, and row 6 is the sign-in, so both are left out.
        Assert.All((await rows.Locator("td:nth-child(4)").AllInnerTextsAsync()).Skip(1).Take(5), t => Assert.Equal("#" + no, t));
        // Row 4 is the edit that moved the article to tomorrow and also changed the title from
        // "this" to "next" Sunday. Column 5 holds the value before and column 6 the value after.
        Assert.Contains("Harbour clean-up this Sunday", await rows.Nth(4).Locator("td:nth-child(5)").InnerTextAsync());
        Assert.Contains("Harbour clean-up next Sunday", await rows.Nth(4).Locator("td:nth-child(6)").InnerTextAsync());
        Assert.Contains("[ko] 이번 주 일요일 항구 청소", await rows.Nth(0).Locator("td:nth-child(6)").InnerTextAsync());
        Assert.Equal(LiveConsole.EditorName, await rows.First.Locator("td:nth-child(2)").InnerTextAsync());
    }

    [SkippableFact]
    public async Task Bad_articles_are_refused_with_every_reason_and_nothing_is_stored()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var player = await c.Server.SignInAsync("bad-news", "Reader");
        var before = await Api.ArticleTitlesAsync(c.Server, player);
        var page = await c.SignedInAsync();
        await page.GotoAsync(c.Root + "/news/edit");
        await page.FillAsync("#title", "A fine title");
        await page.FillAsync("#contents", "Text");
        // The lengths 81 and 1001 are one over their limits. The URL cases have schemes other than
        // http and https; a plain path such as /article/thumb/reef.png is accepted in the test
        // above.
        var cases = new (string Field, string Value, string Reason)[]
        {
            ("#thumb", "javascript:alert(1)", "Thumbnail URL: must be an http or https address."),
            ("#link", "file:///etc/passwd", "Page link: must be an http or https address."),
            ("#title", new string('x', 81), "Title: at most 80 characters."),
            ("#contents", new string('y', 1001), "Text: at most 1000 characters."),
            ("#author", "", "Author: required."),
        };
        // The attributes are removed in every round because each Save loads the page afresh and
        // brings them back. With "required" in place, the browser would not send the empty author
        // at all. The loop does not reset earlier fields, so the alert may hold other reasons
        // beside the expected one.
        foreach (var (field, value, reason) in cases)
        {
            // The browser's own limits are bypassed, as a hand-made request would.
            await page.EvalOnSelectorAllAsync("input, textarea", "els => els.forEach(e => { e.removeAttribute('maxlength'); e.removeAttribute('required'); })");
            await page.FillAsync(field, value);
            await page.ClickAsync("button:has-text('Save')");
            Assert.Contains(reason, await page.Locator(".alert.error").InnerTextAsync());
            // A stored article would have its number in the address, as in the first test. A
            // refused one stays on the form's handler without a number.
            Assert.EndsWith("/console/news/edit?handler=Save", page.Url);
        }
        Assert.Equal(before, await Api.ArticleTitlesAsync(c.Server, player));
    }

    [SkippableFact]
    public async Task A_seeded_article_an_operator_changed_stays_changed_after_a_restart()
    {
        using var folder = new TempFolder();
        // Declared outside both blocks because the number found before the restart is used after
        // it. The first server is disposed at the end of its block, before the second one starts
        // on the same folder.
        long no;
        await using (var c = await LiveConsole.StartAsync(browser, dataFolder: folder.Path))
        {
            var player = await c.Server.SignInAsync("seed-reader", "Reader");
            var seeds = await Api.ArticleTitlesAsync(c.Server, player);
            var page = await c.SignedInAsync();
            await page.GotoAsync(c.Root + "/news");
            // The list is newest first, so this picks the oldest seeded article. text-is matches
            // the whole title, so a longer title containing it is not clicked.
            await page.ClickAsync($"table a:text-is('{seeds[^1]}')");
            no = long.Parse(page.Url.Split('/').Last(), CultureInfo.InvariantCulture);
            await page.FillAsync("#title", "해변 정화, 두 시간이면 충분해요");
            await page.ClickAsync("button:has-text('Save')");
            Assert.Contains("Saved.", await page.MainTextAsync());
        }
        await using (var again = await LiveConsole.StartAsync(browser, dataFolder: folder.Path, addOperators: false))
        {
            var player = await again.Server.SignInAsync("seed-reader-2", "Reader2");
            var titles = await Api.ArticleTitlesAsync(again.Server, player);
            // This fails if starting again puts the seeded title back over the operator's.
            Assert.Contains("해변 정화, 두 시간이면 충분해요", titles);
            // Contains would also pass if the title were listed twice; Single requires exactly
            // one.
            Assert.Single(titles, t => t == "해변 정화, 두 시간이면 충분해요");
            var page = await again.SignedInAsync();
            await page.GotoAsync($"{again.Root}/news/edit/{no}");
            // The old number must still lead to the changed article.
            Assert.Equal("해변 정화, 두 시간이면 충분해요", await page.InputValueAsync("#title"));
        }
    }
}
