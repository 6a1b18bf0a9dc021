using System.Collections;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Play;

/// <summary>
/// The treasure chest that now and then floats up with a batch. A tap on it opens it, a moment
/// later the reward shows, and closing it grants one skip ticket. Its health bar beside it is a
/// control of its own and comes and goes with the chest.
/// </summary>
public class TreasureChest : Component
{
    // The run's services it works with.
    [Resolved] private ServerCalls server = null!;

    public const string OpenKey = "Open";
    public const float PopupDelay = 1.2f;
    public const string TicketCode = "6700";
    public const int TicketCount = 1;

    /// <summary>The chest in the sea; while it shows, no second chest is brought up.</summary>
    [Needs] public GameObject Treasure = null!;
    [Needs] public Button TreasureButton = null!;
    [Needs] public GameObject TreasurePopup = null!;
    /// <summary>The reward popup's confirm button (it closes the popup like its close control).</summary>
    [Needs] public Button? TreasurePopupOk;
    [Needs] public PopupController PopupController = null!;
    // Found by the component itself unless the scene gives one.
    public Animator? Animation;
    /// <summary>The chest's little health bar, full again each time a chest comes up.</summary>
    [Needs] public TreasureHealthBar Hp = null!;

    protected override void Start()
    {
        Animation ??= Treasure.GetComponent<Animator>();
    }

    public virtual void OnTreasure()
    {
        if (Hp.Slider != null) Hp.Slider.Value = Hp.Slider.MaxValue;
        Treasure.SetActive(true);
        TreasureButton.GameObject.SetActive(true);
        Hp.GameObject.SetActive(true);
    }

    public void ClickChest()
    {
        if (TreasureButton == null || !TreasureButton.GameObject.ActiveSelf) return;
        TreasureButton.GameObject.SetActive(false);
        Animation?.SetBool(OpenKey, true);
        StartCoroutine(ShowReward());
    }

    private IEnumerator ShowReward()
    {
        yield return new WaitForSeconds(PopupDelay);
        TreasurePopup.SetActive(true);
    }

    public void ClosePopUp()
    {
        // Only an open reward grants its ticket: a second press on a closed popup gives nothing.
        if (TreasurePopup == null || !TreasurePopup.ActiveSelf) return;
        TreasurePopup.SetActive(false);
        server.PostCountItemCode(TicketCode, TicketCount);
        PopupController.GetSkipAd(TicketCount);
        Animation?.SetBool(OpenKey, false);
        Treasure.SetActive(false);
        Hp.GameObject.SetActive(false);
    }
}
