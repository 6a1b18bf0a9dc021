using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The reward button's caption: what it offers while an ad is ready, a waiting note while none
/// is. Both are table keys; the caption's <see cref="LocalizeScript"/> is pointed at the one that
/// fits, so a language change re-texts whichever is showing.
/// </summary>
public sealed class AdButtonLabel : Component
{
    [Needs] public Button button = null!;
    [Needs] public Text label = null!;
    public string readyKey = "";
    public string waitingKey = "";
    private LocalizeScript? script;
    private int shown = -1;

    protected override void Update()
    {
        if (button == null || label == null) return;
        var ready = button.interactable ? 1 : 0;
        if (ready == shown) return;
        shown = ready;
        script ??= label.GetComponent<LocalizeScript>() ?? label.gameObject.AddComponent<LocalizeScript>();
        script.textKey = ready == 1 ? readyKey : waitingKey;
        script.LocalizeChanged();
    }
}

/// <summary>Lifts the cover off the sea when the scene starts.</summary>
public sealed class FadeOnStart : Component
{
    // Its own fader unless the scene gives another.
    public Fader? fader;
    protected override void Start() => (fader ?? GetComponent<Fader>())?.FadeOut();
}
