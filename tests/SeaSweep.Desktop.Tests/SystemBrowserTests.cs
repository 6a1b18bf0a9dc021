using SeaSweep.Desktop.Platform;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Startup;

namespace SeaSweep.Desktop.Tests;

/// <summary>
/// A folder to stand as the whole search path, holding the opener a test wants: none, one that
/// fails as xdg-open does without a browser, or one that writes down the arguments it was given.
/// </summary>
public sealed class OpenerPath : IDisposable
{
    public string folder { get; } = Directory.CreateTempSubdirectory("seasweep-path-").FullName;
    public string argumentsFile => Path.Combine(folder, "arguments");

    public static OpenerPath Empty() => new();

    /// <summary>An opener that ends with this exit code, after writing each argument on a line of its own.</summary>
    public static OpenerPath Ending(int exitCode)
    {
        var p = new OpenerPath();
        var script = Path.Combine(p.folder, SystemBrowser.OpenerName);
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{p.argumentsFile}'\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return p;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

public class SystemBrowserTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Opens the link and gives back what was reported as not opened, once the opener has ended.</summary>
    private static async Task<List<string>> Outcome(OpenerPath path, string url)
    {
        var reported = new List<string>();
        await new SystemBrowser(u => { lock (reported) reported.Add(u); }, path.folder).OpenAsync(url).WaitAsync(Limit);
        return reported;
    }

    [Fact]
    public async Task Without_an_opener_on_the_path_the_link_is_reported_at_once()
    {
        using var path = OpenerPath.Empty();
        const string url = "https://www.instagram.com/seasweep/";
        var reported = new List<string>();
        var browser = new SystemBrowser(reported.Add, path.folder);
        Assert.Null(browser.FindOpener());
        browser.Open(url);
        Assert.Equal([url], reported);
        Assert.Equal([url], await Outcome(path, url));
    }

    [Fact]
    public async Task An_opener_that_fails_reports_the_link_and_one_that_succeeds_does_not()
    {
        const string url = "https://example.org/a page?q=1&x=$(touch /tmp/never)";
        using (var failing = OpenerPath.Ending(3))
        {
            Assert.Equal([new Uri(url).AbsoluteUri], await Outcome(failing, url));
            Assert.Equal([new Uri(url).AbsoluteUri], File.ReadAllLines(failing.argumentsFile));
        }
        using var working = OpenerPath.Ending(0);
        var browser = new SystemBrowser(_ => { }, working.folder);
        Assert.Equal(Path.Combine(working.folder, SystemBrowser.OpenerName), browser.FindOpener());
        Assert.Empty(await Outcome(working, url));
        // The link reached the opener whole, as one argument, and no shell ran any part of it.
        Assert.Equal([new Uri(url).AbsoluteUri], File.ReadAllLines(working.argumentsFile));
        Assert.False(File.Exists("/tmp/never"));
    }

    [SkippableFact]
    public void An_opener_that_cannot_be_run_is_passed_over_and_anything_but_a_web_link_is_refused()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no execute bit");
        using var path = OpenerPath.Ending(0);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(path.folder, SystemBrowser.OpenerName), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var reported = new List<string>();
        var browser = new SystemBrowser(reported.Add, path.folder);
        Assert.Null(browser.FindOpener());
        browser.Open("https://example.org/");
        Assert.Equal(["https://example.org/"], reported);

        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "/info", "" }) browser.Open(bad);
        Assert.Equal(["https://example.org/"], reported);
        Assert.False(File.Exists(path.argumentsFile));
    }
}

/// <summary>The Kakao sign-in with no browser to open its page: the login screen shows the page's address to copy.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class KakaoAddressTests
{
    [Theory]
    [InlineData("no opener")]
    [InlineData("failing opener")]
    public void The_kakao_page_that_no_browser_opens_shows_its_address_with_the_copy_button(string which)
    {
        using var path = which == "no opener" ? OpenerPath.Empty() : OpenerPath.Ending(4);
        using var game = new LiveGame();
        var runtime = game.runtime;
        var browser = new SystemBrowser(url => runtime.mainThread.Post(_ => runtime.app.ReportUrlNotOpened(url), null), path.folder);
        SeaSweep.Game.Platform.Accounts.PlatformServices.Install(new LocalProfileSignIn(game.dataDir), new LocalAuthSdk(), new DeviceTokenPush(game.dataDir),
            () => new LoopbackWebPage(browser.Open));
        var copied = new List<string>();
        runtime.app.clipboardWriter = copied.Add;

        Assert.True(SeaSweep.Game.Automation.StepHarness.PumpUntil(runtime, () => GameObject.FindObjectOfType<Login>() is { versionCheck: true, btnKakaoLogin.interactable: true }, 30));
        var login = GameObject.FindObjectOfType<Login>()!;
        var notice = GameObject.FindObjectOfType<LinkNotice>()!;
        Assert.False(notice.isShowing);
        Press(runtime, login.btnKakaoLogin!);

        Assert.True(SeaSweep.Game.Automation.StepHarness.PumpUntil(runtime, () => notice.isShowing, 30), "the notice came up");
        var address = notice.txtAddress!.text;
        Assert.StartsWith(Url.Name.baseUrl + "/kakao/login?", address);
        Assert.Contains("redirect_uri=" + Uri.EscapeDataString("http://127.0.0.1:"), address);
        Assert.Contains("&state=", address);
        Press(runtime, notice.btnCopy!);
        Assert.Equal([address], copied);
    }

    private static void Press(Runtime runtime, Button button)
    {
        var r = button.GetComponent<Widget>()!.ScreenRect()!.Value;
        var at = new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2);
        runtime.input.SetMouse(at, true);
        runtime.Step(1f / 60f);
        runtime.input.SetMouse(at, false);
        runtime.Step(1f / 60f);
    }
}
