/*
 * Sends Escape through the running game's input and checks what answers it on the sea, its side
 * pages, the sky view, the title, the login and the tutorial. Popups offer BackButton marks and
 * the no-connection notice a BackKeyBarrier, and Runtime.BackKey.Topmost tells which of them would
 * take the next press. When none does, a side page slides home, and the sea first asks and quits
 * only on a further press. Open and Sea prepare popups and signed-in scenes, while Loop or Load
 * must build a scene before View can find its controller. Tests that slide a page let the slide
 * finish before they read the camera.
 */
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
    /// <summary>
    /// Searches the current scene on each call, so it is used only after a sea scene has been
    /// built.
    /// </summary>
    private static ViewController View() => GameObject.FindObjectOfType<ViewController>()!;

    /// <summary>One press and release of Escape, as the window delivers it.</summary>
    private static void Escape(GameWorld w)
    {
        // Press and release each get their own frame, so two calls in a row count as two separate
        // presses.
        w.Runtime.Input.PressKey(Key.Escape);
        w.Frames(1);
        w.Runtime.Input.ReleaseKey(Key.Escape);
        w.Frames(1);
    }

    /// <summary>
    /// The pages lie side by side and the camera moves between them, so its X tells which one is
    /// shown: 0 is the sea, TargetX(page) any other.
    /// </summary>
    private static float CameraX(ViewController v) => v.UICamera!.Transform.Position.X;

    /// <summary>Opens a popup of the sea scene the way the game does and gives it back.</summary>
    private static GameObject Open(Loop loop, string popup)
    {
        var p = loop.Popups;
        var v = View();
        // Cases that call an Open method run its other steps too, such as the mail taking the
        // shield. Cases that call SetActive only show the object.
        switch (popup)
        {
            case "machine": p.OpenFirstMachinePopup(); return p.FirstMachinePopup!;
            case "result": p.SecondMachinePopup!.SetActive(true); return p.SecondMachinePopup;
            case "skip result": p.SkipMachinePopup!.SetActive(true); return p.SkipMachinePopup;
            case "chest":
                var chest = GameObject.FindObjectOfType<SeaSweep.Game.Play.TreasureChest>()!;
                chest.TreasurePopup!.SetActive(true);
                return chest.TreasurePopup;
            case "mission complete": p.OpenMissionCompletePopUp(); return p.MissionCompletePopup!;
            case "found":
                loop.Collection.GetCollectionPopup!.SetActive(true);
                return loop.Collection.GetCollectionPopup;
            case "mail": p.OpenFirstMailPopUp(); return p.FirstMailPopup!;
            case "goal reached": v.TodayClearPopUp!.SetActive(true); return v.TodayClearPopUp;
            case "photo":
                var shot = GameObject.FindObjectOfType<InGameScreenShot>()!;
                shot.UIScreenShotPopUp!.SetActive(true);
                return shot.UIScreenShotPopUp;
            // A misspelt row fails here, before any key is pressed.
            default: throw new ArgumentOutOfRangeException(nameof(popup), popup, "no such popup");
        }
    }

    /// <summary>The sea scene of a signed-in player on the real server, so every report it makes lands.</summary>
    private static Loop Sea(GameWorld w, LiveServer server, string player)
    {
        server.SignIn(w, player, "Sailor");
        // The user's data is awaited before Loop builds the scene, so the scene starts from an
        // answered sign-in. The second Settle is for the calls that building the scene sets off.
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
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
    public void EscapeClosesTheOpenPopupAndNothingBeneath(string popup, int page)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        // The page is part of the player's name because "goal reached" runs on two pages; without
        // it both rows would share one player.
        var loop = Sea(w, server, "back-" + popup.Replace(' ', '-') + "-" + page);
        var v = View();
        if (page != ViewController.SeaButton)
        {
            w.Click(v.Btnlist[page]!.GetComponent<Widget>()!);
            // The extra 0.05 seconds carries the camera past the end of its slide, so that its
            // position can be compared to three decimals.
            w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        }
        var open = Open(loop, popup);
        server.Settle(w);
        w.Frames(1);
        Assert.True(open.ActiveSelf);
        // Read before the press, because the shield's expected state afterwards depends on it: the
        // mail must end with it off, and the other popups must leave it as it was.
        var shield = v.TrashShield!.ActiveSelf;

        Escape(w);
        server.Settle(w);
        Assert.False(open.ActiveSelf, $"the {popup} popup closed");
        Assert.False(w.Runtime.App.QuitRequested, "the same press did not quit the game");
        // The mail holds the shield while it is open and gives it back as it closes; the rest leave it.
        Assert.Equal(popup != "mail" && shield, v.TrashShield.ActiveSelf);
        // Page and menu mark are unchanged, so the press was used up by the popup and did not also
        // reach the strip.
        Assert.Equal(ViewController.TargetX(page), CameraX(v), 3);
        Assert.True(v.ButtonMarks[ViewController.MarkOf(page)]!.ActiveSelf);
        // Nothing is left to take the key, so the next press falls to the view controller.
        Assert.Null(w.Runtime.BackKey.Topmost());

        // With nothing left open, the strip's own back key: a side page slides home, the sea asks, then quits.
        Escape(w);
        // A side page needs one press more than the sea: one to slide home, one to ask, one to
        // quit.
        if (page != ViewController.SeaButton)
        {
            w.Seconds(ViewController.PageSlideSeconds + 0.05f);
            Assert.Equal(0f, CameraX(v), 3);
            Assert.False(v.IsAskingToQuit);
            Escape(w);
        }
        Assert.True(v.IsAskingToQuit);
        Assert.False(w.Runtime.App.QuitRequested);
        Escape(w);
        Assert.True(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void TwoPopupsOpenCloseOnePerPressFromTheTop()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var p = loop.Popups;
        // Each mail popup is opened over the one before, so the presses must close them in reverse
        // order. The shield belongs to the first and stays until that one closes.
        p.OpenFirstMailPopUp();
        p.OpenSecondMailPopUp();
        p.OpenDeleteMailPopUp();
        w.Frames(1);

        Escape(w);
        Assert.False(p.DeleteMailPopup!.ActiveSelf);
        Assert.True(p.SecondMailPopup!.ActiveSelf);
        Assert.True(p.FirstMailPopup!.ActiveSelf);
        Escape(w);
        Assert.False(p.SecondMailPopup.ActiveSelf);
        Assert.True(p.FirstMailPopup.ActiveSelf);
        Assert.True(p.TrashShield!.ActiveSelf);
        Escape(w);
        Assert.False(p.FirstMailPopup.ActiveSelf);
        Assert.False(p.TrashShield.ActiveSelf);
        Assert.False(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void TheAdOverTheMachineClosesFirstAndEarlySoItEarnsNothing()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        // Three pieces of ten fill the hold to 30; the same 30 at the end shows that the
        // broken-off ad processed nothing.
        loop.Collect(3);
        // The reward button can be pressed only once an ad is ready, so the click below would do
        // nothing without this wait.
        Assert.True(w.Runtime.RunUntil(() => loop.Ads.RewardAdsBtn!.Interactable, 200));
        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        var ads = HouseAds.Current!;
        Assert.True(ads.IsShowing);
        // The ad is under way but not finished, so Escape ends it early and the count of watched
        // ads stays at 0.
        w.Seconds(1f);

        Escape(w);
        Assert.False(ads.IsShowing);
        Assert.Equal(0, SeaSweep.Game.Data.UserInfo.Instance.GetAds());
        Assert.True(loop.Shown(loop.Popups.FirstMachinePopup), "the machine beneath stays open");
        Assert.Equal(30, loop.Info.GarbageAmount);
        Escape(w);
        Assert.False(loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.False(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void AMarkedButtonThatCannotBePressedIsPassedOverForThePopupBeneath()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        loop.Popups.OpenFirstMachinePopup();
        v.TodayClearPopUp!.SetActive(true);
        // The celebration's close is switched off: the press goes to the machine beneath it.
        var clearClose = v.TodayClearPopUp.GetComponentsInChildren<BackButton>(includeInactive: true).Single().Target!;
        clearClose.Interactable = false;
        w.Frames(1);

        Escape(w);
        Assert.True(v.TodayClearPopUp.ActiveSelf);
        Assert.False(loop.Popups.FirstMachinePopup!.ActiveSelf);
        // Nothing but this flag changes between the two presses, so it alone explains why the
        // first passed the celebration by.
        clearClose.Interactable = true;
        Escape(w);
        Assert.False(v.TodayClearPopUp.ActiveSelf);
        Assert.False(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void TheNoConnectionNoticeCannotBeDismissedAndKeepsTheBackKeyFromWhatLiesBeneath()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Popups.OpenFirstMachinePopup();
        // Where it still shows (a player who cannot be let in), nothing else answers the back key.
        ServerConnect.Channel.ShowUnconnectedPopup();
        w.Frames(1);
        var notice = GameObject.Find("unconnect_pop")!;
        // It lies over the machine, and the back key stops at it.
        Assert.Same(notice.GetComponent<BackKeyBarrier>(), w.Runtime.BackKey.Topmost());

        Escape(w);
        // One press would not be enough here: if the key leaked through to the sea, the first
        // would only ask and the second would show as a quit.
        Escape(w);
        Assert.True(notice.ActiveSelf);
        Assert.True(loop.Popups.FirstMachinePopup!.ActiveSelf);
        Assert.False(w.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// The sea's own button is left out, since from there the key has no page to leave and asks at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void EscapeOnAPageOfTheStripGoesBackToTheSeaAndOnlyTheNextPressAsksToQuit(int button)
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        w.Click(v.Btnlist[button]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.Equal(ViewController.TargetX(button), CameraX(v), 3);

        Escape(w);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.Equal(0f, CameraX(v), 3);
        // The shield goes off again at home, so the sea can be played after the slide.
        Assert.False(v.TrashShield!.ActiveSelf);
        Assert.True(v.ButtonMarks[ViewController.SeaButton]!.ActiveSelf);
        Assert.False(w.Runtime.App.QuitRequested);
        Escape(w);
        Assert.True(v.IsAskingToQuit);
        Assert.False(w.Runtime.App.QuitRequested);
        Escape(w);
        Assert.True(w.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// The last arm of the switch below takes any name it does not know as "questions", so a name
    /// added here needs an arm of its own.
    /// </summary>
    public static TheoryData<string> SettingsPopups => new() { "nickname", "language", "questions" };

    [Theory]
    [MemberData(nameof(SettingsPopups))]
    public void ASettingsPopupClosesFirstAndLeavesThePageOpen(string which)
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        var s = GameObject.FindObjectOfType<Setting>()!;
        w.Click(v.Btnlist[4]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        var popup = which switch
        {
            "nickname" => s.PopupNicknameChange!,
            "language" => s.SetLangPopUp!,
            _ => s.Questions!,
        };
        popup.SetActive(true);
        w.Frames(1);

        Escape(w);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(ViewController.TargetX(4), CameraX(v), 3);
        // The shield stays on because the settings page is still open; only the popup has gone.
        Assert.True(v.TrashShield!.ActiveSelf);
        // With the popup gone, the same key now leaves the page and slides back to the sea, still
        // without quitting.
        Escape(w);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.Equal(0f, CameraX(v), 3);
        Assert.False(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void TheRankingClosesWithItsRowsAndHandsTheShieldBack()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        var loop = Sea(w, server, "back-ranking");
        // Reports an amount for this player first, so that the ranking has something to list and
        // the check for rows means something.
        LiveServer.Wait(w, ServerConnect.Request("POST", Url.Instance.Trash, new FieldMap
        {
            { "user_no", SeaSweep.Game.Data.UserInfo.Instance.UserNo! }, { "today_amount", "120" },
        }));
        var p = loop.Popups;
        p.OpenRankingPopUp();
        server.Settle(w);
        w.Frames(1);
        Assert.True(p.RankingPopup!.ActiveSelf);
        Assert.NotEmpty(p.RankingScroll!.Transform.Children);

        Escape(w);
        Assert.False(p.RankingPopup.ActiveSelf);
        Assert.False(p.TrashShield!.ActiveSelf);
        // The popup and the shield are off when Escape returns; the rows are counted only after
        // one more frame.
        w.Frames(1);
        Assert.Empty(p.RankingScroll.Transform.Children);
        Assert.False(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void InTheSkyTheBackKeyHeadsDownAfterClosingThePictureAndNeverQuitsOnTheWay()
    {
        using var w = new GameWorld();
        new Loop(w);
        var ui = GameObject.FindObjectOfType<UiGame>()!;
        w.Click(ui.BtnOnSkyView!.GetComponent<Widget>()!);
        Assert.True(ui.InSkyView);
        // On the way up there is no way back yet, and the sea beneath must not quit.
        w.Seconds(0.5f);
        Escape(w);
        Assert.False(w.Runtime.App.QuitRequested);
        Assert.True(ui.InSkyView);
        // The button for the way back appears only at the end of the climb, so its showing marks
        // the arrival. Before that, Escape must do nothing.
        Assert.True(w.Runtime.RunUntil(() => ui.BtnOnInGameView!.GameObject.ActiveSelf, 600));

        // A picture of 4 by 4 pixels with three bytes each, so the buffer holds 48 bytes.
        ui.ShowPicture(new RgbImage(4, 4, new byte[4 * 4 * 3]));
        w.Frames(1);
        Escape(w);
        Assert.False(ui.UiScreenPopup!.ActiveSelf, "the picture closed first");
        Assert.True(ui.BtnOnInGameView!.GameObject.ActiveSelf, "still in the sky");

        // This press starts the way down and hides the button at once, but InSkyView stays true
        // until the camera has arrived.
        Escape(w);
        Assert.False(ui.BtnOnInGameView.GameObject.ActiveSelf);
        // Pressed during the descent, when the button is gone and the sea is not back yet: the key
        // must be swallowed, not passed on to the quit question.
        Escape(w);
        Assert.False(w.Runtime.App.QuitRequested, "nothing quits while the camera comes down");
        Assert.True(w.Runtime.RunUntil(() => !ui.InSkyView, 600));
        Assert.True(ui.Canvas!.ActiveSelf);
        Escape(w);
        Assert.True(View().IsAskingToQuit, "back on the sea the key asks again");
        Escape(w);
        Assert.True(w.Runtime.App.QuitRequested, "and quits at the second press");
    }

    [Fact]
    public void TheTitlesNicknamePopupClosesAndThePagesStay()
    {
        using var w = new GameWorld();
        w.Load("Title");
        w.Frames(1);
        var t = GameObject.FindObjectOfType<TitleMoving>()!;
        t.OpenNicknamePopup();
        w.Frames(1);

        Escape(w);
        Assert.False(t.PopupNicknameChange!.ActiveSelf);
        Assert.All(t.Titles, page => Assert.True(page!.ActiveSelf));
        // With the popup closed there is nothing to dismiss: the title's pages do not count as
        // popups, and the key does not quit from here.
        Escape(w);
        Assert.All(t.Titles, page => Assert.True(page!.ActiveSelf));
        Assert.False(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void TheTermsAreNeverAcceptedByTheBackKey()
    {
        using var w = new GameWorld();
        w.Load("Login");
        w.Frames(1);
        var terms = GameObject.FindObjectOfType<LoginPopUp>()!;
        var accepted = 0;
        // Counts completed logins, so an acceptance would show even if the popup happened to stay
        // open.
        terms.OnCompleteLogin += () => accepted++;
        terms.OpenLogin();
        w.Frames(1);

        Escape(w);
        Assert.True(terms.TermsPopUp!.ActiveSelf);
        Assert.Equal(0, accepted);
    }

    [Fact]
    public void TheTutorialsMachinePopupsAreNotDismissedByTheBackKey()
    {
        using var w = new GameWorld();
        w.Load("Tutorial");
        w.Frames(1);
        var pop = GameObject.FindObjectOfType<TutorialPopUpControl>()!;
        // Put away first, so that the machine popup is what the key meets.
        pop.LoadingPopup!.SetActive(false);
        pop.OpenFirstMachinePopup();
        w.Frames(1);
        // Its close is there but hidden: the tutorial leads on through its own steps.
        Assert.NotEmpty(pop.FirstMachinePopup!.GetComponentsInChildren<BackButton>(includeInactive: true));

        Escape(w);
        Assert.True(pop.FirstMachinePopup.ActiveSelf);
        // The second popup is checked as well, because each has its own close and could be marked
        // differently.
        pop.OpenSecondMachinePopup();
        w.Frames(1);
        Escape(w);
        Assert.True(pop.SecondMachinePopup!.ActiveSelf);
        Assert.False(w.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// Indexed by language, 0 for Korean and 1 for English. The words are written out instead of
    /// being read from the table, so a changed row there fails the test.
    /// </summary>
    private static readonly (string title, string ask, string quit, string stay)[] QuitWords =
    {
        ("게임 종료", "바다 청소를 마치고 게임을 끝낼까요?", "종료", "계속하기"),
        ("Quit the game", "Leave the sea and quit SeaSweep?", "Quit", "Keep playing"),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void OnTheSeaEscapeAsksInThePlayersLanguageAndTheQuitButtonOrASecondPressQuits(int language)
    {
        // Each answer gets a world of its own, disposed at the end of the pass, because a quit
        // request from the first would make the second pass without proof.
        foreach (var answer in new[] { "escape", "quit button" })
        {
            using var w = new GameWorld();
            // The language is set before the scene is built, so the quit popup wakes with it.
            new GameObject("LangManager").AddComponent<LangManager>(m => m.SceneTable = Resources.Load<TextAsset>(SeaSweep.Game.Data.ContentResources.LangTable)).SetLangIndex(language);
            new Loop(w);
            w.Frames(1);
            var v = View();
            Assert.False(v.IsAskingToQuit);

            Escape(w);
            Assert.True(v.IsAskingToQuit);
            Assert.False(w.Runtime.App.QuitRequested, "one press only asks");
            var pop = v.QuitPopup!;
            var words = QuitWords[language];
            var texts = pop.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToList();
            Assert.Contains(words.title, texts);
            Assert.Contains(words.ask, texts);
            Assert.Equal(words.quit, v.BtnQuit!.GetComponentInChildren<Text>()!.Value);
            Assert.Equal(words.stay, v.BtnKeepPlaying!.GetComponentInChildren<Text>()!.Value);
            // Its quit button is what the back key presses now.
            Assert.Same(v.BtnQuit.GetComponent<BackButton>(), w.Runtime.BackKey.Topmost());

            if (answer == "escape") Escape(w);
            else w.Click(v.BtnQuit.GetComponent<Widget>()!);
            Assert.True(w.Runtime.App.QuitRequested, answer);
        }
    }

    [Fact]
    public void KeepPlayingOrTheCloseControlCancelsAndTheNextPressAsksAgain()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        // Both controls are tried in one scene, so each pass must leave the question closed; if it
        // stayed open, the next Escape would quit.
        foreach (var cancel in new[] { v.BtnKeepPlaying!, v.QuitPopup!.Transform.Find("Panel")!.Find("Close")!.GameObject.GetComponent<Button>()! })
        {
            Escape(w);
            Assert.True(v.IsAskingToQuit);
            w.Click(cancel.GetComponent<Widget>()!);
            w.Frames(1);
            Assert.False(v.IsAskingToQuit);
            Assert.False(w.Runtime.App.QuitRequested);
        }
        // A popup opened on the sea closes first; the question comes only after it.
        loop.Popups.OpenFirstMachinePopup();
        w.Frames(1);
        Escape(w);
        Assert.False(loop.Popups.FirstMachinePopup!.ActiveSelf);
        Assert.False(v.IsAskingToQuit);
        // The press that closed the machine did not also ask, so the question needs this separate
        // one.
        Escape(w);
        Assert.True(v.IsAskingToQuit);
        Escape(w);
        Assert.True(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void OnTheHarnessATapAsksKeepPlayingStaysAndTwoTapsQuit()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        // The chain only lists the steps; Run plays them against the runtime within its time
        // limit, and Failure supplies the message when it returns false. The closing wait gives a
        // late quit time to show before the check below.
        var asked = new SeaSweep.Game.Automation.StepHarness()
            .Tap("the back key", Key.Escape)
            .Until("the question", () => v.IsAskingToQuit, 1f)
            .Click("keep playing", () => v.BtnKeepPlaying)
            .Until("the question closed", () => !v.IsAskingToQuit, 1f)
            .Wait(0.2f);
        Assert.True(asked.Run(w.Runtime, 5f), asked.Failure);
        Assert.False(w.Runtime.App.QuitRequested);

        // Keep playing closed the question, so this second list starts over and needs both taps
        // again.
        var quit = new SeaSweep.Game.Automation.StepHarness()
            .Tap("the back key", Key.Escape)
            .Until("the question", () => v.IsAskingToQuit, 1f)
            .Tap("the back key again", Key.Escape)
            .Until("the game quits", () => w.Runtime.App.QuitRequested, 1f);
        Assert.True(quit.Run(w.Runtime, 5f), quit.Failure);
        // The controller's own flag must agree with the request made to the application.
        Assert.True(v.IsQuit);
    }
}
