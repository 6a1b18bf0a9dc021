using SeaSweep.Game.Data;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>A link that no browser took: the notice shows its address, copies it, and answers the back key.</summary>
public class LinkNoticeTests
{
    private static readonly (string why, string copy, string copied)[] Words =
    {
        ("브라우저를 열 수 없어요. 주소를 복사해서 직접 열어 주세요.", "주소 복사", "복사했어요"),
        ("No web browser could be opened. Copy the address and open it yourself.", "Copy address", "Copied"),
    };

    private static LangManager Language(int index)
    {
        var m = new GameObject("LangManager").AddComponent<LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        m.SetLangIndex(index);
        return m;
    }

    /// <summary>A host whose browser never opens: every link comes back as not opened.</summary>
    private static void NoBrowser(GameWorld w) => w.runtime.app.urlOpener = url => w.runtime.app.ReportUrlNotOpened(url);

    private static void Escape(GameWorld w)
    {
        w.runtime.input.PressKey(Key.Escape);
        w.Frames(1);
        w.runtime.input.ReleaseKey(Key.Escape);
        w.Frames(1);
    }

    private static List<string> Shown(LinkNotice n) =>
        n.popup!.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled).Select(t => t.text).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_settings_link_without_a_browser_shows_its_address_and_the_copy_button_puts_it_on_the_clipboard(int language)
    {
        using var w = new GameWorld();
        Language(language);
        var notice = LinkNotice.Ensure();
        new Loop(w);
        NoBrowser(w);
        var copied = new List<string>();
        w.runtime.app.clipboardWriter = copied.Add;
        var v = GameObject.FindObjectOfType<ViewController>()!;
        w.Click(v.btnlist[4]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        var s = GameObject.FindObjectOfType<Setting>()!;
        Assert.False(notice.isShowing);

        w.Click(s.btnInstargarm!.GetComponent<Widget>()!);
        w.Frames(1);
        Assert.True(notice.isShowing);
        Assert.Equal(GameLinks.InstagramUrl, notice.txtAddress!.text);
        var words = Words[language];
        Assert.Contains(words.why, Shown(notice));
        Assert.Equal(words.copy, notice.btnCopy!.GetComponentInChildren<Text>()!.text);
        Assert.DoesNotContain(words.copied, Shown(notice));
        // It lies over the settings page: its close is what the back key reaches first.
        Assert.Same(notice.btnClose!.GetComponent<BackButton>(), w.runtime.backKey.Topmost());

        w.Click(notice.btnCopy.GetComponent<Widget>()!);
        Assert.Equal([GameLinks.InstagramUrl], copied);
        Assert.Equal(GameLinks.InstagramUrl, w.runtime.app.clipboardText);
        Assert.Contains(words.copied, Shown(notice));

        // A second link that fails replaces the address, not yet copied.
        w.Click(s.btnPoll!.GetComponent<Widget>()!);
        Assert.Equal(GameLinks.InstagramUrl, notice.txtAddress.text);   // the notice covers the page: the press never reached it
        notice.Show(GameLinks.PollUrl);
        w.Frames(1);
        Assert.Equal(GameLinks.PollUrl, notice.txtAddress.text);
        Assert.DoesNotContain(words.copied, Shown(notice));

        // Escape closes the notice alone; the page stays.
        Escape(w);
        Assert.False(notice.isShowing);
        Assert.Equal(ViewController.TargetX(4), v.UICamera!.transform.position.X, 3);
        Assert.False(w.runtime.app.quitRequested);
    }

    [Fact]
    public void A_link_that_opens_shows_nothing_and_a_notice_closes_with_its_button()
    {
        using var w = new GameWorld();
        var notice = LinkNotice.Ensure();
        new Loop(w);
        var opened = new List<string>();
        w.runtime.app.urlOpener = opened.Add;
        Application.OpenURL(GameLinks.CommunityUrl);
        w.Frames(2);
        Assert.Equal([GameLinks.CommunityUrl], opened);
        Assert.False(notice.isShowing);

        w.runtime.app.ReportUrlNotOpened(GameLinks.CommunityUrl);
        w.Frames(1);
        Assert.True(notice.isShowing);
        w.Click(notice.btnClose!.GetComponent<Widget>()!);
        Assert.False(notice.isShowing);
    }

    [Fact]
    public void The_notice_shows_on_the_login_screen_and_is_built_anew_for_the_next_scene()
    {
        using var w = new GameWorld();
        var notice = LinkNotice.Ensure();
        w.Load("Login");
        w.runtime.app.ReportUrlNotOpened("http://127.0.0.1:5080/kakao/login?redirect_uri=x&state=y");
        w.Frames(1);
        Assert.True(notice.isShowing);
        Assert.Equal("http://127.0.0.1:5080/kakao/login?redirect_uri=x&state=y", notice.txtAddress!.text);
        var first = notice.popup;

        new Loop(w);
        Assert.False(notice.isShowing, "the login screen's notice went with its scene");
        w.runtime.app.ReportUrlNotOpened(GameLinks.PollUrl);
        w.Frames(1);
        Assert.True(notice.isShowing);
        Assert.NotSame(first, notice.popup);
        Assert.Equal(GameLinks.PollUrl, notice.txtAddress.text);
    }
}
