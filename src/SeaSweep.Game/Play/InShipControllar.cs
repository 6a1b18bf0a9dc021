
namespace SeaSweep.Game.Play;

/// <summary>
/// The deck switch: slides the ship's deck (with the machine on it) between height 0, where
/// the machine's button works, and height -10, out of sight.
/// </summary>
public sealed class InShipControllar : Component
{
    public const float UpHeight = 0f;
    public const float DownHeight = -10f;
    public const float SlideSeconds = 0.5f;
    public const string TutorialTag = "Tutorial";

    [Needs] public GameObject shipDeck = null!;
    public bool isBtnActivel;
    [Needs] public Button btnMachine = null!;
    /// <summary>The switch's arrow, pointing the way the deck will go next.</summary>
    public Image? switchIcon;
    public Sprite? iconUp;
    public Sprite? iconDown;

    public void SwitchBtnActive()
    {
        var tutorialButton = btnMachine != null && btnMachine.gameObject.CompareTag(TutorialTag);
        if (isBtnActivel)
        {
            isBtnActivel = false;
            if (btnMachine != null && !tutorialButton) btnMachine.interactable = false;
            if (shipDeck != null) Tweens.MoveY(shipDeck.transform, DownHeight, SlideSeconds, Ease.OutExpo);
        }
        else
        {
            isBtnActivel = true;
            if (btnMachine != null && !tutorialButton) btnMachine.interactable = true;
            if (shipDeck != null) Tweens.MoveY(shipDeck.transform, UpHeight, SlideSeconds, Ease.OutExpo);
            if (gameObject.CompareTag(TutorialTag)) gameObject.SetActive(false);
        }
        if (switchIcon != null) switchIcon.sprite = isBtnActivel ? iconDown : iconUp;
    }

    /// <summary>
    /// The blinking upcycle button asks for the machine wherever the deck is: a lowered deck comes
    /// up first, so the press is never lost.
    /// </summary>
    public void RaiseDeck()
    {
        if (!isBtnActivel) SwitchBtnActive();
    }
}
