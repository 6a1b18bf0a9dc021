using System.Collections;
using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The five pages side by side with the sea in the middle: the menu buttons slide the interface
/// camera, the menu bar and the main popup layer to a page; the back key slides a side page back
/// and, on the sea, asks whether to quit (the question's quit button is the back key's, so a second
/// press quits). Also the notices that slide down after trash has been credited.
/// </summary>
public sealed class ViewController : Component, IBuyDebrisNotice
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    public const int ShopButton = 0;
    public const int SeaButton = 2;
    public const int StatisticsButton = 3;
    public const float PageSlideSeconds = 0.2f;
    public const float NoticeSlideSeconds = 0.5f;
    public const float NoticeShownY = 4.5f;
    public const float NoticeHiddenY = 6f;
    public const float NoticeDelaySeconds = 1f;
    public const float NoticeHoldSeconds = 2f;
    /// <summary>A 7001 item hands over this share of its price, in grams of trash per unit.</summary>
    public const float DebrisShare = 0.2f;
    public const float DebrisGramsPerUnit = 100f;

    [Needs] public Button?[] btnlist = new Button?[5];
    [Needs] public GameObject?[] buttonMarks = new GameObject?[5];
    [Needs] public GameObject todayGoalPopUp = null!;
    [Needs] public GameObject todayClearPopUp = null!;
    [Needs] public GameObject todayElsePopUp = null!;
    public Text? elseText;
    [Needs] public GameObject buyDeriesPopUp = null!;
    [Needs] public Text txtBuyDebrisPopUp = null!;
    [Needs] public Camera? UICamera;
    [Needs] public GameObject menuButton = null!;
    [Needs] public GameObject mainPopup = null!;
    [Needs] public GameObject horizontal = null!;
    [Needs] public GameObject? trashShield;
    /// <summary>Runs whenever the statistics page comes on screen, from the sea or another page (the statistics page's Init).</summary>
    public event Action? onStatisticsOpened;
    [Needs] public AudioSource complete = null!;
    public bool isQuit;
    /// <summary>The question asked before the game quits; without one the back key quits at once.</summary>
    [Needs] public GameObject quitPopup = null!;
    [Needs] public Button btnQuit = null!;
    [Needs] public Button btnKeepPlaying = null!;

    // The question is asked once per hold of the key: cancelled while the key is still down, it stays away.
    private bool askedDuringHold;

    /// <summary>World x of the page each menu button opens.</summary>
    public static float TargetX(int button) => button switch
    {
        0 => -11.25f,
        1 => -5.625f,
        2 => 0f,
        3 => 5.625f,
        4 or 5 => 11.25f,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "menu buttons are 0 to 5"),
    };

    /// <summary>The mark shown for each button; the sixth opens the settings with the first mark.</summary>
    public static int MarkOf(int button) => button == 5 ? 0 : button;

    protected override void Start()
    {
        for (var i = 0; i < btnlist.Length; i++)
        {
            var b = i;
            btnlist[i]?.onClick.AddListener(() => OnMenuButton(b));
        }
        // The goal outlives the scene: the notices are tied to this view's life.
        var goal = player.Goal;
        Own(Subscription.To<Action>(h => goal.GoalReached += h, h => goal.GoalReached -= h, StartGoalNotice));
        Own(Subscription.To<Action>(h => goal.StillBelowGoal += h, h => goal.StillBelowGoal -= h, StartElseNotice));
        if (elseText == null && todayElsePopUp != null)
            elseText = todayElsePopUp.GetComponentInChildren<Text>(includeInactive: true);
        btnQuit.onClick.AddListener(ConfirmQuit);
        btnKeepPlaying.onClick.AddListener(KeepPlaying);
    }

    /// <summary>Menu button b: the shield, the statistics start, the slide and the mark.</summary>
    public void OnMenuButton(int button)
    {
        var x = TargetX(button);
        var shieldWasShown = trashShield != null && trashShield.activeSelf;
        // The figures may have changed on any page since they were fetched; a press on the page
        // already shown fetches nothing.
        var alreadyShown = UICamera != null && MathF.Abs(UICamera.transform.position.X - x) < 0.01f;
        if (button == SeaButton)
        {
            if (shieldWasShown) trashShield!.SetActive(false);
        }
        else
        {
            if (trashShield != null && !shieldWasShown) trashShield.SetActive(true);
            if (button == StatisticsButton && !alreadyShown) onStatisticsOpened?.Invoke();
        }
        Slide(UICamera?.transform, x);
        Slide(menuButton.transform, x);
        Slide(mainPopup.transform, x);
        ButtonImageChange(MarkOf(button));
    }

    private static void Slide(Transform? t, float x)
    {
        if (t != null) Tweens.MoveX(t, x, PageSlideSeconds);
    }

    public void ButtonImageChange(int num)
    {
        for (var i = 0; i < buttonMarks.Length; i++)
            buttonMarks[i]?.SetActive(i == num);
    }

    public void CloseClearPopUp() => todayClearPopUp.SetActive(false);

    protected override void Update()
    {
        if (!Input.GetKey(Key.Escape)) { askedDuringHold = false; return; }
        if (trashShield != null && trashShield.activeSelf)
        {
            trashShield.SetActive(false);
            if (horizontal != null) Tweens.MoveX(horizontal.transform, 0f, PageSlideSeconds);
            ButtonImageChange(SeaButton);
        }
        if (horizontal != null && horizontal.transform.position.X == 0f && !isQuit)
        {
            if (quitPopup == null) ConfirmQuit();
            else if (!quitPopup.activeSelf && !askedDuringHold) AskToQuit();
        }
    }

    /// <summary>Shows the question before quitting; its quit button (or the back key again) ends the game.</summary>
    public void AskToQuit()
    {
        askedDuringHold = true;
        quitPopup.SetActive(true);
    }

    public bool isAskingToQuit => quitPopup != null && quitPopup.activeSelf;

    public void ConfirmQuit()
    {
        if (isQuit) return;
        isQuit = true;
        Application.Quit();
    }

    public void KeepPlaying() => quitPopup.SetActive(false);

    // ---- the notices ----

    private bool SoundOn => !(SoundManager.Instance?.OffSfxSound ?? false);

    private void StartGoalNotice() => StartCoroutine(GoalNotice());
    private void StartElseNotice() => StartCoroutine(ElseNotice(player.Goal.Remaining));

    private IEnumerator GoalNotice()
    {
        if (SoundOn) complete.Play();
        yield return new WaitForSeconds(NoticeDelaySeconds);
        if (todayGoalPopUp != null) Tweens.MoveY(todayGoalPopUp.transform, NoticeShownY, NoticeSlideSeconds);
        if (todayClearPopUp != null)
        {
            todayClearPopUp.SetActive(true);
            todayClearPopUp.GetComponent<Animator>()?.Play("Show");
        }
        yield return new WaitForSeconds(NoticeHoldSeconds);
        if (todayGoalPopUp != null) Tweens.MoveY(todayGoalPopUp.transform, NoticeHiddenY, NoticeSlideSeconds);
    }

    /// <summary>An amount of trash as the notices show it: thousands separated, in grams.</summary>
    public static string Grams(int amount) => amount.ToString("#,0", CultureInfo.InvariantCulture) + "g";

    private IEnumerator ElseNotice(int missing)
    {
        if (elseText != null) elseText.text = Grams(missing);
        if (SoundOn) complete.Play();
        yield return new WaitForSeconds(NoticeDelaySeconds);
        if (todayElsePopUp != null) Tweens.MoveY(todayElsePopUp.transform, NoticeShownY, NoticeSlideSeconds);
        yield return new WaitForSeconds(NoticeHoldSeconds);
        if (todayElsePopUp != null) Tweens.MoveY(todayElsePopUp.transform, NoticeHiddenY, NoticeSlideSeconds);
    }

    /// <summary>Trash handed over with an item bought for "debris": shown, then counted in the day.</summary>
    public void StartBuyDebrisNotice(int amount) => StartCoroutine(BuyDebrisNotice(CreditedTrash(amount)));

    /// <summary>The trash a price hands over, computed the way the shop always has (in single precision).</summary>
    public static int CreditedTrash(int price) => (int)(price * DebrisShare * DebrisGramsPerUnit);

    private IEnumerator BuyDebrisNotice(int credited)
    {
        if (txtBuyDebrisPopUp != null) txtBuyDebrisPopUp.text = Grams(credited);
        if (buyDeriesPopUp != null) Tweens.MoveY(buyDeriesPopUp.transform, NoticeShownY, NoticeSlideSeconds);
        yield return new WaitForSeconds(NoticeHoldSeconds);
        if (buyDeriesPopUp != null) Tweens.MoveY(buyDeriesPopUp.transform, NoticeHiddenY, NoticeSlideSeconds);
        player.TrashCollect(credited);
    }
}
