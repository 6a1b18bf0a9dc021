
namespace SeaSweep.Game.Play;

/// <summary>
/// The deck switch: slides the ship's deck (with the machine on it) between height 0, where
/// the machine's button works, and height -10, out of sight.
/// </summary>
public sealed class InShipController : Component
{
    public const float UpHeight = 0f;
    public const float DownHeight = -10f;
    public const float SlideSeconds = 0.5f;
    public const string TutorialTag = "Tutorial";

    [Needs] public GameObject ShipDeck = null!;
    public bool IsBtnActive;
    [Needs] public Button BtnMachine = null!;
    /// <summary>The switch's arrow, pointing the way the deck will go next.</summary>
    public Image? SwitchIcon;
    public Sprite? IconUp;
    public Sprite? IconDown;

    public void SwitchBtnActive()
    {
        var tutorialButton = BtnMachine != null && BtnMachine.GameObject.CompareTag(TutorialTag);
        if (IsBtnActive)
        {
            IsBtnActive = false;
            if (BtnMachine != null && !tutorialButton) BtnMachine.Interactable = false;
            if (ShipDeck != null) Tweens.MoveY(ShipDeck.Transform, DownHeight, SlideSeconds, Ease.OutExpo);
        }
        else
        {
            IsBtnActive = true;
            if (BtnMachine != null && !tutorialButton) BtnMachine.Interactable = true;
            if (ShipDeck != null) Tweens.MoveY(ShipDeck.Transform, UpHeight, SlideSeconds, Ease.OutExpo);
            if (GameObject.CompareTag(TutorialTag)) GameObject.SetActive(false);
        }
        if (SwitchIcon != null) SwitchIcon.Sprite = IsBtnActive ? IconDown : IconUp;
    }

    /// <summary>
    /// The blinking upcycle button asks for the machine wherever the deck is: a lowered deck comes
    /// up first, so the press is never lost.
    /// </summary>
    public void RaiseDeck()
    {
        if (!IsBtnActive) SwitchBtnActive();
    }
}
