using System.Collections;

namespace SeaSweep.Game.Services;

/// <summary>Fades a group of widgets in or out; only at the end does the group take touches or stop taking them.</summary>
public sealed class Fader : Component
{
    public float duration = 0.5f;
    // Its own group unless the scene gives another.
    public CanvasGroup? m_canvasGroup;

    protected override void Awake() => m_canvasGroup ??= GetComponent<CanvasGroup>();

    public void FadeIn() => StartCoroutine(Fade(1f));
    public void FadeOut() => StartCoroutine(Fade(0f));

    private IEnumerator Fade(float target)
    {
        var group = m_canvasGroup;
        if (group == null) yield break;
        var from = group.alpha;
        var t = 0f;
        while (t < duration)
        {
            t += Time.deltaTime;
            group.alpha = from + (target - from) * Math.Min(t / duration, 1f);
            yield return WaitForEndOfFrame.Instance;
        }
        var on = target >= 1f;
        group.interactable = on;
        group.blocksRaycasts = on;
    }
}
