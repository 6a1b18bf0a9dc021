/*
 * Checks the notice that appears when a link could not be opened, using a GameWorld whose browser
 * and clipboard are replaced by delegates. LinkNotice.Ensure runs before the scene loads, and the
 * same notice object is then used across scenes. A failed link comes back through
 * ReportUrlNotOpened, and after one more frame the popup holds the address. From there the tests
 * press the copy and close buttons or the back key and read what is left on screen.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>A link that no browser took: the notice shows its address, copies it, and answers the back key.</summary>
public class LinkNoticeTests
{
    /// <summary>
    /// The position in this array is the language index given to SetLangIndex: 0 picks the Korean
    /// row, 1 the English one. Reordering the rows would break the theory.
    /// </summary>
    private static readonly (string why, string copy, string copied)[] Words =
    {
        ("브라우저를 열 수 없어요. 주소를 복사해서 직접 열어 주세요.", "주소 복사", "복사했어요"),
        ("No web browser could be opened. Copy the address and open it yourself.", "Copy address", "Copied"),
    };

    private static LangManager Language(int index)
    {
        var m = new GameObject("LangManager").AddComponent<LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        m.SetLangIndex(index);
        return m;
    }

    /// <summary>A host whose browser never opens: every link comes back as not opened.</summary>
    private static void NoBrowser(GameWorld w) => w.Runtime.App.UrlOpener = url => w.Runtime.App.ReportUrlNotOpened(url);

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the key go down and come
    /// up, and it is no longer held when the helper returns.
    /// </summary>
    private static void Escape(GameWorld w)
    {
        w.Runtime.Input.PressKey(Key.Escape);
        w.Frames(1);
        w.Runtime.Input.ReleaseKey(Key.Escape);
        w.Frames(1);
    }

    /// <summary>
    /// Hidden labels are left out, so a text counts only while the player could see it. Popup must
    /// already exist, which holds once the notice has been shown.
    /// </summary>
    private static List<string> Shown(LinkNotice n) =>
        n.Popup!.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Value).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ASettingsLinkWithoutABrowserShowsItsAddressAndTheCopyButtonPutsItOnTheClipboard(int language)
    {
        using var w = new GameWorld();
        Language(language);
        var notice = LinkNotice.Ensure();
        new Loop(w);
        NoBrowser(w);
        var copied = new List<string>();
        w.Runtime.App.ClipboardWriter = copied.Add;
        var v = GameObject.FindObjectOfType<ViewController>()!;
        w.Click(v.Btnlist[4]!.GetComponent<Widget>()!);
        // The page slides in over PageSlideSeconds; the extra 0.05 seconds makes sure the slide
        // has ended before its buttons are pressed.
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        var s = GameObject.FindObjectOfType<Setting>()!;
        Assert.False(notice.IsShowing);

        w.Click(s.BtnInstagram!.GetComponent<Widget>()!);
        w.Frames(1);
        Assert.True(notice.IsShowing);
        Assert.Equal(GameLinks.InstagramUrl, notice.TxtAddress!.Value);
        var words = Words[language];
        Assert.Contains(words.why, Shown(notice));
        Assert.Equal(words.copy, notice.BtnCopy!.GetComponentInChildren<Text>()!.Value);
        Assert.DoesNotContain(words.copied, Shown(notice));
        // It lies over the settings page: its close is what the back key reaches first.
        Assert.Same(notice.BtnClose!.GetComponent<BackButton>(), w.Runtime.BackKey.Topmost());

        w.Click(notice.BtnCopy.GetComponent<Widget>()!);
        // Comparing the whole list also proves that one press writes to the clipboard exactly
        // once.
        Assert.Equal([GameLinks.InstagramUrl], copied);
        Assert.Equal(GameLinks.InstagramUrl, w.Runtime.App.ClipboardText);
        Assert.Contains(words.copied, Shown(notice));

        // A second link that fails replaces the address, not yet copied.
        w.Click(s.BtnPoll!.GetComponent<Widget>()!);
        Assert.Equal(GameLinks.InstagramUrl, notice.TxtAddress.Value);   // the notice covers the page: the press never reached it
        // Show is called directly because the open notice blocks the page's buttons. It must
        // replace the address and take back the copied message, which belonged to the previous
        // link.
        notice.Show(GameLinks.PollUrl);
        w.Frames(1);
        Assert.Equal(GameLinks.PollUrl, notice.TxtAddress.Value);
        Assert.DoesNotContain(words.copied, Shown(notice));

        // Escape closes the notice alone; the page stays.
        Escape(w);
        Assert.False(notice.IsShowing);
        // The camera still stands at page 4, compared to three decimals, so the key press did not
        // also leave the settings page.
        Assert.Equal(ViewController.TargetX(4), v.UICamera!.Transform.Position.X, 3);
        Assert.False(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void ALinkThatOpensShowsNothingAndANoticeClosesWithItsButton()
    {
        using var w = new GameWorld();
        var notice = LinkNotice.Ensure();
        new Loop(w);
        var opened = new List<string>();
        // This opener only records the address and reports no failure, so the notice has no reason
        // to appear.
        w.Runtime.App.UrlOpener = opened.Add;
        Application.OpenURL(GameLinks.CommunityUrl);
        w.Frames(2);
        Assert.Equal([GameLinks.CommunityUrl], opened);
        Assert.False(notice.IsShowing);

        w.Runtime.App.ReportUrlNotOpened(GameLinks.CommunityUrl);
        w.Frames(1);
        Assert.True(notice.IsShowing);
        w.Click(notice.BtnClose!.GetComponent<Widget>()!);
        Assert.False(notice.IsShowing);
    }

    [Fact]
    public void TheNoticeShowsOnTheLoginScreenAndIsBuiltAnewForTheNextScene()
    {
        using var w = new GameWorld();
        var notice = LinkNotice.Ensure();
        w.Load("Login");
        w.Runtime.App.ReportUrlNotOpened("http://127.0.0.1:5080/kakao/login?redirect_uri=x&state=y");
        w.Frames(1);
        Assert.True(notice.IsShowing);
        Assert.Equal("http://127.0.0.1:5080/kakao/login?redirect_uri=x&state=y", notice.TxtAddress!.Value);
        // Kept to show later that the popup was built again: the notice object stays the same
        // while its Popup belongs to the scene.
        var first = notice.Popup;

        new Loop(w);
        Assert.False(notice.IsShowing, "the login screen's notice went with its scene");
        w.Runtime.App.ReportUrlNotOpened(GameLinks.PollUrl);
        w.Frames(1);
        Assert.True(notice.IsShowing);
        Assert.NotSame(first, notice.Popup);
        Assert.Equal(GameLinks.PollUrl, notice.TxtAddress.Value);
    }
}
