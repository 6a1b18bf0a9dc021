using System.Collections.Concurrent;

namespace SeaSweep.Engine;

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

    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        signal.Release();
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

    internal void WaitForWork(TimeSpan limit)
    {
        if (queue.IsEmpty) signal.Wait(limit);
        while (signal.CurrentCount > 0 && signal.Wait(0)) { }
    }
}
