/*
 * Checks who gets into the operators' console and what they can change there: signed-out visitors,
 * viewers, editors without a valid form token, and players with a game token. Pages and Changes
 * list the addresses and form posts that the tests walk through, with {player} replaced by the
 * seeded player's number. The tests that post Changes take GameStateAsync before and after and
 * expect equal strings, so a change that slipped through shows even if the status code looked
 * right. Other tests cover the sign-in limit, the session cookie, the off switch and the escaping
 * of text. Each test starts its own server and shares only the browser.
 */
using System.Net;
using Microsoft.Playwright;

namespace SeaSweep.Operators.Tests;

/// <summary>
/// Puts the class in the collection that owns the browser, which is how the fixture reaches the
/// constructor.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class AccessTests(BrowserFixture browser)
{
    /// <summary>Every page of the console (after the root), as a signed-in operator reaches it.</summary>
    internal static readonly string[] Pages = ["", "/news", "/news/edit", "/news/edit/1", "/players", "/players?q=a", "/players/{player}", "/audit", "/health"];

    /// <summary>Every change the console makes, as the form posts it (the player's number filled in).</summary>
    internal static readonly (string Path, Dictionary<string, string> Fields)[] Changes =
    [
        ("/news/edit?handler=Save", new() { ["Draft.Language"] = "0", ["Draft.Author"] = "x", ["Draft.Title"] = "Forged", ["Draft.Contents"] = "y", ["Draft.Published"] = "2024-01-01T00:00" }),
        ("/news/edit/1?handler=Save", new() { ["Draft.Language"] = "0", ["Draft.Author"] = "x", ["Draft.Title"] = "Forged", ["Draft.Contents"] = "y", ["Draft.Published"] = "2024-01-01T00:00" }),
        ("/news/edit/1?handler=Retire", new() { ["confirmed"] = "true" }),
        ("/players/{player}", new() { ["act"] = "rename", ["confirmed"] = "true" }),
        ("/players/{player}", new() { ["act"] = "hide", ["reason"] = "r", ["confirmed"] = "true" }),
        ("/players/{player}", new() { ["act"] = "take-back", ["day"] = DateTime.UtcNow.ToString("yyyy-MM-dd"), ["confirmed"] = "true" }),
    ];

    private static async Task<Player> SeedAsync(LiveConsole c)
    {
        // The 70 gives the player a line in the ranking and a share of the world total. Without
        // it, hiding the player or taking the day back would alter nothing, and the before and
        // after comparison would prove little.
        var p = await c.Server.SignInAsync("access", "Steady");
        (await c.Server.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "70"))).AssertStatus(HttpStatusCode.OK);
        return p;
    }

    /// <summary>What the changes above would alter, as the game sees it.</summary>
    private static async Task<string> GameStateAsync(LiveConsole c, Player p)
    {
        // Each part catches some of the changes: titles a saved or retired article, the ranking a
        // renamed or hidden player, the total a day taken back. With one article called Tide and
        // only the seeded 70, the result would read Tide#Steady=70#70.
        var titles = string.Join("|", await Api.ArticleTitlesAsync(c.Server, p));
        var ranking = string.Join("|", (await Api.RankingAsync(c.Server, p)).Select(r => $"{r.Nickname}={r.Total}"));
        return titles + "#" + ranking + "#" + await Api.WorldTotalAsync(c.Server, p);
    }

    [SkippableFact]
    public async Task A_signed_out_visitor_is_sent_to_sign_in_from_every_page_and_changes_nothing()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var p = await SeedAsync(c);
        string before = await GameStateAsync(c, p);
        var page = await c.PageAsync();
        foreach (string path in Pages.Select(x => x.Replace("{player}", p.UserNo)))
        {
            // The browser follows the redirect, so page.Url below is where the visitor ended up.
            await page.GotoAsync(c.Root + path);
            Assert.StartsWith(c.Root + "/sign-in?returnUrl=", page.Url);
            // The seeded nickname must not appear in what a signed-out visitor receives.
            Assert.DoesNotContain("Steady", await page.ContentAsync());
        }
        foreach (var (path, fields) in Changes)
        {
            // These posts carry no form token, yet the answer is the redirect to sign-in and not
            // the 400 an editor gets without one. PostFormAsync does not follow redirects, so the
            // 302 itself can be seen.
            var answer = await page.PostFormAsync(c.Root + path.Replace("{player}", p.UserNo), fields);
            Assert.Equal(302, answer.Status);
            Assert.StartsWith(c.Root + "/sign-in", answer.Headers["location"]);
        }
        Assert.Equal(before, await GameStateAsync(c, p));
    }

    [SkippableFact]
    public async Task A_viewer_sees_every_page_but_every_change_is_refused()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var p = await SeedAsync(c);
        string before = await GameStateAsync(c, p);
        var page = await c.SignedInAsync(LiveConsole.ViewerName);
        foreach (string path in Pages.Select(x => x.Replace("{player}", p.UserNo)))
        {
            var answer = await page.GotoAsync(c.Root + path);
            Assert.Equal(200, answer!.Status);
            // The search is limited to main because the sign-out form, which a viewer does have,
            // sits in the header.
            Assert.Equal(0, await page.Locator("main form[method=post]").CountAsync());
            Assert.Equal(0, await page.Locator("text=Write an article").CountAsync());
        }
        // With a good form token (from the sign-out form), a viewer's change is still refused.
        await page.GotoAsync(c.Root);
        string token = await page.FormTokenAsync();
        foreach (var (path, fields) in Changes)
        {
            // The fields are copied before the token is added, since Changes is static and shared
            // by the tests. The token is valid, so the 403 comes from the viewer's role and not
            // from the token check.
            var answer = await page.PostFormAsync(c.Root + path.Replace("{player}", p.UserNo), new Dictionary<string, string>(fields) { ["__RequestVerificationToken"] = token });
            Assert.Equal(403, answer.Status);
            Assert.Contains("A viewer account can look at the console only.", await answer.TextAsync());
        }
        Assert.Equal(before, await GameStateAsync(c, p));
        await page.GotoAsync(c.Root + "/audit");
        // Only the two accounts being made and the sign-ins: no change got through.
        Assert.Equal(["Operator added", "Signed in"], (await page.Locator("table.audit tbody td:nth-child(3)").AllInnerTextsAsync()).Distinct().Order());
    }

    [SkippableFact]
    public async Task A_form_without_its_antiforgery_token_or_with_another_sessions_is_refused()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var p = await SeedAsync(c);
        string before = await GameStateAsync(c, p);
        // Both pages sign in as the same editor but in separate browser profiles. The foreign
        // token is therefore refused because it belongs to another session, not because it belongs
        // to another user.
        var other = await c.SignedInAsync();
        string foreign = await other.FormTokenAsync();
        var page = await c.SignedInAsync();
        foreach (var (path, fields) in Changes)
        {
            string url = c.Root + path.Replace("{player}", p.UserNo);
            // First with no token at all, then with the other session's. Both must stop at 400
            // before the handler changes anything.
            Assert.Equal(400, (await page.PostFormAsync(url, fields)).Status);
            Assert.Equal(400, (await page.PostFormAsync(url, new Dictionary<string, string>(fields) { ["__RequestVerificationToken"] = foreign })).Status);
        }
        Assert.Equal(before, await GameStateAsync(c, p));
        // The sign-in form has one too.
        var fresh = await c.PageAsync();
        // Opened first so that the profile has whatever cookies the page sets. The post then lacks
        // only the token field, and a correct name and password do not make up for it.
        await fresh.GotoAsync(c.Root + "/sign-in");
        var signIn = await fresh.PostFormAsync(c.Root + "/sign-in", new Dictionary<string, string> { ["Name"] = LiveConsole.EditorName, ["Password"] = LiveConsole.Password });
        Assert.Equal(400, signIn.Status);
    }

    [SkippableFact]
    public async Task Sign_in_refuses_wrong_passwords_and_is_rate_limited_and_sign_out_ends_the_session()
    {
        // Three permits replace the 1000 that StartAsync sets. The attempts below are a wrong
        // password, an unknown name and a good sign-in, which uses them up.
        await using var c = await LiveConsole.StartAsync(browser, config: new Dictionary<string, string?> { ["SeaSweep:Operators:SignInPermits"] = "3" });
        var page = await c.PageAsync();
        await c.SignInAsync(page, LiveConsole.EditorName, "not the password");
        Assert.Contains("The name or the password is wrong.", await page.MainTextAsync());
        await c.SignInAsync(page, "nobody", LiveConsole.Password);
        // The same words as for a wrong password, so the answer does not tell whether the name
        // exists.
        Assert.Contains("The name or the password is wrong.", await page.MainTextAsync());
        await c.SignInAsync(page, LiveConsole.EditorName, LiveConsole.Password);
        Assert.Equal(c.Root, page.Url);
        await page.ClickAsync("header button:has-text('Sign out')");
        Assert.StartsWith(c.Root + "/sign-in", page.Url);
        // Asking for a page again shows that the session has ended, and not just that the browser
        // was sent elsewhere.
        await page.GotoAsync(c.Root + "/audit");
        Assert.StartsWith(c.Root + "/sign-in", page.Url);
        // The fourth attempt from this address within the window is refused, the right password too.
        var answer = await page.GotoAsync(c.Root + "/sign-in");
        // Filled in by hand because SignInAsync does not return the response, and the status is
        // needed here. The page itself still loads: only posts count against the limit, or the
        // earlier visits would have used it up.
        await page.FillAsync("#name", LiveConsole.EditorName);
        await page.FillAsync("#password", LiveConsole.Password);
        var response = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("button.primary"), r => r.Request.Method == "POST");
        Assert.Equal(429, response.Status);
        Assert.Contains("Too many attempts.", await page.MainTextAsync());
        Assert.StartsWith(c.Root + "/sign-in", page.Url);
    }

    [SkippableFact]
    public async Task A_players_token_opens_nothing_of_the_console_and_the_consoles_cookie_opens_no_game_route()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var p = await SeedAsync(c);
        foreach (string path in Pages.Select(x => x.Replace("{player}", p.UserNo)))
        {
            var r = await c.Server.GetAsync("/console" + path, p.Token);
            // The game token is not accepted as a console sign-in, so the request is treated like
            // any signed-out one.
            Assert.Equal(HttpStatusCode.Found, r.Code);
            Assert.Contains("/console/sign-in", r.Location!.ToString());
        }
        var page = await c.SignedInAsync();
        var cookies = await page.Context.CookiesAsync();
        // Single fails both when the cookie is missing and when there are two of that name.
        var session = cookies.Single(k => k.Name == "seasweep_console");
        Assert.True(session.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, session.SameSite);
        Assert.Equal("/console", session.Path);
        // The cookie's path keeps a browser from sending it to the game's routes. Writing the
        // header by hand gets it there anyway, so the 401 below shows that those routes do not
        // accept it.
        string cookieHeader = string.Join("; ", cookies.Select(k => $"{k.Name}={k.Value}"));
        foreach (string path in new[] { "/info", "/trash", "/trash/all", "/item", "/article" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.Add("Cookie", cookieHeader);
            using var answer = await c.Server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        }
        // Over https (a trusted proxy's X-Forwarded-Proto), the cookie is Secure.
        await using var behindProxy = await LiveConsole.StartAsync(browser, config: new Dictionary<string, string?> { ["SeaSweep:Network:TrustedProxies:0"] = "127.0.0.1" });
        var secure = await behindProxy.PageAsync();
        // Set on the whole context, so the page load and the form post that follows both claim
        // https.
        await secure.Context.SetExtraHTTPHeadersAsync(new Dictionary<string, string> { ["X-Forwarded-Proto"] = "https" });
        await secure.GotoAsync(behindProxy.Root + "/sign-in");
        var signIn = await secure.PostFormAsync(behindProxy.Root + "/sign-in", new Dictionary<string, string>
        {
            ["Name"] = LiveConsole.EditorName, ["Password"] = LiveConsole.Password, ["__RequestVerificationToken"] = await secure.FormTokenAsync(),
        });
        Assert.Equal(302, signIn.Status);
        // Read from the raw headers of the 302. HeadersArray keeps repeated set-cookie headers as
        // separate entries, so the session cookie can be picked out by its name.
        var setCookie = signIn.HeadersArray.Where(h => h.Name.Equals("set-cookie", StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).ToList();
        var sessionCookie = Assert.Single(setCookie, v => v.StartsWith("seasweep_console=", StringComparison.Ordinal));
        Assert.Contains("secure", sessionCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("httponly", sessionCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", sessionCookie, StringComparison.OrdinalIgnoreCase);
    }

    [SkippableFact]
    public async Task The_console_is_off_unless_the_setting_turns_it_on()
    {
        Skip.If(browser.Browser is null, BrowserFixture.Missing);
        // Started directly and not through LiveConsole, which would turn the console on. The
        // stylesheet is asked for too, so static files must be absent along with the pages.
        await using var s = await TestServer.StartAsync("sqlite");
        foreach (string path in new[] { "/console", "/console/sign-in", "/console/console.css" })
            Assert.Equal(HttpStatusCode.NotFound, (await s.GetAsync(path, null)).Code);
    }

    [SkippableFact]
    public async Task Script_in_an_article_or_a_nickname_shows_as_text()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        // The nickname is markup, and the amount posted below puts it in the ranking so that it
        // appears in the console's tables.
        var p = await c.Server.SignInAsync("xss", "<b>bold</b>");
        (await c.Server.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "10"))).AssertStatus(HttpStatusCode.OK);
        var page = await c.SignedInAsync();
        // Catches a script that opens a dialog. The window.owned checks below catch one that runs
        // silently.
        page.Dialog += (_, d) => throw new Xunit.Sdk.XunitException("a dialog opened: " + d.Message);
        const string title = "<script>window.owned=1</script>";
        const string text = "<img src=x onerror=\"window.owned=2\">";
        await page.GotoAsync(c.Root + "/news/edit");
        await page.FillAsync("#title", title);
        await page.FillAsync("#contents", text);
        await page.FillAsync("#author", "<i>ed</i>");
        await page.ClickAsync("button:has-text('Save')");
        // The list is built before the first GotoAsync, so page.Url still names the page the save
        // ended on, and the slice drops the root from it. The search for <b> covers a query that
        // is shown back to the operator.
        foreach (string path in new[] { "", "/news", page.Url[c.Root.Length..], $"/players?q={Uri.EscapeDataString("<b>")}", $"/players/{p.UserNo}", "/audit" })
        {
            await page.GotoAsync(c.Root + path);
            // An unset property is undefined in the browser; ?? null turns it into a null that
            // int? can hold.
            Assert.Null(await page.EvaluateAsync<int?>("() => window.owned ?? null"));
            // No such elements may exist inside main, which means the markup was not parsed as
            // HTML.
            Assert.Equal(0, await page.Locator("main b, main i, main script, main img[src=x]").CountAsync());
        }
        await page.GotoAsync(c.Root + "/news");
        // The other half of the rule: the characters must still be readable, so stripping the
        // markup would fail here.
        Assert.Contains(title, await page.MainTextAsync());
        // Takes the number in the first row as the article's id, so the list has to show the
        // article just saved at the top.
        await page.GotoAsync(c.Root + "/news/edit/" + (await page.Locator("table tbody tr td.num").First.InnerTextAsync()));
        Assert.Equal(title, await page.Locator(".mail-row .mail-title").InnerTextAsync());
        Assert.Equal(text, await page.Locator(".stat-news-text").InnerTextAsync());
        await page.GotoAsync(c.Root);
        Assert.Contains("<b>bold</b>", await page.Locator("table").InnerTextAsync());
    }
}
