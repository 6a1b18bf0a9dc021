using SeaSweep.Game.Data;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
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
            .UntilAnswered("the sign-in buttons", () => Find<Login>() is { versionCheck: true, loginPopup.activeInHierarchy: true } || UpdateAsked())
            .Then(s => { if (UpdateAsked()) s.Fail("the server asks for another app version"); })
            .Wait(0.6f)
            .Picture("login")),

        new("terms", (h, t) => h
            .Then(s =>
            {
                // A player with a stored token is signed in without a press.
                if (Find<Login>() is { btnGoogleLogin.interactable: true } login) s.Click("the Google button", () => login.btnGoogleLogin);
            })
            .UntilAnswered("the sign-in", () => TermsShown() || Runtime.Current.scenes.activeScene == InGameScene.Name)
            .Then(s =>
            {
                t.freshPlayer = TermsShown();
                if (!t.freshPlayer) { t.Skip(s, "the player in the data folder is past the first run"); return; }
                s.Wait(0.6f).Picture("terms")
                 .Click("the accept button", () => Find<LoginPopUp>(true)?.btnAccept);
            })),

        new("title-1", firstRun: true, steps: (h, t) => h
            .Screen("Title")
            .Wait(0.8f)
            .Picture("title-1")
            .Hold("the first next control", () => Next(0), () => Title()?.imgs[0].fillAmount >= 1f)),

        new("title-2", firstRun: true, steps: (h, t) => h
            .Until("the second page", () => Title()?.titles[0].activeSelf == false)
            .Wait(0.4f)
            .Picture("title-2")
            .Hold("the second next control", () => Next(1), () => Title()?.imgs[1].fillAmount >= 1f)),

        new("title-3", firstRun: true, steps: (h, t) => h
            .Until("the third page", () => Title()?.titles[1].activeSelf == false)
            .Wait(0.4f)
            .Picture("title-3")),

        new("nickname", firstRun: true, steps: (h, t) => h
            .Click("the nickname button", () => Title()?.btnNicknameOpen)
            .Until("the nickname popup", () => Title()?.popupNicknameChange?.activeInHierarchy == true)
            // "Use this name" before a check says what to do first.
            // (pressed where it is drawn: the harness presses no unavailable button by itself)
            .Click("the unchecked name's use button", () => Title()?.btnNicknamechange?.GetComponent<Image>())
            .Until("the check-first notice", () => Title()?.popupTxtNotice?.text.Length > 0)
            .Wait(0.4f)
            .Picture("nickname")),

        new("nickname-empty", firstRun: true, steps: (h, t) => h
            .Do("the name erased, as a player clears the field", () => { if (Title()?.popupInputField is { } field) field.text = ""; })
            .Wait(0.2f)
            .Picture("nickname-empty")
            .Click("the close control", () => Title()?.btnNicknameClose)
            .Until("the popup closed", () => Title()?.popupNicknameChange?.activeInHierarchy == false)),

        new("tutorial-1", firstRun: true, steps: (h, t) => h
            .Click("the consent box", () => Title()?.checkSwitch)
            .Hold("the last next control", () => Next(2), () => Runtime.Current.scenes.activeScene != "Title" || Runtime.Current.scenes.isLoading)
            .Screen("Tutorial")
            .Until("the loading cover lifted", () => Tut()?.loadingPopup?.activeInHierarchy == false)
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
            .Then(s => t.sea.ThrowUntil(s, Runtime.Current, "a piece in the hold", () => Info()?.garbageAmount >= 2 * GarbageInfo.PieceAmount, 60f))
            .Wait(0.5f)
            .Click("the upcycle button", () => Info()?.animeBtnUpcycle)
            .Until("the machine popup", () => Popups()?.firstMachinePopup?.activeInHierarchy == true)
            .Wait(0.5f)
            .Picture("machine")),

        new("result", (h, t) => h
            .Click("plain processing", () => Popups()?.googleAd?.FrontAdsBtn)
            .Until("the result popup", () => Popups()?.secondMachinePopup?.activeInHierarchy == true, 20f)
            .Wait(0.8f)
            .Picture("result")
            .Then(CloseFoundNotice)
            .Click("the result's OK", () => Popups()?.btnResultOk)
            .Until("the result closed", () => Popups()?.secondMachinePopup?.activeInHierarchy == false)),

        new("ad", (h, t) => h
            .Then(s => t.sea.ThrowUntil(s, Runtime.Current, "a piece in the hold", () => Info()?.garbageAmount >= GarbageInfo.PieceAmount, 60f))
            .Wait(0.5f)
            .Click("the upcycle button", () => Info()?.animeBtnUpcycle)
            .Until("the machine popup", () => Popups()?.firstMachinePopup?.activeInHierarchy == true)
            .Until("an advertisement loaded", () => Popups()?.googleAd?.RewardAdsBtn is { interactable: true })
            .Click("the advertisement choice", () => Popups()?.googleAd?.RewardAdsBtn)
            .Until("the advertisement", () => HouseAds.Current is { isShowing: true })
            .Wait(1.5f)
            .Picture("ad")
            .Wait(HouseAds.SpotSeconds)
            .Click("the advertisement's close control", () => HouseAds.Current?.CloseButton)
            .Until("the result popup", () => Popups()?.secondMachinePopup?.activeInHierarchy == true, 20f)
            .Then(CloseFoundNotice)
            .Click("the result's OK", () => Popups()?.btnResultOk)
            .Until("the result closed", () => Popups()?.secondMachinePopup?.activeInHierarchy == false)),

        new("ad-closed-early", (h, t) => h
            .Then(s => t.sea.ThrowUntil(s, Runtime.Current, "a piece in the hold", () => Info()?.garbageAmount >= GarbageInfo.PieceAmount, 60f))
            .Wait(0.5f)
            .Click("the upcycle button", () => Info()?.animeBtnUpcycle)
            .Until("the machine popup", () => Popups()?.firstMachinePopup?.activeInHierarchy == true)
            .Until("an advertisement loaded", () => Popups()?.googleAd?.RewardAdsBtn is { interactable: true })
            .Click("the advertisement choice", () => Popups()?.googleAd?.RewardAdsBtn)
            .Until("the advertisement", () => HouseAds.Current is { isShowing: true })
            .Wait(1f)
            .Click("the advertisement's close control, early", () => HouseAds.Current?.CloseButton)
            .Until("the word that nothing was earned", () => Popups()?.choiceNotes.adClosedEarly?.activeInHierarchy == true)
            .Wait(0.3f)
            .Picture("ad-closed-early")
            .Click("the plain choice", () => Popups()?.googleAd?.FrontAdsBtn)
            .Until("the result popup", () => Popups()?.secondMachinePopup?.activeInHierarchy == true, 20f)
            .Then(CloseFoundNotice)
            .Click("the result's OK", () => Popups()?.btnResultOk)
            .Until("the result closed", () => Popups()?.secondMachinePopup?.activeInHierarchy == false)),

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
            .Then(s => t.sea.ThrowUntil(s, Runtime.Current, "a piece in the hold", () => Info()?.garbageAmount >= GarbageInfo.PieceAmount, 60f))
            .Wait(0.5f)
            .Click("the upcycle button", () => Info()?.animeBtnUpcycle)
            .Until("the machine popup", () => Popups()?.firstMachinePopup?.activeInHierarchy == true)
            .Click("plain processing", () => Popups()?.googleAd?.FrontAdsBtn)
            .Until("the notice of what is left", () => View()?.todayElsePopUp?.transform.position.Y <= ViewController.NoticeShownY + 0.01f, 10f)
            .Picture("goal-missing")
            .Until("the result popup", () => Popups()?.secondMachinePopup?.activeInHierarchy == true, 20f)
            .Click("the result's OK", () => Popups()?.btnResultOk)
            .Until("the result closed", () => Popups()?.secondMachinePopup?.activeInHierarchy == false)),

        new("goal-reached", (h, t) => h
            // Playing a whole day's 2,000 g takes far longer than a tour: the rest of it is credited
            // the way processings credit it, a full hold at the largest factor at most each (the server
            // takes no more in one report), and the celebration comes as it would.
            .Do("the rest of today's goal credited", () =>
            {
                int fullHold = InGameScene.SpawnPoints.Length * GarbageInfo.PieceAmount * GarbageInfo.RewardFactor;
                int rest = Math.Max(1, UserInfo.DailyGoal - UserInfo.Instance.current_amount);
                for (; rest > 0; rest -= fullHold) UserInfo.Instance.TrashCollect(Math.Min(rest, fullHold));
            })
            .Until("the celebration", () => View()?.todayClearPopUp?.activeInHierarchy == true, 10f)
            .Wait(0.8f)
            .Picture("goal-reached")
            .Click("the celebration's OK", () => ClearOk())
            .Until("the celebration closed", () => View()?.todayClearPopUp?.activeInHierarchy == false)
            .Until("the notice gone", () => View()?.todayGoalPopUp?.transform.position.Y >= ViewController.NoticeHiddenY - 0.01f, 10f)),

        new("mail-list", (h, t) => h
            .Click("the mail button", () => Popups()?.btnOpenMail)
            .UntilAnswered("the articles", () => Popups()?.mailBox?.RowButton(0) != null)
            .Then(s =>
            {
                // The articles are the server's in each language: both lists are fetched before the pictures.
                var before = Lang.CurrentIndex;
                foreach (var (index, _) in Tour.Languages)
                {
                    var i = index;
                    s.Do($"language {i}", () => LangManager.GetInstance?.SetLangIndex(i))
                     .UntilAnswered($"the articles in language {i}", () => Popups()?.mailBox?.HasList(i) == true);
                }
                s.Do("the language before", () => LangManager.GetInstance?.SetLangIndex(before));
            })
            .Wait(1.5f)
            .Picture("mail-list")),

        new("mail-article", (h, t) => h
            .Click("the first article", () => Popups()?.mailBox?.RowButton(0))
            .Until("the article", () => Popups()?.secondMailPopup?.activeInHierarchy == true)
            .Wait(1f)
            .Picture("mail-article")
            .Click("the article's close control", () => Popups()?.mailBox?.btnCloseArticle)
            .Click("the mailbox's close control", () => Popups()?.mailBox?.btnCloseList)
            .Until("the mail closed", () => Popups()?.firstMailPopup?.activeInHierarchy == false)),

        new("ranking", (h, t) => h
            .Click("the ranking button", () => Popups()?.btnOpenRanking)
            .UntilAnswered("the ranked players", () => Popups()?.rankingScroll?.transform.childCount > 0)
            .Wait(0.8f)
            .Picture("ranking")
            .Click("the ranking's close control", () => Popups()?.btnCloseRanking)
            .Until("the ranking closed", () => Popups()?.rankingPopup?.activeInHierarchy == false)),

        Page(0), Page(1), Page(3), Page(4),

        new("settings", (h, t) => h
            .Until("the settings page", () => View()?.UICamera?.transform.position.X == ViewController.TargetX(4))
            .Wait(0.3f)
            .Picture("settings")),

        new("nickname-change", (h, t) => h
            .Click("the nickname change button", () => Settings()?.btnNicknamechangePopup)
            .Until("the nickname popup", () => Settings()?.popupNicknameChange?.activeInHierarchy == true)
            .Click("the check button", () => Settings()?.btnNicknameCheck)
            .UntilAnswered("the nickname check", () => Settings()?.btnNicknamechange?.interactable == true || Settings()?.popupTxtNotice?.text.Length > 0)
            .Wait(0.5f)
            .Picture("nickname-change")
            .Click("the close control", () => Settings()?.btnNicknamechangePopupClose)
            .Until("the popup closed", () => Settings()?.popupNicknameChange?.activeInHierarchy == false)),

        new("language", (h, t) => h
            .Click("the language button", () => Settings()?.btnSetLang)
            .Until("the language popup", () => Settings()?.setLangPopUp?.activeInHierarchy == true)
            .Wait(0.5f)
            .Picture("language")
            .Click("the close control", () => Settings()?.btnCloseSetLang)
            .Until("the popup closed", () => Settings()?.setLangPopUp?.activeInHierarchy == false)
            .Click("the sea button", () => View()?.btnlist[ViewController.SeaButton])
            .Until("back on the sea", () => View()?.UICamera?.transform.position.X == 0f)),

        new("quit-question", (h, t) => h
            .Tap("the back key on the sea", Key.Escape)
            .Until("the quit question", () => View()?.isAskingToQuit == true)
            .Wait(0.5f)
            .Picture("quit-question")
            .Click("keep playing", () => View()?.btnKeepPlaying)
            .Until("the question closed", () => View()?.isAskingToQuit == false)),

        // What the window shows when no browser takes a link: the desktop reports it as here.
        new("link-notice", (h, t) => h
            .Do("a link no browser opened", () => Runtime.Current.app.ReportUrlNotOpened(GameLinks.InstagramUrl))
            .Until("the link notice", () => Find<LinkNotice>()?.isShowing == true)
            .Wait(0.5f)
            .Picture("link-notice")
            .Click("the notice's close control", () => Find<LinkNotice>()?.btnClose)
            .Until("the notice closed", () => Find<LinkNotice>()?.isShowing == false)),
    ];

    // ---------- where the controls are: the components that own them ----------

    private static ViewController? View() => Find<ViewController>();
    private static Setting? Settings() => Find<Setting>();
    private static Component? ClearOk() =>
        View()?.todayClearPopUp?.transform.Find("Panel")?.Find("OK")?.gameObject.GetComponent<Button>();

    /// <summary>A side page, opened by its menu button: page-N for button N.</summary>
    private static TourStop Page(int button) => new($"page-{button}", (h, t) => h
        .Click($"menu button {button}", () => View()?.btnlist[button])
        .Until($"page {button}", () => View()?.UICamera?.transform.position.X == ViewController.TargetX(button))
        .Wait(0.5f)
        .Picture($"page-{button}"));

    private static T? Find<T>(bool includeInactive = false) where T : class => GameObject.FindObjectOfType<T>(includeInactive);
    private static TitleMoving? Title() => Find<TitleMoving>();
    private static Component? Next(int page) => Title() is { } t ? Autoplay.NextControl(t, page) : null;
    private static GarbageInfo? Info() => Find<GarbageInfo>();
    private static PopupController? Popups() => Find<PopupController>();
    private static bool TermsShown() => Find<LoginPopUp>(true)?.termsPopUp is { activeInHierarchy: true };
    private static bool UpdateAsked() => Find<Login>()?.gameUpdatePopup is { activeInHierarchy: true };
}
