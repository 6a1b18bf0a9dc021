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

    [Needs] public Button?[] stepButtons = new Button?[9];
    [Needs] public Button? sixSubButton;
    [Needs] public Text?[] step1 = new Text?[4];
    [Needs] public GameObject?[] step2 = new GameObject?[6];
    [Needs] public GameObject?[] step5 = new GameObject?[2];
    [Needs] public GameObject?[] step6 = new GameObject?[2];
    [Needs] public GameObject?[] step7 = new GameObject?[5];
    [Needs] public GameObject?[] step8 = new GameObject?[3];
    [Needs] public GameObject?[] step9 = new GameObject?[2];
    [Needs] public GameObject? trash;
    [Needs] public GameObject? switchBtn;
    [Needs] public GameObject? statPage;
    [Needs] public Camera? UICamera;
    // Optional: the tutorial scene has no menu bar to slide along.
    public GameObject? menuButton;
    [Needs] public TutorialPopUpControll? tutorialPop;
    [Needs] public GameObject? loadingPopup;
    public int count;
    public event Action? completeTutorial;

    /// <summary>The final control, bound to <see cref="ClickEndTutorial"/>.</summary>
    [Needs] public Button? btnFinish;
    /// <summary>Shown when a starting gift did not arrive; its button tries the end again.</summary>
    [Needs] public GameObject? grantFailedPopup;
    /// <summary>The try-again button of <see cref="grantFailedPopup"/>.</summary>
    [Needs] public Button? btnRetry;
    public int threeStepCount { get; private set; }
    /// <summary>The end is under way (between the press and an answer).</summary>
    public bool ending { get; private set; }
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
        sixSubButton?.onClick.AddListener(ActiveSubSIxStep);
        // The plain choice in the popup's copy leads on only once its panel has asked for it.
        if (sixSubButton != null) sixSubButton.interactable = false;
    }

    private void Bind(int i, Action step) => stepButtons[i]?.onClick.AddListener(step);

    protected override void Update()
    {
        // The next step after the practice piece waits until the player has raised the deck.
        if (stepButtons[4] is { gameObject.activeInHierarchy: true } next && !next.interactable && count == 0 && switchBtn is { activeSelf: false })
            next.interactable = true;
    }

    private static void Show(Component? c, bool on) => c?.gameObject.SetActive(on);
    private static void Show(GameObject? g, bool on) => g?.SetActive(on);

    private void PanelStep(GameObject?[] panels)
    {
        if (count < panels.Length) Show(panels[count], false);
        count++;
        if (count < panels.Length) Show(panels[count], true);
    }

    /// <summary>The button no longer takes presses: disabled, and its picture lets touches through.</summary>
    private static void StopReacting(Button? b)
    {
        if (b == null) return;
        b.interactable = false;
        if (b.GetComponent<Image>() is { } img) img.raycastTarget = false;
    }

    public void ActiveOneStep()
    {
        if (count >= step1.Length || step1[count] is not { gameObject.activeSelf: true } text) return;
        Show(text, false);
        if (count == 3)
        {
            Show(stepButtons[0], false);
            Show(stepButtons[1], true);
            count = 0;
        }
        else
        {
            count++;
            Show(step1[count], true);
        }
    }

    public void ActiveTwoStep()
    {
        if (count == 6)
        {
            Show(stepButtons[1], false);
            Show(stepButtons[2], true);
            Show(trash, true);
            count = 0;
            return;
        }
        Show(step2[count], false);
        count++;
        if (count != 6) Show(step2[count], true);
    }

    /// <summary>The practice piece has been collected by the practice ship.</summary>
    public void ActiveThreeStep()
    {
        threeStepCount++;
        Show(stepButtons[2], false);
        Show(stepButtons[3], true);
        Show(stepButtons[4], true);
        if (stepButtons[4] != null && switchBtn != null) stepButtons[4]!.interactable = false;
        Show(switchBtn, true);
    }

    public void ActiveFiveStep()
    {
        if (count == 0)
        {
            Show(stepButtons[2], false);
            Show(stepButtons[3], false);
        }
        if (count == 1)
        {
            Show(stepButtons[4], false);
            tutorialPop?.OpenFirstMachinePopup();
            Show(stepButtons[5], true);
            count = 0;
        }
        else PanelStep(step5);
    }

    public void ActiveSixStep()
    {
        PanelStep(step6);
        StopReacting(stepButtons[5]);
        if (sixSubButton != null) sixSubButton.interactable = true;
    }

    public void ActiveSubSIxStep()
    {
        Show(stepButtons[5], false);
        tutorialPop?.OpenSecondMachinePopup();
        Show(stepButtons[6], true);
        count = 0;
    }

    public void ActiveSevenStep()
    {
        if (count == 4)
        {
            count = 0;
            StopReacting(stepButtons[6]);
            if (UICamera != null) Tweens.MoveX(UICamera.transform, StatPageX, PageSlideSeconds, Ease.OutExpo).OnComplete(OnStatPage);
            else OnStatPage();
            if (menuButton != null) Tweens.MoveX(menuButton.transform, StatPageX, PageSlideSeconds, Ease.OutExpo);
            return;
        }
        PanelStep(step7);
    }

    /// <summary>The camera has arrived at the statistics page: the machine's copies are done with, step 8 begins.</summary>
    private void OnStatPage()
    {
        tutorialPop?.CloseMachinePopups();
        Show(stepButtons[7], true);
    }

    public void ActiveEightStep()
    {
        if (count == 2)
        {
            count = 0;
            Show(stepButtons[7], false);
            if (statPage != null) Tweens.MoveY(statPage.transform, StatPageAway, StatPageSlideSeconds, Ease.OutExpo);
            Show(stepButtons[8], true);
            return;
        }
        PanelStep(step8);
    }

    public void ActiveNineStep()
    {
        PanelStep(step9);
        // The last card carries the final button: the step's Next has nothing left to lead to.
        if (count == step9.Length - 1)
        {
            count = 0;
            StopReacting(stepButtons[8]);
            Show(stepButtons[8], false);
        }
    }

    /// <summary>
    /// The end: marks the tutorial done once, grants the two starting items one after the other and
    /// hands over. A grant that fails tells the player, who can try again; a grant that arrived is
    /// not asked for twice.
    /// </summary>
    public async void ClickEndTutorial()
    {
        if (ending) return;
        ending = true;
        Show(step7[4], false);
        Show(stepButtons[6], false);
        if (!marked)
        {
            marked = true;
            player.SetTutorial();
        }
        Show(grantFailedPopup, false);
        Show(loadingPopup, true);
        foreach (var code in new[] { StartingShip, StartingPaint })
        {
            if (granted.Contains(code)) continue;
            if (!await Grant(code))
            {
                if (gameObject.isDestroyed) return;
                Show(loadingPopup, false);
                Show(grantFailedPopup, true);
                ending = false;
                return;
            }
            granted.Add(code);
        }
        HandOverToNextScene();
    }

    /// <summary>The tutorial is done: whoever runs the scenes moves on.</summary>
    internal void HandOverToNextScene() => completeTutorial?.Invoke();

    private static async Task<bool> Grant(string itemCode)
    {
        var fields = new FieldMap
        {
            { "user_no", UserInfo.Instance.user_no ?? "" },
            { "item_code", itemCode },
            { "item_count", "1" },
        };
        var text = await ServerConnect.Request("POST", Url.Name.Item, fields, quiet: true);
        return ServerJson.TryParse<Res>(text, out var res) && res.status == 200;
    }
}
