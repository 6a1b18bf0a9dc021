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
    [Resolved] private CollectionManager server = null!;

    public const string OpenKey = "Open";
    public const float PopupDelay = 1.2f;
    public const string TicketCode = "6700";
    public const int TicketCount = 1;

    /// <summary>The chest in the sea; while it shows, no second chest is brought up.</summary>
    [Needs] public GameObject tresure = null!;
    [Needs] public Button tresureButton = null!;
    [Needs] public GameObject tresurePopup = null!;
    /// <summary>The reward popup's confirm button (it closes the popup like its close control).</summary>
    [Needs] public Button? tresurePopupOk;
    [Needs] public PopupController popupController = null!;
    // Found by the component itself unless the scene gives one.
    public Animator? animation;
    /// <summary>The chest's little health bar, full again each time a chest comes up.</summary>
    [Needs] public TreasureHealthBar hp = null!;

    protected override void Start()
    {
        animation ??= tresure.GetComponent<Animator>();
    }

    public virtual void OnTreasure()
    {
        if (hp.slider != null) hp.slider.value = hp.slider.maxValue;
        tresure.SetActive(true);
        tresureButton.gameObject.SetActive(true);
        hp.gameObject.SetActive(true);
    }

    public void ClickChest()
    {
        if (tresureButton == null || !tresureButton.gameObject.activeSelf) return;
        tresureButton.gameObject.SetActive(false);
        animation?.SetBool(OpenKey, true);
        StartCoroutine(ShowReward());
    }

    private IEnumerator ShowReward()
    {
        yield return new WaitForSeconds(PopupDelay);
        tresurePopup.SetActive(true);
    }

    public void ClosePopUp()
    {
        // Only an open reward grants its ticket: a second press on a closed popup gives nothing.
        if (tresurePopup == null || !tresurePopup.activeSelf) return;
        tresurePopup.SetActive(false);
        server.PostCountItemCode(TicketCode, TicketCount);
        popupController.GetSkipAd(TicketCount);
        animation?.SetBool(OpenKey, false);
        tresure.SetActive(false);
        hp.gameObject.SetActive(false);
    }
}
