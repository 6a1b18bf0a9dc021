/*
 * Gives the console tests their surroundings: one shared Chromium, a server with the console
 * turned on, and helpers for pages and the game's API. BrowserFixture starts the browser once, and
 * LiveConsole.StartAsync uses it together with a new server, or skips the test when there is no
 * browser. From there PageAsync opens a separate profile, SignedInAsync adds a signed-in operator,
 * and PostFormAsync sends forms with that profile's cookies. Disposing a LiveConsole closes its
 * profiles and its server but leaves the browser running for the next test.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using SeaSweep.Server.Operators;

namespace SeaSweep.Operators.Tests;

/// <summary>One headless Chromium (Debian's package) for the whole run; each test opens its own contexts.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    public const string ChromiumPath = "/usr/bin/chromium";

    public const string Missing =
        "Chromium is missing at /usr/bin/chromium: install Debian's chromium package (sudo apt-get install chromium; ./test.sh does it as root)";

    private IPlaywright? playwright;

    /// <summary>
    /// Stays null when Chromium is not installed. Tests check this and skip with the Missing text.
    /// </summary>
    public IBrowser? Browser { get; private set; }

    public async Task InitializeAsync()
    {
        // Returns without throwing, because an exception here would fail the tests of the
        // collection instead of letting them skip.
        if (!File.Exists(ChromiumPath)) return;
        Environment.SetEnvironmentVariable("PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD", "1");
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = ChromiumPath, Headless = true, Args = ["--no-sandbox"] });
    }

    public async Task DisposeAsync()
    {
        // Both may be null if nothing was started. The browser closes before the Playwright driver
        // it runs through.
        if (Browser is not null) await Browser.DisposeAsync();
        playwright?.Dispose();
    }
}

/// <summary>
/// Ties the name to the fixture. Test classes that carry this collection name share one
/// BrowserFixture, and xUnit does not run them in parallel with one another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "browser";
}

/// <summary>A real server on loopback with the console on, an editor and a viewer, and the browser to drive it.</summary>
public sealed class LiveConsole : IAsyncDisposable
{
    public const string EditorName = "erin";
    public const string ViewerName = "victor";
    public const string Password = "tide pools at dawn";

    /// <summary>
    /// The profiles opened by PageAsync, kept so that DisposeAsync can close them.
    /// </summary>
    private readonly List<IBrowserContext> contexts = [];

    private LiveConsole(TestServer server, IBrowser browser)
    {
        Server = server;
        Browser = browser;
    }

    public TestServer Server { get; }
    public IBrowser Browser { get; }
    /// <summary>
    /// Has no slash at the end, so paths are added with a leading one.
    /// </summary>
    public string Root => Server.BaseUrl + ConsoleSetup.Root;

    public static async Task<LiveConsole> StartAsync(BrowserFixture fixture, string backend = "sqlite",
        IReadOnlyDictionary<string, string?>? config = null, string? dataFolder = null, bool addOperators = true)
    {
        // Comes before the server is started, so a skipped test leaves nothing to clean up.
        Skip.If(fixture.Browser is null, BrowserFixture.Missing);
        var all = new Dictionary<string, string?>
        {
            ["SeaSweep:Operators:Enabled"] = "true",
            ["SeaSweep:Operators:SignInPermits"] = "1000",
        };
        // The caller's settings are written last and win: a SignInPermits of 3 replaces the 1000,
        // which is high enough to keep the limit out of the other tests' way.
        foreach (var (k, v) in config ?? new Dictionary<string, string?>()) all[k] = v;
        var server = await TestServer.StartAsync(backend, all, dataFolder: dataFolder);
        if (addOperators)
        {
            var accounts = server.Services.GetRequiredService<OperatorAccounts>();
            // AddAsync returns null on success, so anything else stops the test here. The accounts
            // are added through the server's own service, without using the console.
            Assert.Null(await accounts.AddAsync(EditorName, OperatorRoles.Editor, Password, default));
            Assert.Null(await accounts.AddAsync(ViewerName, OperatorRoles.Viewer, Password, default));
        }
        return new LiveConsole(server, fixture.Browser!);
    }

    /// <summary>A fresh browser profile (no cookies), in the given language.</summary>
    public async Task<IPage> PageAsync(string language = "en")
    {
        var context = await Browser.NewContextAsync(new()
        {
            ViewportSize = new() { Width = 1280, Height = 900 },
            Locale = language == "ko" ? "ko-KR" : "en-GB",
            ExtraHTTPHeaders = new Dictionary<string, string> { ["Accept-Language"] = language == "ko" ? "ko-KR,ko" : "en-GB,en" },
        });
        // Recorded before the page is opened, so the context is closed even if NewPageAsync fails.
        contexts.Add(context);
        return await context.NewPageAsync();
    }

    public async Task<IPage> SignedInAsync(string name = EditorName, string language = "en")
    {
        var page = await PageAsync(language);
        await SignInAsync(page, name, Password);
        // A failed sign-in stays on the sign-in address and is caught here. The trim accepts the
        // root with or without a slash at the end.
        Assert.Equal(Root, page.Url.TrimEnd('/'));
        return page;
    }

    /// <summary>
    /// Returns after a refused sign-in as well as a good one, so the caller has to check the page
    /// it ends on.
    /// </summary>
    public async Task SignInAsync(IPage page, string name, string password)
    {
        await page.GotoAsync(Root + "/sign-in");
        await page.FillAsync("#name", name);
        await page.FillAsync("#password", password);
        // The form's answer first, then the page it leads to.
        await page.RunAndWaitForResponseAsync(() => page.ClickAsync("button[type=submit].primary"),
            r => r.Request.Method == "POST" && r.Url.StartsWith(Root + "/sign-in", StringComparison.Ordinal));
        await page.WaitForLoadStateAsync(LoadState.DOMContentLoaded);
    }

    public async ValueTask DisposeAsync()
    {
        // Profiles first, so no page is still talking to the server when it stops.
        foreach (var c in contexts) await c.DisposeAsync();
        await Server.DisposeAsync();
    }
}

internal static class PageExtensions
{
    /// <summary>The text of the main content, as a reader sees it.</summary>
    public static Task<string> MainTextAsync(this IPage page) => page.Locator("main").InnerTextAsync();

    /// <summary>A POST from inside the page's own profile (its cookies), with the given form fields and nothing else.</summary>
    public static async Task<IAPIResponse> PostFormAsync(this IPage page, string url, IDictionary<string, string> fields)
    {
        var form = page.Context.APIRequest.CreateFormData();
        foreach (var (k, v) in fields) form.Set(k, v);
        // The context's APIRequest shares cookies with its pages. With MaxRedirects at 0 the first
        // answer comes back as it is, which lets tests assert a 302 and its location.
        return await page.Context.APIRequest.PostAsync(url, new() { Form = form, MaxRedirects = 0 });
    }

    /// <summary>The antiforgery token of the first form on the current page.</summary>
    public static Task<string> FormTokenAsync(this IPage page) =>
        page.Locator("input[name=__RequestVerificationToken]").First.GetAttributeAsync("value")!;
}

internal static class Api
{
    /// <summary>
    /// The titles as this player's token gets them, in the order the server sends them.
    /// </summary>
    public static async Task<List<string>> ArticleTitlesAsync(TestServer s, Player p)
    {
        var r = (await s.GetAsync("/article", p.Token)).AssertStatus(HttpStatusCode.OK);
        return r.Root.GetProperty("article_array").EnumerateArray().Select(a => a.GetProperty("title").GetString()!).ToList();
    }

    /// <summary>
    /// Asks for the top 50, so a player ranked below that would be missing from the result.
    /// </summary>
    public static async Task<List<(string? Nickname, int Total)>> RankingAsync(TestServer s, Player p)
    {
        var r = (await s.GetAsync("/trash/ranking", p.Token, ("top", "50"))).AssertStatus(HttpStatusCode.OK);
        return r.Root.GetProperty("ranking_array").EnumerateArray()
            .Select(a => (a.GetProperty("nickname").GetString(), a.GetProperty("total_amount").GetInt32())).ToList();
    }

    public static async Task<int> WorldTotalAsync(TestServer s, Player p) =>
        (await s.GetAsync("/trash/all", p.Token)).AssertStatus(HttpStatusCode.OK).Root.GetProperty("trash_world_bucket_amount").GetInt32();
}
