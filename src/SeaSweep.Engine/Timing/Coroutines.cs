using System.Collections;

namespace SeaSweep.Engine.Timing;

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>A running timed sequence; yield it to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal object? waitingOn;
    internal double resumeAt;
    internal int waitFrame;
    public bool isDone { get; internal set; }
}

/// <summary>Runs the coroutines of all components, each resumed in the phase its wait names.</summary>
internal sealed class CoroutineScheduler
{
    internal enum Phase { Update, EndOfFrame }

    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> scratch = new();

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        if (!owner.isActiveAndEnabled && owner.awoken)
        {
            co.isDone = true;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) { co.isDone = true; running.Remove(co); }

    public void StopAll(Component owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
            if (running[i].owner == owner) { running[i].isDone = true; running.RemoveAt(i); }
    }

    public int Count => running.Count;

    public void Tick(float dt, Phase phase)
    {
        if (running.Count == 0) return;
        var now = Runtime.Current.time.time;
        var frame = Runtime.Current.time.frameCount;
        // A copy, since steps may start or stop coroutines; reused so a tick allocates nothing.
        scratch.Clear();
        scratch.AddRange(running);
        foreach (var co in scratch)
        {
            if (co.isDone) continue;
            if (!Ready(co, phase, now, frame)) continue;
            Advance(co);
        }
        scratch.Clear();
    }

    private static bool Ready(Coroutine co, Phase phase, double now, int frame) => co.waitingOn switch
    {
        null => phase == Phase.Update && frame > co.waitFrame,
        WaitForEndOfFrame => phase == Phase.EndOfFrame,
        _ when phase == Phase.EndOfFrame => false,
        WaitForSeconds => now >= co.resumeAt - 1e-6,
        WaitUntil w => w.condition(),
        Coroutine other => other.isDone,
        _ => true,
    };

    private void Advance(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch
            {
                Finish(co);
                throw;
            }
            if (co.isDone) return;
            if (!moved) { co.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.waitingOn = w;
                    co.resumeAt = Runtime.Current.time.time + w.seconds;
                    return;
                case WaitUntil u when u.condition():
                    continue;
                default:
                    co.waitingOn = y;
                    // a null wait yielded during this frame's Update resumes on the next frame
                    co.waitFrame = Runtime.Current.time.frameCount;
                    return;
            }
        }
        Finish(co);
    }

    private void Finish(Coroutine co)
    {
        co.isDone = true;
        running.Remove(co);
    }
}
