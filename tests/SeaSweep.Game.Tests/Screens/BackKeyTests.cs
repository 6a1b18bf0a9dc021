using SeaSweep.Game.Environment;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;
using SeaSweep.Game.Tests.Net;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>Escape, the desktop's back key, on the real scenes: it closes what lies on top and nothing else.</summary>
public class BackKeyTests
{
    private static ViewController View() => GameObject.FindObjectOfType<ViewController>()!;

    /// <summary>One press and release of Escape, as the window delivers it.</summary>
    private static void Escape(GameWorld w)
    {
        w.runtime.input.PressKey(Key.Escape);
        w.Frames(1);
        w.runtime.input.ReleaseKey(Key.Escape);
        w.Frames(1);
    }

    private static float CameraX(ViewController v) => v.UICamera!.transform.position.X;

    /// <summary>Opens a popup of the sea scene the way the game does and gives it back.</summary>
    private static GameObject Open(Loop loop, string popup)
    {
        var p = loop.popups;
        var v = View();
        switch (popup)
        {
            case "machine": p.OpenFirstMachinePopup(); return p.firstMachinePopup!;
            case "result": p.secondMachinePopup!.SetActive(true); return p.secondMachinePopup;
            case "skip result": p.skipMachinePopup!.SetActive(true); return p.skipMachinePopup;
            case "chest":
                var chest = GameObject.FindObjectOfType<SeaSweep.Game.Play.TreasureChest>()!;
                chest.tresurePopup!.SetActive(true);
                return chest.tresurePopup;
            case "mission complete": p.OpenMissionCompletePopUp(); return p.missionCompletePopup!;
            case "found":
                loop.collection.getCollectionPopup!.SetActive(true);
                return loop.collection.getCollectionPopup;
            case "mail": p.OpenFirstMailPopUp(); return p.firstMailPopup!;
            case "goal reached": v.todayClearPopUp!.SetActive(true); return v.todayClearPopUp;
            case "photo":
                var shot = GameObject.FindObjectOfType<InGameScreenShot>()!;
                shot.uIScreenShotPopUp!.SetActive(true);
                return shot.uIScreenShotPopUp;
            default: throw new ArgumentOutOfRangeException(nameof(popup), popup, "no such popup");
        }
    }

    /// <summary>The sea scene of a signed-in player on the real server, so every report it makes lands.</summary>
    private static Loop Sea(GameWorld w, LiveServer server, string player)
    {
        server.SignIn(w, player, "Sailor");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        server.Settle(w);
        var loop = new Loop(w);
        server.Settle(w);
        return loop;
    }

    [Theory]
    [InlineData("machine", ViewController.SeaButton)]
    [InlineData("result", ViewController.SeaButton)]
    [InlineData("skip result", ViewController.SeaButton)]
    [InlineData("chest", ViewController.SeaButton)]
    [InlineData("found", ViewController.SeaButton)]
    [InlineData("mail", ViewController.SeaButton)]
    [InlineData("goal reached", ViewController.SeaButton)]
    [InlineData("photo", ViewController.SeaButton)]
    [InlineData("mission complete", 1)]
    [InlineData("goal reached", 3)]
    public void Escape_closes_the_open_popup_and_nothing_beneath(string popup, int page)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        var loop = Sea(w, server, "back-" + popup.Replace(' ', '-') + "-" + page);
        var v = View();
        if (page != ViewController.SeaButton)
        {
            w.Click(v.btnlist[page]!.GetComponent<Widget>()!);
            w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        }
        var open = Open(loop, popup);
        server.Settle(w);
        w.Frames(1);
        Assert.True(open.activeSelf);
        var shield = v.trashShield!.activeSelf;

        Escape(w);
        server.Settle(w);
        Assert.False(open.activeSelf, $"the {popup} popup closed");
        Assert.False(w.runtime.app.quitRequested, "the same press did not quit the game");
        // The mail holds the shield while it is open and gives it back as it closes; the rest leave it.
        Assert.Equal(popup != "mail" && shield, v.trashShield.activeSelf);
        Assert.Equal(ViewController.TargetX(page), CameraX(v), 3);
        Assert.True(v.buttonMarks[ViewController.MarkOf(page)]!.activeSelf);
        Assert.Null(w.runtime.backKey.Topmost());

        // With nothing left open, the strip's own back key: a side page slides home, the sea asks, then quits.
        Escape(w);
        if (page != ViewController.SeaButton)
        {
            w.Seconds(ViewController.PageSlideSeconds + 0.05f);
            Assert.Equal(0f, CameraX(v), 3);
            Assert.False(v.isAskingToQuit);
            Escape(w);
        }
        Assert.True(v.isAskingToQuit);
        Assert.False(w.runtime.app.quitRequested);
        Escape(w);
        Assert.True(w.runtime.app.quitRequested);
    }

    [Fact]
    public void Two_popups_open_close_one_per_press_from_the_top()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var p = loop.popups;
        p.OpenFirstMailPopUp();
        p.OpenSecondMailPopUp();
        p.OpenDeleteMailPopUp();
        w.Frames(1);

        Escape(w);
        Assert.False(p.deleteMailPopup!.activeSelf);
        Assert.True(p.secondMailPopup!.activeSelf);
        Assert.True(p.firstMailPopup!.activeSelf);
        Escape(w);
        Assert.False(p.secondMailPopup.activeSelf);
        Assert.True(p.firstMailPopup.activeSelf);
        Assert.True(p.trashShield!.activeSelf);
        Escape(w);
        Assert.False(p.firstMailPopup.activeSelf);
        Assert.False(p.trashShield.activeSelf);
        Assert.False(w.runtime.app.quitRequested);
    }

    [Fact]
    public void The_ad_over_the_machine_closes_first_and_early_so_it_earns_nothing()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Collect(3);
        Assert.True(w.runtime.RunUntil(() => loop.ads.RewardAdsBtn!.interactable, 200));
        loop.popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        var ads = HouseAds.Current!;
        Assert.True(ads.isShowing);
        w.Seconds(1f);

        Escape(w);
        Assert.False(ads.isShowing);
        Assert.Equal(0, SeaSweep.Game.Data.UserInfo.Instance.GetAds());
        Assert.True(loop.Shown(loop.popups.firstMachinePopup), "the machine beneath stays open");
        Assert.Equal(30, loop.info.garbageAmount);
        Escape(w);
        Assert.False(loop.Shown(loop.popups.firstMachinePopup));
        Assert.False(w.runtime.app.quitRequested);
    }

    [Fact]
    public void A_marked_button_that_cannot_be_pressed_is_passed_over_for_the_popup_beneath()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        loop.popups.OpenFirstMachinePopup();
        v.todayClearPopUp!.SetActive(true);
        // The celebration's close is switched off: the press goes to the machine beneath it.
        var clearClose = v.todayClearPopUp.GetComponentsInChildren<BackButton>(includeInactive: true).Single().Target!;
        clearClose.interactable = false;
        w.Frames(1);

        Escape(w);
        Assert.True(v.todayClearPopUp.activeSelf);
        Assert.False(loop.popups.firstMachinePopup!.activeSelf);
        clearClose.interactable = true;
        Escape(w);
        Assert.False(v.todayClearPopUp.activeSelf);
        Assert.False(w.runtime.app.quitRequested);
    }

    [Fact]
    public void The_no_connection_notice_cannot_be_dismissed_and_keeps_the_back_key_from_what_lies_beneath()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.popups.OpenFirstMachinePopup();
        // Where it still shows (a player who cannot be let in), nothing else answers the back key.
        ServerConnect.Channel.ShowUnconnectedPopup();
        w.Frames(1);
        var notice = GameObject.Find("unconnect_pop")!;
        // It lies over the machine, and the back key stops at it.
        Assert.Same(notice.GetComponent<BackKeyBarrier>(), w.runtime.backKey.Topmost());

        Escape(w);
        Escape(w);
        Assert.True(notice.activeSelf);
        Assert.True(loop.popups.firstMachinePopup!.activeSelf);
        Assert.False(w.runtime.app.quitRequested);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Escape_on_a_page_of_the_strip_goes_back_to_the_sea_and_only_the_next_press_asks_to_quit(int button)
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        w.Click(v.btnlist[button]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.Equal(ViewController.TargetX(button), CameraX(v), 3);

        Escape(w);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.Equal(0f, CameraX(v), 3);
        Assert.False(v.trashShield!.activeSelf);
        Assert.True(v.buttonMarks[ViewController.SeaButton]!.activeSelf);
        Assert.False(w.runtime.app.quitRequested);
        Escape(w);
        Assert.True(v.isAskingToQuit);
        Assert.False(w.runtime.app.quitRequested);
        Escape(w);
        Assert.True(w.runtime.app.quitRequested);
    }

    public static TheoryData<string> SettingsPopups => new() { "nickname", "language", "questions" };

    [Theory]
    [MemberData(nameof(SettingsPopups))]
    public void A_settings_popup_closes_first_and_leaves_the_page_open(string which)
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        var s = GameObject.FindObjectOfType<Setting>()!;
        w.Click(v.btnlist[4]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        var popup = which switch
        {
            "nickname" => s.popupNicknameChange!,
            "language" => s.setLangPopUp!,
            _ => s.Questions!,
        };
        popup.SetActive(true);
        w.Frames(1);

        Escape(w);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.False(popup.activeSelf);
        Assert.Equal(ViewController.TargetX(4), CameraX(v), 3);
        Assert.True(v.trashShield!.activeSelf);
        Escape(w);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.Equal(0f, CameraX(v), 3);
        Assert.False(w.runtime.app.quitRequested);
    }

    [Fact]
    public void The_ranking_closes_with_its_rows_and_hands_the_shield_back()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        var loop = Sea(w, server, "back-ranking");
        LiveServer.Wait(w, ServerConnect.Request("POST", Url.Name.Trash, new FieldMap
        {
            { "user_no", SeaSweep.Game.Data.UserInfo.Instance.user_no! }, { "today_amount", "120" },
        }));
        var p = loop.popups;
        p.OpenRankingPopUp();
        server.Settle(w);
        w.Frames(1);
        Assert.True(p.rankingPopup!.activeSelf);
        Assert.NotEmpty(p.rankingScroll!.transform.Children);

        Escape(w);
        Assert.False(p.rankingPopup.activeSelf);
        Assert.False(p.trashShield!.activeSelf);
        w.Frames(1);
        Assert.Empty(p.rankingScroll.transform.Children);
        Assert.False(w.runtime.app.quitRequested);
    }

    [Fact]
    public void In_the_sky_the_back_key_heads_down_after_closing_the_picture_and_never_quits_on_the_way()
    {
        using var w = new GameWorld();
        new Loop(w);
        var ui = GameObject.FindObjectOfType<UiGame>()!;
        w.Click(ui.btnOnSkyView!.GetComponent<Widget>()!);
        Assert.True(ui.inSkyView);
        // On the way up there is no way back yet, and the sea beneath must not quit.
        w.Seconds(0.5f);
        Escape(w);
        Assert.False(w.runtime.app.quitRequested);
        Assert.True(ui.inSkyView);
        Assert.True(w.runtime.RunUntil(() => ui.btnOnInGameView!.gameObject.activeSelf, 600));

        ui.ShowPicture(new RgbImage(4, 4, new byte[4 * 4 * 3]));
        w.Frames(1);
        Escape(w);
        Assert.False(ui.UiScreenPopup!.activeSelf, "the picture closed first");
        Assert.True(ui.btnOnInGameView!.gameObject.activeSelf, "still in the sky");

        Escape(w);
        Assert.False(ui.btnOnInGameView.gameObject.activeSelf);
        Escape(w);
        Assert.False(w.runtime.app.quitRequested, "nothing quits while the camera comes down");
        Assert.True(w.runtime.RunUntil(() => !ui.inSkyView, 600));
        Assert.True(ui.Canvas!.activeSelf);
        Escape(w);
        Assert.True(View().isAskingToQuit, "back on the sea the key asks again");
        Escape(w);
        Assert.True(w.runtime.app.quitRequested, "and quits at the second press");
    }

    [Fact]
    public void The_titles_nickname_popup_closes_and_the_pages_stay()
    {
        using var w = new GameWorld();
        w.Load("Title");
        w.Frames(1);
        var t = GameObject.FindObjectOfType<TitleMoving>()!;
        t.OpenNicknamePopup();
        w.Frames(1);

        Escape(w);
        Assert.False(t.popupNicknameChange!.activeSelf);
        Assert.All(t.titles, page => Assert.True(page!.activeSelf));
        Escape(w);
        Assert.All(t.titles, page => Assert.True(page!.activeSelf));
        Assert.False(w.runtime.app.quitRequested);
    }

    [Fact]
    public void The_terms_are_never_accepted_by_the_back_key()
    {
        using var w = new GameWorld();
        w.Load("Login");
        w.Frames(1);
        var terms = GameObject.FindObjectOfType<LoginPopUp>()!;
        var accepted = 0;
        terms.OnCompleteLogin += () => accepted++;
        terms.OpenLogin();
        w.Frames(1);

        Escape(w);
        Assert.True(terms.termsPopUp!.activeSelf);
        Assert.Equal(0, accepted);
    }

    [Fact]
    public void The_tutorials_machine_popups_are_not_dismissed_by_the_back_key()
    {
        using var w = new GameWorld();
        w.Load("Tutorial");
        w.Frames(1);
        var pop = GameObject.FindObjectOfType<TutorialPopUpControll>()!;
        pop.loadingPopup!.SetActive(false);
        pop.OpenFirstMachinePopup();
        w.Frames(1);
        // Its close is there but hidden: the tutorial leads on through its own steps.
        Assert.NotEmpty(pop.firstMachinePopup!.GetComponentsInChildren<BackButton>(includeInactive: true));

        Escape(w);
        Assert.True(pop.firstMachinePopup.activeSelf);
        pop.OpenSecondMachinePopup();
        w.Frames(1);
        Escape(w);
        Assert.True(pop.secondMachinePopup!.activeSelf);
        Assert.False(w.runtime.app.quitRequested);
    }

    private static readonly (string title, string ask, string quit, string stay)[] QuitWords =
    {
        ("게임 종료", "바다 청소를 마치고 게임을 끝낼까요?", "종료", "계속하기"),
        ("Quit the game", "Leave the sea and quit SeaSweep?", "Quit", "Keep playing"),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void On_the_sea_Escape_asks_in_the_players_language_and_the_quit_button_or_a_second_press_quits(int language)
    {
        foreach (var answer in new[] { "escape", "quit button" })
        {
            using var w = new GameWorld();
            new GameObject("LangManager").AddComponent<LangManager>(m => m.sceneTable = Resources.Load<TextAsset>(SeaSweep.Game.Data.ContentResources.LangTable)).SetLangIndex(language);
            new Loop(w);
            w.Frames(1);
            var v = View();
            Assert.False(v.isAskingToQuit);

            Escape(w);
            Assert.True(v.isAskingToQuit);
            Assert.False(w.runtime.app.quitRequested, "one press only asks");
            var pop = v.quitPopup!;
            var words = QuitWords[language];
            var texts = pop.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();
            Assert.Contains(words.title, texts);
            Assert.Contains(words.ask, texts);
            Assert.Equal(words.quit, v.btnQuit!.GetComponentInChildren<Text>()!.text);
            Assert.Equal(words.stay, v.btnKeepPlaying!.GetComponentInChildren<Text>()!.text);
            // Its quit button is what the back key presses now.
            Assert.Same(v.btnQuit.GetComponent<BackButton>(), w.runtime.backKey.Topmost());

            if (answer == "escape") Escape(w);
            else w.Click(v.btnQuit.GetComponent<Widget>()!);
            Assert.True(w.runtime.app.quitRequested, answer);
        }
    }

    [Fact]
    public void Keep_playing_or_the_close_control_cancels_and_the_next_press_asks_again()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        foreach (var cancel in new[] { v.btnKeepPlaying!, v.quitPopup!.transform.Find("Panel")!.Find("Close")!.gameObject.GetComponent<Button>()! })
        {
            Escape(w);
            Assert.True(v.isAskingToQuit);
            w.Click(cancel.GetComponent<Widget>()!);
            w.Frames(1);
            Assert.False(v.isAskingToQuit);
            Assert.False(w.runtime.app.quitRequested);
        }
        // A popup opened on the sea closes first; the question comes only after it.
        loop.popups.OpenFirstMachinePopup();
        w.Frames(1);
        Escape(w);
        Assert.False(loop.popups.firstMachinePopup!.activeSelf);
        Assert.False(v.isAskingToQuit);
        Escape(w);
        Assert.True(v.isAskingToQuit);
        Escape(w);
        Assert.True(w.runtime.app.quitRequested);
    }

    [Fact]
    public void On_the_harness_a_tap_asks_keep_playing_stays_and_two_taps_quit()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        var asked = new SeaSweep.Game.Automation.StepHarness()
            .Tap("the back key", Key.Escape)
            .Until("the question", () => v.isAskingToQuit, 1f)
            .Click("keep playing", () => v.btnKeepPlaying)
            .Until("the question closed", () => !v.isAskingToQuit, 1f)
            .Wait(0.2f);
        Assert.True(asked.Run(w.runtime, 5f), asked.failure);
        Assert.False(w.runtime.app.quitRequested);

        var quit = new SeaSweep.Game.Automation.StepHarness()
            .Tap("the back key", Key.Escape)
            .Until("the question", () => v.isAskingToQuit, 1f)
            .Tap("the back key again", Key.Escape)
            .Until("the game quits", () => w.runtime.app.quitRequested, 1f);
        Assert.True(quit.Run(w.runtime, 5f), quit.failure);
        Assert.True(v.isQuit);
    }
}
