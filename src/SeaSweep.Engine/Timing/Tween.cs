/*
 * Animates float values over time through a getter and a setter. To and the calls built on it only
 * queue a Tween; nothing is read or written until Tick, which takes the start value, adds the
 * frame's time, eases the progress and hands the result to the setter. Ending a tween just lowers
 * IsActive, and the sweep at the end of Tick takes it out of the list and the axis tags.
 */
using System.Numerics;

namespace SeaSweep.Engine.Timing;

public enum Ease { Linear, OutExpo, InOutSine, OutBack, OutQuad }

public static class Easing
{
    /// <summary>
    /// Maps progress, clamped to 0..1, onto the eased share of the way. OutBack passes 1 before it
    /// settles (about 1.088 at t = 0.5), so a setter must bear values beyond the end value.
    /// </summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            _ => t,
        };
    }
}

/// <summary>A running value animation; kill it to stop where it is.</summary>
public sealed class Tween
{
    internal Func<float> From = null!;
    internal float Start, End, Duration, Elapsed;
    internal bool Begun;
    internal Action<float> Apply = null!;
    internal Transform? Target;
    internal Action? CompleteAction;
    public Ease Ease { get; internal set; }
    public bool IsActive { get; internal set; } = true;

    /// <summary>
    /// Holds a single action: a second call replaces the first.
    /// </summary>
    public Tween OnComplete(Action action) { CompleteAction = action; return this; }
    public void Kill() => IsActive = false;
}

/// <summary>Drives tweens once per frame, after the main-thread continuations.</summary>
public sealed class TweenEngine
{
    private readonly List<Tween> active = new();

    public int Count => active.Count;

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, Ease ease = Ease.OutExpo, Transform? target = null)
    {
        var t = new Tween { From = getter, End = endValue, Duration = duration, Apply = setter, Ease = ease, Target = target };
        active.Add(t);
        return t;
    }

    /// <summary>Moves the world x of a transform, the way page slides and the deck move.</summary>
    public Tween MoveX(Transform tr, float x, float duration, Ease ease = Ease.OutExpo)
    {
        KillOf(tr, 'x');
        var t = To(() => tr.Position.X, v => { var p = tr.Position; p.X = v; tr.Position = p; }, x, duration, ease, tr);
        tags[t] = 'x';
        return t;
    }

    public Tween MoveY(Transform tr, float y, float duration, Ease ease = Ease.OutExpo)
    {
        KillOf(tr, 'y');
        var t = To(() => tr.Position.Y, v => { var p = tr.Position; p.Y = v; tr.Position = p; }, y, duration, ease, tr);
        tags[t] = 'y';
        return t;
    }

    public Tween ScaleTo(Transform tr, float scale, float duration, Ease ease = Ease.OutBack)
        => To(() => tr.LocalScale.X, v => tr.LocalScale = new Vector3(v), scale, duration, ease, tr);

    private readonly Dictionary<Tween, char> tags = new();

    /// <summary>
    /// Ends the earlier move on the same axis, so that two tweens do not write one coordinate in
    /// turn. Moves on the other axis and untagged tweens run on.
    /// </summary>
    private void KillOf(Transform tr, char axis)
    {
        foreach (var t in active)
            if (t.Target == tr && tags.TryGetValue(t, out var a) && a == axis) t.Kill();
    }

    public void KillAll(Transform tr) { foreach (var t in active) if (t.Target == tr) t.Kill(); }

    internal void Tick(float dt)
    {
        // Counts by index up to the live Count because a setter or completion action may queue
        // tweens, which would break a foreach; those added here get their first step in this same
        // tick.
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Target?.GameObject.IsDestroyed == true) t.IsActive = false;
            if (!t.IsActive) continue;
            // The start is read on the first tick, not when the tween is made, so changes to the
            // value in between are taken up.
            if (!t.Begun) { t.Begun = true; t.Start = t.From(); }
            t.Elapsed += dt;
            // Summed float steps fall a hair short (60 x 1/60 is 0.9999997), so the last frame counts as the end.
            var k = t.Duration <= 0 || t.Elapsed >= t.Duration - 1e-5f ? 1f : t.Elapsed / t.Duration;
            // The last step writes End itself, free of rounding. Before that, OutExpo from 0 to
            // 100 stands at 96.875 halfway.
            t.Apply(k >= 1f ? t.End : t.Start + (t.End - t.Start) * Easing.Apply(t.Ease, k));
            if (k >= 1f) { t.IsActive = false; t.CompleteAction?.Invoke(); }
        }
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = active.Count - 1; i >= 0; i--)
            if (!active[i].IsActive) { tags.Remove(active[i]); active.RemoveAt(i); }
    }
}

public static class Tweens
{
    public static Tween MoveX(Transform tr, float x, float duration, Ease ease = Ease.OutExpo) => Runtime.Current.Tweens.MoveX(tr, x, duration, ease);
    public static Tween MoveY(Transform tr, float y, float duration, Ease ease = Ease.OutExpo) => Runtime.Current.Tweens.MoveY(tr, y, duration, ease);
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, Ease ease = Ease.OutExpo) => Runtime.Current.Tweens.To(getter, setter, end, duration, ease);
}
