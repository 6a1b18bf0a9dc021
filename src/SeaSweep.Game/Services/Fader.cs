using System.Collections;

namespace SeaSweep.Game.Services;

/// <summary>Fades a group of widgets in or out; only at the end does the group take touches or stop taking them.</summary>
public sealed class Fader : Component
{
    public float Duration = 0.5f;
    // Its own group unless the scene gives another.
    public CanvasGroup? MCanvasGroup;

    protected override void Awake() => MCanvasGroup ??= GetComponent<CanvasGroup>();

    public void FadeIn() => StartCoroutine(Fade(1f));
    public void FadeOut() => StartCoroutine(Fade(0f));

    private IEnumerator Fade(float target)
    {
        var group = MCanvasGroup;
        if (group == null) yield break;
        var from = group.Alpha;
        var t = 0f;
        while (t < Duration)
        {
            t += Time.DeltaTime;
            group.Alpha = from + (target - from) * Math.Min(t / Duration, 1f);
            yield return WaitForEndOfFrame.Instance;
        }
        var on = target >= 1f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
