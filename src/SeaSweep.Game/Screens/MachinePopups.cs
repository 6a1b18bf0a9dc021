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
    [Needs] public Button Button = null!;
    [Needs] public Text Label = null!;
    public string ReadyKey = "";
    public string WaitingKey = "";
    private LocalizeScript? script;
    private int shown = -1;

    protected override void Update()
    {
        if (Button == null || Label == null) return;
        var ready = Button.Interactable ? 1 : 0;
        if (ready == shown) return;
        shown = ready;
        script ??= Label.GetComponent<LocalizeScript>() ?? Label.GameObject.AddComponent<LocalizeScript>();
        script.TextKey = ready == 1 ? ReadyKey : WaitingKey;
        script.LocalizeChanged();
    }
}

/// <summary>Lifts the cover off the sea when the scene starts.</summary>
public sealed class FadeOnStart : Component
{
    // Its own fader unless the scene gives another.
    public Fader? Fader;
    protected override void Start() => (Fader ?? GetComponent<Fader>())?.FadeOut();
}
