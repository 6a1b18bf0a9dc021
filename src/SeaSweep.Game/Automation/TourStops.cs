using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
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
            // Unchecked: the notice is the code's own text in the language of the moment, not re-texted with the picture's.
            .Wait(0.4f)
            .Picture("nickname")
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
            .Until("the machine popup", () => Popups()?.fristMachinePopup?.activeInHierarchy == true)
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
            .Until("the machine popup", () => Popups()?.fristMachinePopup?.activeInHierarchy == true)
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

        // The collection page, then a find, a claim and a chest (TourStops.Collection.cs).
        .. BookPages(),
        .. BookFinds(),

        // The sky view and its effects, then back on the sea (TourStops.SkyView.cs).
        .. SkyView(),

        // Next stops start here: on the sea, every popup closed.
    ];

    // ---------- where the controls are: the components that own them ----------

    private static T? Find<T>(bool includeInactive = false) where T : class => GameObject.FindObjectOfType<T>(includeInactive);
    private static TitleMoving? Title() => Find<TitleMoving>();
    private static Component? Next(int page) => Title() is { } t ? Autoplay.NextControl(t, page) : null;
    private static GarbageInfo? Info() => Find<GarbageInfo>();
    private static PopupControll? Popups() => Find<PopupControll>();
    private static bool TermsShown() => Find<LoginPopUp>(true)?.termsPopUp is { activeInHierarchy: true };
    private static bool UpdateAsked() => Find<Login>()?.gameUpdatePopup is { activeInHierarchy: true };
}
