namespace SeaSweep.Engine.UI;

/// <summary>
/// Names the button that the back key (Escape on the desktop) presses: a popup's close, a page's
/// way back, a cancel. On a press of the key the runtime presses the topmost marked button that
/// is showing, on screen and pressable; a marker whose button is hidden or switched off is passed
/// over for the next one down.
/// </summary>
public sealed class BackButton : Component
{
    /// <summary>The button to press; without one, the button on this object.</summary>
    public Button? Button;

    public Button? Target => Button ?? GetComponent<Button>();

    /// <summary>Marks a button as the back key's: the one call a screen's builder makes.</summary>
    public static BackButton Mark(Button button) => button.GameObject.AddComponent<BackButton>(b => b.Button = button);
}

/// <summary>
/// A layer the back key does not pass while it shows: a notice that must be answered by its own
/// button. The press is used up here, so nothing drawn beneath it reacts to the key.
/// </summary>
public sealed class BackKeyBarrier : Component { }
