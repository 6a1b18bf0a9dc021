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

    [Needs] public Button?[] Btnlist = new Button?[5];
    [Needs] public GameObject?[] ButtonMarks = new GameObject?[5];
    [Needs] public GameObject TodayGoalPopUp = null!;
    [Needs] public GameObject TodayClearPopUp = null!;
    [Needs] public GameObject TodayElsePopUp = null!;
    public Text? ElseText;
    [Needs] public GameObject BuyDebrisPopUp = null!;
    [Needs] public Text TxtBuyDebrisPopUp = null!;
    [Needs] public Camera? UICamera;
    [Needs] public GameObject MenuButton = null!;
    [Needs] public GameObject MainPopup = null!;
    [Needs] public GameObject Horizontal = null!;
    [Needs] public GameObject? TrashShield;
    /// <summary>Runs whenever the statistics page comes on screen, from the sea or another page (the statistics page's Init).</summary>
    public event Action? OnStatisticsOpened;
    [Needs] public AudioSource Complete = null!;
    public bool IsQuit;
    /// <summary>The question asked before the game quits; without one the back key quits at once.</summary>
    [Needs] public GameObject QuitPopup = null!;
    [Needs] public Button BtnQuit = null!;
    [Needs] public Button BtnKeepPlaying = null!;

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
        for (var i = 0; i < Btnlist.Length; i++)
        {
            var b = i;
            Btnlist[i]?.OnClick.AddListener(() => OnMenuButton(b));
        }
        // The goal outlives the scene: the notices are tied to this view's life.
        var goal = player.Goal;
        Own(Subscription.To<Action>(h => goal.GoalReached += h, h => goal.GoalReached -= h, StartGoalNotice));
        Own(Subscription.To<Action>(h => goal.StillBelowGoal += h, h => goal.StillBelowGoal -= h, StartElseNotice));
        if (ElseText == null && TodayElsePopUp != null)
            ElseText = TodayElsePopUp.GetComponentInChildren<Text>(includeInactive: true);
        BtnQuit.OnClick.AddListener(ConfirmQuit);
        BtnKeepPlaying.OnClick.AddListener(KeepPlaying);
    }

    /// <summary>Menu button b: the shield, the statistics start, the slide and the mark.</summary>
    public void OnMenuButton(int button)
    {
        var x = TargetX(button);
        var shieldWasShown = TrashShield != null && TrashShield.ActiveSelf;
        // The figures may have changed on any page since they were fetched; a press on the page
        // already shown fetches nothing.
        var alreadyShown = UICamera != null && MathF.Abs(UICamera.Transform.Position.X - x) < 0.01f;
        if (button == SeaButton)
        {
            if (shieldWasShown) TrashShield!.SetActive(false);
        }
        else
        {
            if (TrashShield != null && !shieldWasShown) TrashShield.SetActive(true);
            if (button == StatisticsButton && !alreadyShown) OnStatisticsOpened?.Invoke();
        }
        Slide(UICamera?.Transform, x);
        Slide(MenuButton.Transform, x);
        Slide(MainPopup.Transform, x);
        ButtonImageChange(MarkOf(button));
    }

    private static void Slide(Transform? t, float x)
    {
        if (t != null) Tweens.MoveX(t, x, PageSlideSeconds);
    }

    public void ButtonImageChange(int num)
    {
        for (var i = 0; i < ButtonMarks.Length; i++)
            ButtonMarks[i]?.SetActive(i == num);
    }

    public void CloseClearPopUp() => TodayClearPopUp.SetActive(false);

    protected override void Update()
    {
        if (!Input.GetKey(Key.Escape)) { askedDuringHold = false; return; }
        if (TrashShield != null && TrashShield.ActiveSelf)
        {
            TrashShield.SetActive(false);
            if (Horizontal != null) Tweens.MoveX(Horizontal.Transform, 0f, PageSlideSeconds);
            ButtonImageChange(SeaButton);
        }
        if (Horizontal != null && Horizontal.Transform.Position.X == 0f && !IsQuit)
        {
            if (QuitPopup == null) ConfirmQuit();
            else if (!QuitPopup.ActiveSelf && !askedDuringHold) AskToQuit();
        }
    }

    /// <summary>Shows the question before quitting; its quit button (or the back key again) ends the game.</summary>
    public void AskToQuit()
    {
        askedDuringHold = true;
        QuitPopup.SetActive(true);
    }

    public bool IsAskingToQuit => QuitPopup != null && QuitPopup.ActiveSelf;

    public void ConfirmQuit()
    {
        if (IsQuit) return;
        IsQuit = true;
        Application.Quit();
    }

    public void KeepPlaying() => QuitPopup.SetActive(false);

    // ---- the notices ----

    private bool SoundOn => !(SoundManager.Instance?.OffSfxSound ?? false);

    private void StartGoalNotice() => StartCoroutine(GoalNotice());
    private void StartElseNotice() => StartCoroutine(ElseNotice(player.Goal.Remaining));

    private IEnumerator GoalNotice()
    {
        if (SoundOn) Complete.Play();
        yield return new WaitForSeconds(NoticeDelaySeconds);
        if (TodayGoalPopUp != null) Tweens.MoveY(TodayGoalPopUp.Transform, NoticeShownY, NoticeSlideSeconds);
        if (TodayClearPopUp != null)
        {
            TodayClearPopUp.SetActive(true);
            TodayClearPopUp.GetComponent<Animator>()?.Play("Show");
        }
        yield return new WaitForSeconds(NoticeHoldSeconds);
        if (TodayGoalPopUp != null) Tweens.MoveY(TodayGoalPopUp.Transform, NoticeHiddenY, NoticeSlideSeconds);
    }

    /// <summary>An amount of trash as the notices show it: thousands separated, in grams.</summary>
    public static string Grams(int amount) => amount.ToString("#,0", CultureInfo.InvariantCulture) + "g";

    private IEnumerator ElseNotice(int missing)
    {
        if (ElseText != null) ElseText.Value = Grams(missing);
        if (SoundOn) Complete.Play();
        yield return new WaitForSeconds(NoticeDelaySeconds);
        if (TodayElsePopUp != null) Tweens.MoveY(TodayElsePopUp.Transform, NoticeShownY, NoticeSlideSeconds);
        yield return new WaitForSeconds(NoticeHoldSeconds);
        if (TodayElsePopUp != null) Tweens.MoveY(TodayElsePopUp.Transform, NoticeHiddenY, NoticeSlideSeconds);
    }

    /// <summary>Trash handed over with an item bought for "debris": shown, then counted in the day.</summary>
    public void StartBuyDebrisNotice(int amount) => StartCoroutine(BuyDebrisNotice(CreditedTrash(amount)));

    /// <summary>The trash a price hands over, computed the way the shop always has (in single precision).</summary>
    public static int CreditedTrash(int price) => (int)(price * DebrisShare * DebrisGramsPerUnit);

    private IEnumerator BuyDebrisNotice(int credited)
    {
        if (TxtBuyDebrisPopUp != null) TxtBuyDebrisPopUp.Value = Grams(credited);
        if (BuyDebrisPopUp != null) Tweens.MoveY(BuyDebrisPopUp.Transform, NoticeShownY, NoticeSlideSeconds);
        yield return new WaitForSeconds(NoticeHoldSeconds);
        if (BuyDebrisPopUp != null) Tweens.MoveY(BuyDebrisPopUp.Transform, NoticeHiddenY, NoticeSlideSeconds);
        player.TrashCollect(credited);
    }
}
