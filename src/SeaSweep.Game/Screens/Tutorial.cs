using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The tutorial's steps: explanation panels advanced by step buttons, one practice piece for the
/// practice ship, the deck switch, the tutorial's copies of the machine's popups, a look at the
/// statistics page, and the end, which marks the tutorial done, grants the starting ship and paint
/// (waiting for each answer) and then reports to the application root.
/// </summary>
public sealed class Tutorial : Component
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    public const string StartingShip = "5000";
    public const string StartingPaint = "5500";
    /// <summary>The statistics page's place in the in-game strip, where step 7 slides the camera.</summary>
    public const float StatPageX = SeaSweep.Game.Stats.Statistics.PageX;
    public const float PageSlideSeconds = 0.2f;
    /// <summary>Step 8 lifts the statistics page to this height, out of view.</summary>
    public const float StatPageAway = 10f;
    public const float StatPageSlideSeconds = 0.5f;

    [Needs] public Button?[] StepButtons = new Button?[9];
    [Needs] public Button? SixSubButton;
    [Needs] public Text?[] Step1 = new Text?[4];
    [Needs] public GameObject?[] Step2 = new GameObject?[6];
    [Needs] public GameObject?[] Step5 = new GameObject?[2];
    [Needs] public GameObject?[] Step6 = new GameObject?[2];
    [Needs] public GameObject?[] Step7 = new GameObject?[5];
    [Needs] public GameObject?[] Step8 = new GameObject?[3];
    [Needs] public GameObject?[] Step9 = new GameObject?[2];
    [Needs] public GameObject? Trash;
    [Needs] public GameObject? SwitchBtn;
    [Needs] public GameObject? StatPage;
    [Needs] public Camera? UICamera;
    // Optional: the tutorial scene has no menu bar to slide along.
    public GameObject? MenuButton;
    [Needs] public TutorialPopUpControl? TutorialPop;
    [Needs] public GameObject? LoadingPopup;
    public int Count;
    public event Action? CompleteTutorial;

    /// <summary>The final control, bound to <see cref="ClickEndTutorial"/>.</summary>
    [Needs] public Button? BtnFinish;
    /// <summary>Shown when a starting gift did not arrive; its button tries the end again.</summary>
    [Needs] public GameObject? GrantFailedPopup;
    /// <summary>The try-again button of <see cref="GrantFailedPopup"/>.</summary>
    [Needs] public Button? BtnRetry;
    public int ThreeStepCount { get; private set; }
    /// <summary>The end is under way (between the press and an answer).</summary>
    public bool Ending { get; private set; }
    private bool marked;
    private readonly HashSet<string> granted = new();

    protected override void Start()
    {
        Bind(0, ActiveOneStep);
        Bind(1, ActiveTwoStep);
        Bind(4, ActiveFiveStep);
        Bind(5, ActiveSixStep);
        Bind(6, ActiveSevenStep);
        Bind(7, ActiveEightStep);
        Bind(8, ActiveNineStep);
        SixSubButton?.OnClick.AddListener(ActiveSubSIxStep);
        // The plain choice in the popup's copy leads on only once its panel has asked for it.
        if (SixSubButton != null) SixSubButton.Interactable = false;
    }

    private void Bind(int i, Action step) => StepButtons[i]?.OnClick.AddListener(step);

    protected override void Update()
    {
        // The next step after the practice piece waits until the player has raised the deck.
        if (StepButtons[4] is { GameObject.ActiveInHierarchy: true } next && !next.Interactable && Count == 0 && SwitchBtn is { ActiveSelf: false })
            next.Interactable = true;
    }

    private static void Show(Component? c, bool on) => c?.GameObject.SetActive(on);
    private static void Show(GameObject? g, bool on) => g?.SetActive(on);

    private void PanelStep(GameObject?[] panels)
    {
        if (Count < panels.Length) Show(panels[Count], false);
        Count++;
        if (Count < panels.Length) Show(panels[Count], true);
    }

    /// <summary>The button no longer takes presses: disabled, and its picture lets touches through.</summary>
    private static void StopReacting(Button? b)
    {
        if (b == null) return;
        b.Interactable = false;
        if (b.GetComponent<Image>() is { } img) img.RaycastTarget = false;
    }

    public void ActiveOneStep()
    {
        if (Count >= Step1.Length || Step1[Count] is not { GameObject.ActiveSelf: true } text) return;
        Show(text, false);
        if (Count == 3)
        {
            Show(StepButtons[0], false);
            Show(StepButtons[1], true);
            Count = 0;
        }
        else
        {
            Count++;
            Show(Step1[Count], true);
        }
    }

    public void ActiveTwoStep()
    {
        if (Count == 6)
        {
            Show(StepButtons[1], false);
            Show(StepButtons[2], true);
            Show(Trash, true);
            Count = 0;
            return;
        }
        Show(Step2[Count], false);
        Count++;
        if (Count != 6) Show(Step2[Count], true);
    }

    /// <summary>The practice piece has been collected by the practice ship.</summary>
    public void ActiveThreeStep()
    {
        ThreeStepCount++;
        Show(StepButtons[2], false);
        Show(StepButtons[3], true);
        Show(StepButtons[4], true);
        if (StepButtons[4] != null && SwitchBtn != null) StepButtons[4]!.Interactable = false;
        Show(SwitchBtn, true);
    }

    public void ActiveFiveStep()
    {
        if (Count == 0)
        {
            Show(StepButtons[2], false);
            Show(StepButtons[3], false);
        }
        if (Count == 1)
        {
            Show(StepButtons[4], false);
            TutorialPop?.OpenFirstMachinePopup();
            Show(StepButtons[5], true);
            Count = 0;
        }
        else PanelStep(Step5);
    }

    public void ActiveSixStep()
    {
        PanelStep(Step6);
        StopReacting(StepButtons[5]);
        if (SixSubButton != null) SixSubButton.Interactable = true;
    }

    public void ActiveSubSIxStep()
    {
        Show(StepButtons[5], false);
        TutorialPop?.OpenSecondMachinePopup();
        Show(StepButtons[6], true);
        Count = 0;
    }

    public void ActiveSevenStep()
    {
        if (Count == 4)
        {
            Count = 0;
            StopReacting(StepButtons[6]);
            if (UICamera != null) Tweens.MoveX(UICamera.Transform, StatPageX, PageSlideSeconds, Ease.OutExpo).OnComplete(OnStatPage);
            else OnStatPage();
            if (MenuButton != null) Tweens.MoveX(MenuButton.Transform, StatPageX, PageSlideSeconds, Ease.OutExpo);
            return;
        }
        PanelStep(Step7);
    }

    /// <summary>The camera has arrived at the statistics page: the machine's copies are done with, step 8 begins.</summary>
    private void OnStatPage()
    {
        TutorialPop?.CloseMachinePopups();
        Show(StepButtons[7], true);
    }

    public void ActiveEightStep()
    {
        if (Count == 2)
        {
            Count = 0;
            Show(StepButtons[7], false);
            if (StatPage != null) Tweens.MoveY(StatPage.Transform, StatPageAway, StatPageSlideSeconds, Ease.OutExpo);
            Show(StepButtons[8], true);
            return;
        }
        PanelStep(Step8);
    }

    public void ActiveNineStep()
    {
        PanelStep(Step9);
        // The last card carries the final button: the step's Next has nothing left to lead to.
        if (Count == Step9.Length - 1)
        {
            Count = 0;
            StopReacting(StepButtons[8]);
            Show(StepButtons[8], false);
        }
    }

    /// <summary>
    /// The end: marks the tutorial done once, grants the two starting items one after the other and
    /// hands over. A grant that fails tells the player, who can try again; a grant that arrived is
    /// not asked for twice.
    /// </summary>
    public async void ClickEndTutorial()
    {
        if (Ending) return;
        Ending = true;
        Show(Step7[4], false);
        Show(StepButtons[6], false);
        if (!marked)
        {
            marked = true;
            player.SetTutorial();
        }
        Show(GrantFailedPopup, false);
        Show(LoadingPopup, true);
        foreach (var code in new[] { StartingShip, StartingPaint })
        {
            if (granted.Contains(code)) continue;
            if (!await Grant(code))
            {
                if (GameObject.IsDestroyed) return;
                Show(LoadingPopup, false);
                Show(GrantFailedPopup, true);
                Ending = false;
                return;
            }
            granted.Add(code);
        }
        HandOverToNextScene();
    }

    /// <summary>The tutorial is done: whoever runs the scenes moves on.</summary>
    internal void HandOverToNextScene() => CompleteTutorial?.Invoke();

    private static async Task<bool> Grant(string itemCode)
    {
        var fields = new FieldMap
        {
            { "user_no", UserInfo.Instance.UserNo ?? "" },
            { "item_code", itemCode },
            { "item_count", "1" },
        };
        var text = await ServerConnect.Request("POST", Url.Instance.Item, fields, quiet: true);
        return ServerJson.TryParse<Res>(text, out var res) && res.Status == 200;
    }
}
