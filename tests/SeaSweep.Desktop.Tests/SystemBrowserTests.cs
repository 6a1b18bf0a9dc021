/*
 * Follows a web link from the game to the system's opener program, and back as a report when it
 * could not be opened. OpenerPath makes a temporary folder that stands as the whole search path,
 * so each test chooses how the opener behaves and the machine's own is not used.
 * SystemBrowserTests drives SystemBrowser directly. KakaoAddressTests sends the same report
 * through a running game, up to the notice that shows the address.
 */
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
    public string Folder { get; } = Directory.CreateTempSubdirectory("seasweep-path-").FullName;
    public string ArgumentsFile => Path.Combine(Folder, "arguments");

    public static OpenerPath Empty() => new();

    /// <summary>An opener that ends with this exit code, after writing each argument on a line of its own.</summary>
    public static OpenerPath Ending(int exitCode)
    {
        var p = new OpenerPath();
        var script = Path.Combine(p.Folder, SystemBrowser.OpenerName);
        // Arguments are written before the exit, so a failing opener leaves its record too. With
        // one argument per line, a link split in two would show as two lines.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{p.ArgumentsFile}'\nexit {exitCode}\n");
        // FindOpener passes over a script without the execute bit, so it has to be set here.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return p;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class SystemBrowserTests
{
    /// <summary>
    /// Bounds the wait for the opener, so one that hangs fails the test with a timeout instead of
    /// stalling the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Opens the link and gives back what was reported as not opened, once the opener has ended.</summary>
    private static async Task<List<string>> Outcome(OpenerPath path, string url)
    {
        var reported = new List<string>();
        // The report may come from another thread, hence the lock; the list is read only after
        // OpenAsync has finished.
        await new SystemBrowser(u => { lock (reported) reported.Add(u); }, path.Folder).OpenAsync(url).WaitAsync(Limit);
        return reported;
    }

    [Fact]
    public async Task WithoutAnOpenerOnThePathTheLinkIsReportedAtOnce()
    {
        using var path = OpenerPath.Empty();
        const string url = "https://www.instagram.com/seasweep/";
        var reported = new List<string>();
        var browser = new SystemBrowser(reported.Add, path.Folder);
        Assert.Null(browser.FindOpener());
        // Nothing is awaited before the list is read, so with no opener the report has to be made
        // before Open returns.
        browser.Open(url);
        Assert.Equal([url], reported);
        Assert.Equal([url], await Outcome(path, url));
    }

    [Fact]
    public async Task AnOpenerThatFailsReportsTheLinkAndOneThatSucceedsDoesNot()
    {
        // The space and the command substitution would betray a link that was split or passed
        // through a shell. Uri escapes the space, so the opener is expected to receive "a%20page".
        const string url = "https://example.org/a page?q=1&x=$(touch /tmp/never)";
        using (var failing = OpenerPath.Ending(3))
        {
            Assert.Equal([new Uri(url).AbsoluteUri], await Outcome(failing, url));
            Assert.Equal([new Uri(url).AbsoluteUri], File.ReadAllLines(failing.ArgumentsFile));
        }
        using var working = OpenerPath.Ending(0);
        var browser = new SystemBrowser(_ => { }, working.Folder);
        Assert.Equal(Path.Combine(working.Folder, SystemBrowser.OpenerName), browser.FindOpener());
        Assert.Empty(await Outcome(working, url));
        // The link reached the opener whole, as one argument, and no shell ran any part of it.
        Assert.Equal([new Uri(url).AbsoluteUri], File.ReadAllLines(working.ArgumentsFile));
        Assert.False(File.Exists("/tmp/never"));
    }

    [SkippableFact]
    public void AnOpenerThatCannotBeRunIsPassedOverAndAnythingButAWebLinkIsRefused()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no execute bit");
        using var path = OpenerPath.Ending(0);
        // The file stays in place and only loses its execute bit, so the test shows that existing
        // is not enough for FindOpener.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(path.Folder, SystemBrowser.OpenerName), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var reported = new List<string>();
        var browser = new SystemBrowser(reported.Add, path.Folder);
        Assert.Null(browser.FindOpener());
        browser.Open("https://example.org/");
        Assert.Equal(["https://example.org/"], reported);

        // None of these is an absolute web address. They are dropped without a report, unlike a
        // good link that finds no opener, so the list keeps its single entry.
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "/info", "" }) browser.Open(bad);
        Assert.Equal(["https://example.org/"], reported);
        Assert.False(File.Exists(path.ArgumentsFile));
    }
}

/// <summary>The Kakao sign-in with no browser to open its page: the login screen shows the page's address to copy.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class KakaoAddressTests
{
    [Theory]
    [InlineData("no opener")]
    [InlineData("failing opener")]
    public void TheKakaoPageThatNoBrowserOpensShowsItsAddressWithTheCopyButton(string which)
    {
        // The two cases report at different moments: with no opener during the call to Open, with
        // a failing one only after its process has ended with code 4.
        using var path = which == "no opener" ? OpenerPath.Empty() : OpenerPath.Ending(4);
        using var game = new LiveGame();
        var runtime = game.Runtime;
        // The report can arrive outside the game's thread, so it is posted to the main thread
        // before it touches the game.
        var browser = new SystemBrowser(url => runtime.MainThread.Post(_ => runtime.App.ReportUrlNotOpened(url), null), path.Folder);
        // The page factory uses the browser made above, so it has to be installed before the
        // sign-in button is pressed.
        SeaSweep.Game.Platform.Accounts.PlatformServices.Install(new LocalProfileSignIn(game.DataDir), new LocalAuthSdk(), new DeviceTokenPush(game.DataDir),
            () => new LoopbackWebPage(browser.Open));
        var copied = new List<string>();
        runtime.App.ClipboardWriter = copied.Add;

        // The button is pressed only once the version check is through and it accepts input.
        Assert.True(SeaSweep.Game.Automation.StepHarness.PumpUntil(runtime, () => GameObject.FindObjectOfType<Login>() is { VersionCheck: true, BtnKakaoLogin.Interactable: true }, 30));
        var login = GameObject.FindObjectOfType<Login>()!;
        var notice = GameObject.FindObjectOfType<LinkNotice>()!;
        Assert.False(notice.IsShowing);
        Press(runtime, login.BtnKakaoLogin!);

        Assert.True(SeaSweep.Game.Automation.StepHarness.PumpUntil(runtime, () => notice.IsShowing, 30), "the notice came up");
        var address = notice.TxtAddress!.Value;
        Assert.StartsWith(Url.Instance.BaseUrl + "/kakao/login?", address);
        // The redirect address is a query value and so appears percent-encoded. The comparison
        // stops at the colon because the test does not know the port that follows.
        Assert.Contains("redirect_uri=" + Uri.EscapeDataString("http://127.0.0.1:"), address);
        Assert.Contains("&state=", address);
        Press(runtime, notice.BtnCopy!);
        Assert.Equal([address], copied);
    }

    /// <summary>
    /// Clicks the middle of the button, held down for one frame and released in the next, so the
    /// game sees both states. The button needs a screen rectangle by then, or reading Value throws.
    /// </summary>
    private static void Press(Runtime runtime, Button button)
    {
        var r = button.GetComponent<Widget>()!.ScreenRect()!.Value;
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        runtime.Input.SetMouse(at, true);
        runtime.Step(1f / 60f);
        runtime.Input.SetMouse(at, false);
        runtime.Step(1f / 60f);
    }
}
