
/*
 * Checks how work from other threads gets back onto the main thread. The Runtime installs its
 * MainThreadContext as the current SynchronizationContext; posted work is queued there, counted by
 * Pending, and run by a frame after Update. The threaded tests wait until something is pending,
 * assert that it has not run, then step one frame to run it.
 */
namespace SeaSweep.Engine.Tests;

public class MainThreadTests
{
    /// <summary>Game code that awaits work on another thread, like an HTTP call.</summary>
    private sealed class Fetcher : Component
    {
        public int? Result;
        public int ResumedThread = -1;
        public bool ResumedOnMain;
        public int ResumedFrame = -1;

        /// <summary>
        /// The pool thread blocks until the gate opens. The await captures the current
        /// SynchronizationContext, so everything after it is posted there instead of continuing on
        /// the pool thread.
        /// </summary>
        public async Task Fetch(ManualResetEventSlim gate)
        {
            var v = await Task.Run(() => { gate.Wait(); return 42; });
            Result = v;
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedOnMain = GameObject.Runtime.MainThread.IsMainThread;
            ResumedFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Polls without stepping a frame, so on return the work is queued but has not run. The time
    /// limit turns a lost post into a failure instead of a hang.
    /// </summary>
    private static void WaitForPost(MainThreadContext ctx, int count = 1)
        => Assert.True(Polling.WaitUntil(() => ctx.Pending >= count, TimeSpan.FromSeconds(30)), "the continuation was never posted");

    [Fact]
    public void AnAwaitedContinuationRunsOnlyWhenAFramePumpsItOnTheMainThread()
    {
        using var e = new TestEngine();
        var mainThread = Environment.CurrentManagedThreadId;
        var f = new GameObject("fetcher").AddComponent<Fetcher>();
        using var gate = new ManualResetEventSlim();
        var task = f.Fetch(gate);
        // These three frames are why the continuation later reports frame 4.
        e.Steps(3);
        Assert.Null(f.Result);

        gate.Set();
        WaitForPost(e.Rt.MainThread);
        Assert.Null(f.Result);
        Assert.False(task.IsCompleted);

        e.Steps(1);
        Assert.Equal(42, f.Result);
        Assert.Equal(mainThread, f.ResumedThread);
        Assert.True(f.ResumedOnMain);
        Assert.Equal(4, f.ResumedFrame);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(0, e.Rt.MainThread.Pending);
    }

    [Fact]
    public void ContinuationsRunAfterUpdateInTheFrame()
    {
        using var e = new TestEngine();
        var order = new List<string>();
        new GameObject("u").AddComponent<OnUpdate>(u => { u.Once = false; u.Action = _ => order.Add("update"); });
        // Posted before the frame starts, yet the frame's Update is still logged first.
        e.Rt.MainThread.Post(_ => order.Add("posted"), null);
        e.Steps(1);
        Assert.Equal(["update", "posted", ], order.Take(2));
    }

    [Fact]
    public void WorkPostedWhilePumpingWaitsForTheNextFrame()
    {
        using var e = new TestEngine();
        var ctx = e.Rt.MainThread;
        var runs = new List<int>();
        ctx.Post(_ =>
        {
            runs.Add(Time.FrameCount);
            // Posted while the queue is being pumped, so it stays pending and runs in frame 2. A
            // callback that keeps posting therefore cannot keep a single frame from ending.
            ctx.Post(_ => runs.Add(Time.FrameCount), null);
        }, null);
        e.Steps(1);
        Assert.Equal([1], runs);
        Assert.Equal(1, ctx.Pending);
        e.Steps(1);
        Assert.Equal([1, 2], runs);
    }

    [Fact]
    public void SendFromAnotherThreadBlocksUntilTheFrameRunsIt()
    {
        using var e = new TestEngine();
        var ctx = e.Rt.MainThread;
        var ranOn = -1;
        // Send blocks its caller until a frame runs the callback, so it is called from a pool
        // thread while the test's thread stays free to step.
        var sender = Task.Run(() => ctx.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        WaitForPost(ctx);
        Assert.False(sender.IsCompleted);
        e.Steps(1);
        // The pool thread may need a moment to finish after the callback has run, so completion is
        // polled.
        Assert.True(Polling.WaitUntil(() => sender.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void TheRuntimeInstallsItsContextAndPutsBackTheOldOne()
    {
        var before = SynchronizationContext.Current;
        // Held without a using, because the test disposes it itself and then looks at what was put
        // back.
        var e = new TestEngine();
        Assert.Same(e.Rt.MainThread, SynchronizationContext.Current);
        Assert.True(e.Rt.MainThread.IsMainThread);
        e.Dispose();
        Assert.Same(before, SynchronizationContext.Current);
        Assert.False(Runtime.IsRunning);
    }

    [Fact]
    public void OnlyOneRuntimeRunsAtATime()
    {
        using var e = new TestEngine();
        Assert.Throws<InvalidOperationException>(() => new Runtime());
        Assert.Same(e.Rt, Runtime.Current);
    }
}
