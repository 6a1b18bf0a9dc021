using System.Collections;

namespace SeaSweep.Engine.Timing;

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence; yield it to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal object? WaitingOn;
    internal double ResumeAt;
    internal int WaitFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>Runs the coroutines of all components, each resumed in the phase its wait names.</summary>
internal sealed class CoroutineScheduler
{
    internal enum Phase { Update, EndOfFrame }

    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> scratch = new();

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        if (!owner.IsActiveAndEnabled && owner.Awoken)
        {
            co.IsDone = true;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) { co.IsDone = true; running.Remove(co); }

    public void StopAll(Component owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner == owner) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    public int Count => running.Count;

    public void Tick(float dt, Phase phase)
    {
        if (running.Count == 0) return;
        var now = Runtime.Current.Time.SinceStart;
        var frame = Runtime.Current.Time.FrameCount;
        // A copy, since steps may start or stop coroutines; reused so a tick allocates nothing.
        scratch.Clear();
        scratch.AddRange(running);
        foreach (var co in scratch)
        {
            if (co.IsDone) continue;
            if (!Ready(co, phase, now, frame)) continue;
            Advance(co);
        }
        scratch.Clear();
    }

    private static bool Ready(Coroutine co, Phase phase, double now, int frame) => co.WaitingOn switch
    {
        null => phase == Phase.Update && frame > co.WaitFrame,
        WaitForEndOfFrame => phase == Phase.EndOfFrame,
        _ when phase == Phase.EndOfFrame => false,
        WaitForSeconds => now >= co.ResumeAt - 1e-6,
        WaitUntil w => w.Condition(),
        Coroutine other => other.IsDone,
        _ => true,
    };

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch
            {
                Finish(co);
                throw;
            }
            if (co.IsDone) return;
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.WaitingOn = w;
                    co.ResumeAt = Runtime.Current.Time.SinceStart + w.Seconds;
                    return;
                case WaitUntil u when u.Condition():
                    continue;
                default:
                    co.WaitingOn = y;
                    // a null wait yielded during this frame's Update resumes on the next frame
                    co.WaitFrame = Runtime.Current.Time.FrameCount;
                    return;
            }
        }
        Finish(co);
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
    }
}
