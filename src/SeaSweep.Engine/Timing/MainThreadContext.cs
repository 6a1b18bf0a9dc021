using System.Collections.Concurrent;

namespace SeaSweep.Engine.Timing;

/// <summary>
/// Continuations posted from other threads (an awaited HTTP call) wait here and run on the
/// main thread when the frame pumps them, so game code never races itself.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> queue = new();
    private readonly SemaphoreSlim signal = new(0);
    private int mainThreadId;

    internal void Bind() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    private readonly object gate = new();
    private bool closed;

    /// <summary>
    /// Once the runtime is gone its game state is gone too: work still arriving for it is
    /// dropped rather than run against whatever runs next.
    /// </summary>
    internal void Close()
    {
        lock (gate)
        {
            closed = true;
            queue.Clear();
        }
    }

    public bool IsClosed { get { lock (gate) return closed; } }

    public override void Post(SendOrPostCallback d, object? state) => TryPost(d, state);

    /// <summary>Queues work for the next pump; false (and nothing queued) once the runtime is gone.</summary>
    public bool TryPost(SendOrPostCallback d, object? state)
    {
        lock (gate)
        {
            if (closed) return false;
            queue.Enqueue((d, state));
        }
        signal.Release();
        return true;
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued now; work queued while pumping waits for the next frame.</summary>
    public void Pump()
    {
        var n = queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < n && queue.TryDequeue(out var item); i++) item.cb(item.state);
        }
        finally { SetSynchronizationContext(previous); }
    }

    public int Pending => queue.Count;

    /// <summary>Sleeps until work is queued or the limit passes (a host waiting for an answer without running frames).</summary>
    public void WaitForWork(TimeSpan limit)
    {
        if (queue.IsEmpty) signal.Wait(limit);
        while (signal.CurrentCount > 0 && signal.Wait(0)) { }
    }
}
