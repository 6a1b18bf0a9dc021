using SeaSweep.Engine;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Screens;

/// <summary>The reward button's caption: what it offers while an ad is ready, a waiting note while none is.</summary>
public sealed class AdButtonLabel : Component
{
    public Button? button;
    public Text? label;
    public string readyText = "";
    public string waitingText = "";
    private int shown = -1;

    protected override void Update()
    {
        if (button == null || label == null) return;
        var ready = button.interactable ? 1 : 0;
        if (ready == shown) return;
        shown = ready;
        label.text = ready == 1 ? readyText : waitingText;
    }
}

/// <summary>Lifts the cover off the sea when the scene starts.</summary>
public sealed class FadeOnStart : Component
{
    public Fader? fader;
    protected override void Start() => (fader ?? GetComponent<Fader>())?.FadeOut();
}
