using SeaSweep.Game.Data;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Automation;

/// <summary>
/// The screens the tour visits, in the order a new player meets them.
///
/// To add a screen: append one entry, <c>new("NAME", (h, t) =&gt; h...steps...Picture("NAME"))</c>,
/// at the point of the walk where the screen can be reached. Its steps start where the entry
/// before left the game (the screen after that entry's picture) and reach the new screen through
/// the pointer only: <c>h.Click("what", () =&gt; owner.button)</c> with the button field of the
/// component that owns it, <c>h.Until</c> / <c>h.UntilAnswered</c> for what the game or the
/// server brings, <c>h.Screen("Scene")</c> for a scene change, then <c>h.Picture("NAME")</c>.
/// If the next entry expects another starting point, leave the game there (close the popup
/// again, slide the page back). NAME is lower case with dashes; it becomes ko/NAME.png and
/// en/NAME.png. Mark an entry <c>firstRun: true</c> when only a player who has not finished the
/// tutorial can reach it.
/// </summary>
public static partial class TourStops
{
    public static IReadOnlyList<TourStop> All() =>
    [
        new("login", (h, t) => h
            .Screen("Login")
            .UntilAnswered("the sign-in buttons", () => Find<Login>() is { VersionCheck: true, LoginPopup.ActiveInHierarchy: true } || UpdateAsked())
            .Then(s => { if (UpdateAsked()) s.Fail("the server asks for another app version"); })
            .Wait(0.6f)
            .Picture("login")),

        new("terms", (h, t) => h
            .Then(s =>
            {
                // A player with a stored token is signed in without a press.
                if (Find<Login>() is { BtnGoogleLogin.Interactable: true } login) s.Click("the Google button", () => login.BtnGoogleLogin);
            })
            .UntilAnswered("the sign-in", () => TermsShown() || Runtime.Current.Scenes.ActiveScene == InGameScene.Name)
            .Then(s =>
            {
                t.FreshPlayer = TermsShown();
                if (!t.FreshPlayer) { t.Skip(s, "the player in the data folder is past the first run"); return; }
                s.Wait(0.6f).Picture("terms")
                 .Click("the accept button", () => Find<LoginPopUp>(true)?.BtnAccept);
            })),

        new("title-1", FirstRun: true, Steps: (h, t) => h
            .Screen("Title")
            .Wait(0.8f)
            .Picture("title-1")
            .Hold("the first next control", () => Next(0), () => Title()?.Imgs[0].FillAmount >= 1f)),

        new("title-2", FirstRun: true, Steps: (h, t) => h
            .Until("the second page", () => Title()?.Titles[0].ActiveSelf == false)
            .Wait(0.4f)
            .Picture("title-2")
            .Hold("the second next control", () => Next(1), () => Title()?.Imgs[1].FillAmount >= 1f)),

        new("title-3", FirstRun: true, Steps: (h, t) => h
            .Until("the third page", () => Title()?.Titles[1].ActiveSelf == false)
            .Wait(0.4f)
            .Picture("title-3")),

        new("nickname", FirstRun: true, Steps: (h, t) => h
            .Click("the nickname button", () => Title()?.BtnNicknameOpen)
            .Until("the nickname popup", () => Title()?.PopupNicknameChange?.ActiveInHierarchy == true)
            // "Use this name" before a check says what to do first.
            // (pressed where it is drawn: the harness presses no unavailable button by itself)
            .Click("the unchecked name's use button", () => Title()?.BtnNicknamechange?.GetComponent<Image>())
            .Until("the check-first notice", () => Title()?.PopupTxtNotice?.Value.Length > 0)
            .Wait(0.4f)
            .Picture("nickname")),

        new("nickname-empty", FirstRun: true, Steps: (h, t) => h
            .Do("the name erased, as a player clears the field", () => { if (Title()?.PopupInputField is { } field) field.Text = ""; })
            .Wait(0.2f)
            .Picture("nickname-empty")
            .Click("the close control", () => Title()?.BtnNicknameClose)
            .Until("the popup closed", () => Title()?.PopupNicknameChange?.ActiveInHierarchy == false)),

        new("tutorial-1", FirstRun: true, Steps: (h, t) => h
            .Click("the consent box", () => Title()?.CheckSwitch)
            .Hold("the last next control", () => Next(2), () => Runtime.Current.Scenes.ActiveScene != "Title" || Runtime.Current.Scenes.IsLoading)
            .Screen("Tutorial")
            .Until("the loading cover lifted", () => Tut()?.LoadingPopup?.ActiveInHierarchy == false)
            .Wait(0.5f)
            .Picture("tutorial-1")
            .Then(s => Presses(s, "the welcome's next button", 0, 4))),

        // The tutorial's steps and the statistics page it shows (TourStops.Tutorial.cs).
        .. TutorialSteps(),

        new("sea", (h, t) => h
            .Screen(InGameScene.Name)
            .UntilAnswered("the first batch", () => GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count > 0)
            .Wait(2.5f)
            .Picture("sea")),

        new("machine", (h, t) => h
            .OpenMachine(t, pieces: 2)
            .Wait(0.5f)
            .Picture("machine")),

        new("result", (h, t) => h
            .Click("plain processing", () => Popups()?.GoogleAd?.PlainChoice)
            .Until("the result popup", () => Popups()?.SecondMachinePopup?.ActiveInHierarchy == true, 20f)
            .Wait(0.8f)
            .Picture("result")
            .Then(CloseFoundNotice)
            .CloseResult()),

        new("ad", (h, t) => h
            .OpenMachine(t)
            .ChooseAd()
            .Wait(1.5f)
            .Picture("ad")
            .Wait(HouseAds.SpotSeconds)
            .Click("the advertisement's close control", () => HouseAds.Current?.CloseButton)
            .Until("the result popup", () => Popups()?.SecondMachinePopup?.ActiveInHierarchy == true, 20f)
            .Then(CloseFoundNotice)
            .CloseResult()),

        new("ad-closed-early", (h, t) => h
            .OpenMachine(t)
            .ChooseAd()
            .Wait(1f)
            .Click("the advertisement's close control, early", () => HouseAds.Current?.CloseButton)
            .Until("the word that nothing was earned", () => Popups()?.ChoiceNotes.adClosedEarly?.ActiveInHierarchy == true)
            .Wait(0.3f)
            .Picture("ad-closed-early")
            .Click("the plain choice", () => Popups()?.GoogleAd?.PlainChoice)
            .Until("the result popup", () => Popups()?.SecondMachinePopup?.ActiveInHierarchy == true, 20f)
            .Then(CloseFoundNotice)
            .CloseResult()),

        // The collection page, then a find, a claim and a chest (TourStops.Collection.cs).
        .. BookPages(),
        .. BookFinds(),

        // The sky view and its effects, then back on the sea (TourStops.SkyView.cs).
        .. SkyView(),

        // The shop, a purchase of each outcome, the player's items and the outfitted ship (TourStops.Shop.cs).
        .. ShopStops(),

        // The server gone and back: the offline sign, the shop without the link (TourStops.Offline.cs).
        .. OfflineStops(),

        // Next stops start here: on the sea, every popup closed.
        // ---------- the menus: notices, mail, ranking, the side pages and the settings ----------

        new("goal-missing", (h, t) => h
            .OpenMachine(t)
            .Click("plain processing", () => Popups()?.GoogleAd?.PlainChoice)
            .Until("the notice of what is left", () => View()?.TodayElsePopUp?.Transform.Position.Y <= ViewController.NoticeShownY + 0.01f, 10f)
            .Picture("goal-missing")
            .Until("the result popup", () => Popups()?.SecondMachinePopup?.ActiveInHierarchy == true, 20f)
            .CloseResult()),

        new("goal-reached", (h, t) => h
            // Playing a whole day's 2,000 g takes far longer than a tour: the rest of it is credited
            // the way processings credit it, a full hold at the largest factor at most each (the server
            // takes no more in one report), and the celebration comes as it would.
            .Do("the rest of today's goal credited", () =>
            {
                int fullHold = InGameScene.SpawnPoints.Length * GarbageInfo.PieceAmount * GarbageInfo.RewardFactor;
                int rest = Math.Max(1, UserInfo.DailyGoal - UserInfo.Instance.CurrentAmount);
                for (; rest > 0; rest -= fullHold) UserInfo.Instance.TrashCollect(Math.Min(rest, fullHold));
            })
            .Until("the celebration", () => View()?.TodayClearPopUp?.ActiveInHierarchy == true, 10f)
            .Wait(0.8f)
            .Picture("goal-reached")
            .Click("the celebration's OK", () => ClearOk())
            .Until("the celebration closed", () => View()?.TodayClearPopUp?.ActiveInHierarchy == false)
            .Until("the notice gone", () => View()?.TodayGoalPopUp?.Transform.Position.Y >= ViewController.NoticeHiddenY - 0.01f, 10f)),

        new("mail-list", (h, t) => h
            .Click("the mail button", () => Popups()?.BtnOpenMail)
            .UntilAnswered("the articles", () => Popups()?.MailBox?.RowButton(0) != null)
            .Then(s =>
            {
                // The articles are the server's in each language: both lists are fetched before the pictures.
                var before = Lang.CurrentIndex;
                foreach (var (index, _) in Tour.Languages)
                {
                    var i = index;
                    s.Do($"language {i}", () => LangManager.GetInstance?.SetLangIndex(i))
                     .UntilAnswered($"the articles in language {i}", () => Popups()?.MailBox?.HasList(i) == true);
                }
                s.Do("the language before", () => LangManager.GetInstance?.SetLangIndex(before));
            })
            .Wait(1.5f)
            .Picture("mail-list")),

        new("mail-article", (h, t) => h
            .Click("the first article", () => Popups()?.MailBox?.RowButton(0))
            .Until("the article", () => Popups()?.SecondMailPopup?.ActiveInHierarchy == true)
            .Wait(1f)
            .Picture("mail-article")
            .Click("the article's close control", () => Popups()?.MailBox?.BtnCloseArticle)
            .Click("the mailbox's close control", () => Popups()?.MailBox?.BtnCloseList)
            .Until("the mail closed", () => Popups()?.FirstMailPopup?.ActiveInHierarchy == false)),

        new("ranking", (h, t) => h
            .Click("the ranking button", () => Popups()?.BtnOpenRanking)
            .UntilAnswered("the ranked players", () => Popups()?.RankingScroll?.Transform.ChildCount > 0)
            .Wait(0.8f)
            .Picture("ranking")
            .Click("the ranking's close control", () => Popups()?.BtnCloseRanking)
            .Until("the ranking closed", () => Popups()?.RankingPopup?.ActiveInHierarchy == false)),

        Page(0), Page(1), Page(3), Page(4),

        new("settings", (h, t) => h
            .Until("the settings page", () => View()?.UICamera?.Transform.Position.X == ViewController.TargetX(4))
            .Wait(0.3f)
            .Picture("settings")),

        new("nickname-change", (h, t) => h
            .Click("the nickname change button", () => Settings()?.BtnNicknamechangePopup)
            .Until("the nickname popup", () => Settings()?.PopupNicknameChange?.ActiveInHierarchy == true)
            .Click("the check button", () => Settings()?.BtnNicknameCheck)
            .UntilAnswered("the nickname check", () => Settings()?.BtnNicknamechange?.Interactable == true || Settings()?.PopupTxtNotice?.Value.Length > 0)
            .Wait(0.5f)
            .Picture("nickname-change")
            .Click("the close control", () => Settings()?.BtnNicknamechangePopupClose)
            .Until("the popup closed", () => Settings()?.PopupNicknameChange?.ActiveInHierarchy == false)),

        new("language", (h, t) => h
            .Click("the language button", () => Settings()?.BtnSetLang)
            .Until("the language popup", () => Settings()?.SetLangPopUp?.ActiveInHierarchy == true)
            .Wait(0.5f)
            .Picture("language")
            .Click("the close control", () => Settings()?.BtnCloseSetLang)
            .Until("the popup closed", () => Settings()?.SetLangPopUp?.ActiveInHierarchy == false)
            .Click("the sea button", () => View()?.Btnlist[ViewController.SeaButton])
            .Until("back on the sea", () => View()?.UICamera?.Transform.Position.X == 0f)),

        new("quit-question", (h, t) => h
            .Tap("the back key on the sea", Key.Escape)
            .Until("the quit question", () => View()?.IsAskingToQuit == true)
            .Wait(0.5f)
            .Picture("quit-question")
            .Click("keep playing", () => View()?.BtnKeepPlaying)
            .Until("the question closed", () => View()?.IsAskingToQuit == false)),

        // What the window shows when no browser takes a link: the desktop reports it as here.
        new("link-notice", (h, t) => h
            .Do("a link no browser opened", () => Runtime.Current.App.ReportUrlNotOpened(GameLinks.InstagramUrl))
            .Until("the link notice", () => Find<LinkNotice>()?.IsShowing == true)
            .Wait(0.5f)
            .Picture("link-notice")
            .Click("the notice's close control", () => Find<LinkNotice>()?.BtnClose)
            .Until("the notice closed", () => Find<LinkNotice>()?.IsShowing == false)),
    ];

    // ---------- where the controls are: the components that own them ----------

    private static ViewController? View() => Find<ViewController>();
    private static Setting? Settings() => Find<Setting>();
    private static Component? ClearOk() =>
        View()?.TodayClearPopUp?.Transform.Find("Panel")?.Find("OK")?.GameObject.GetComponent<Button>();

    /// <summary>A side page, opened by its menu button: page-N for button N.</summary>
    private static TourStop Page(int button) => new($"page-{button}", (h, t) => h
        .Click($"menu button {button}", () => View()?.Btnlist[button])
        .Until($"page {button}", () => View()?.UICamera?.Transform.Position.X == ViewController.TargetX(button))
        .Wait(0.5f)
        .Picture($"page-{button}"));

    /// <summary>Throws until the hold has this many pieces, then opens the machine's popup with the upcycle button.</summary>
    private static StepHarness OpenMachine(this StepHarness h, Tour t, int pieces = 1) => h
        .Then(s => t.Sea.ThrowUntil(s, Runtime.Current, "a piece in the hold", () => Info()?.GarbageAmount >= pieces * GarbageInfo.PieceAmount, 60f))
        .Wait(0.5f)
        .Click("the upcycle button", () => Info()?.AnimeBtnUpcycle)
        .Until("the machine popup", () => Popups()?.FirstMachinePopup?.ActiveInHierarchy == true);

    /// <summary>Takes the advertisement choice once a spot has loaded, until the spot shows.</summary>
    private static StepHarness ChooseAd(this StepHarness h) => h
        .Until("an advertisement loaded", () => Popups()?.GoogleAd?.AdChoice is { Interactable: true })
        .Click("the advertisement choice", () => Popups()?.GoogleAd?.AdChoice)
        .Until("the advertisement", () => HouseAds.Current is { IsShowing: true });

    /// <summary>Closes the result popup with its OK.</summary>
    private static StepHarness CloseResult(this StepHarness h) => h
        .Click("the result's OK", () => Popups()?.BtnResultOk)
        .Until("the result closed", () => Popups()?.SecondMachinePopup?.ActiveInHierarchy == false);

    private static T? Find<T>(bool includeInactive = false) where T : class => GameObject.FindObjectOfType<T>(includeInactive);
    private static TitleMoving? Title() => Find<TitleMoving>();
    private static Component? Next(int page) => Title() is { } t ? Autoplay.NextControl(t, page) : null;
    private static GarbageInfo? Info() => Find<GarbageInfo>();
    private static PopupController? Popups() => Find<PopupController>();
    private static bool TermsShown() => Find<LoginPopUp>(true)?.TermsPopUp is { ActiveInHierarchy: true };
    private static bool UpdateAsked() => Find<Login>()?.GameUpdatePopup is { ActiveInHierarchy: true };
}
