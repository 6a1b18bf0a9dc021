
namespace SeaSweep.Engine.Tests;

public class MainThreadTests
{
    /// <summary>Game code that awaits work on another thread, like an HTTP call.</summary>
    private sealed class Fetcher : Component
    {
        public int? result;
        public int resumedThread = -1;
        public bool resumedOnMain;
        public int resumedFrame = -1;

        public async Task Fetch(ManualResetEventSlim gate)
        {
            var v = await Task.Run(() => { gate.Wait(); return 42; });
            result = v;
            resumedThread = Environment.CurrentManagedThreadId;
            resumedOnMain = gameObject.runtime.mainThread.IsMainThread;
            resumedFrame = Time.frameCount;
        }
    }

    private static void WaitForPost(MainThreadContext ctx, int count = 1)
        => Assert.True(Polling.WaitUntil(() => ctx.Pending >= count, TimeSpan.FromSeconds(30)), "the continuation was never posted");

    [Fact]
    public void An_awaited_continuation_runs_only_when_a_frame_pumps_it_on_the_main_thread()
    {
        using var e = new TestEngine();
        var mainThread = Environment.CurrentManagedThreadId;
        var f = new GameObject("fetcher").AddComponent<Fetcher>();
        using var gate = new ManualResetEventSlim();
        var task = f.Fetch(gate);
        e.Steps(3);
        Assert.Null(f.result);

        gate.Set();
        WaitForPost(e.rt.mainThread);
        Assert.Null(f.result);
        Assert.False(task.IsCompleted);

        e.Steps(1);
        Assert.Equal(42, f.result);
        Assert.Equal(mainThread, f.resumedThread);
        Assert.True(f.resumedOnMain);
        Assert.Equal(4, f.resumedFrame);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(0, e.rt.mainThread.Pending);
    }

    [Fact]
    public void Continuations_run_after_update_in_the_frame()
    {
        using var e = new TestEngine();
        var order = new List<string>();
        new GameObject("u").AddComponent<OnUpdate>(u => { u.once = false; u.action = _ => order.Add("update"); });
        e.rt.mainThread.Post(_ => order.Add("posted"), null);
        e.Steps(1);
        Assert.Equal(["update", "posted", ], order.Take(2));
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_frame()
    {
        using var e = new TestEngine();
        var ctx = e.rt.mainThread;
        var runs = new List<int>();
        ctx.Post(_ =>
        {
            runs.Add(Time.frameCount);
            ctx.Post(_ => runs.Add(Time.frameCount), null);
        }, null);
        e.Steps(1);
        Assert.Equal([1], runs);
        Assert.Equal(1, ctx.Pending);
        e.Steps(1);
        Assert.Equal([1, 2], runs);
    }

    [Fact]
    public void Send_from_another_thread_blocks_until_the_frame_runs_it()
    {
        using var e = new TestEngine();
        var ctx = e.rt.mainThread;
        var ranOn = -1;
        var sender = Task.Run(() => ctx.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        WaitForPost(ctx);
        Assert.False(sender.IsCompleted);
        e.Steps(1);
        Assert.True(Polling.WaitUntil(() => sender.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void The_runtime_installs_its_context_and_puts_back_the_old_one()
    {
        var before = SynchronizationContext.Current;
        var e = new TestEngine();
        Assert.Same(e.rt.mainThread, SynchronizationContext.Current);
        Assert.True(e.rt.mainThread.IsMainThread);
        e.Dispose();
        Assert.Same(before, SynchronizationContext.Current);
        Assert.False(Runtime.IsRunning);
    }

    [Fact]
    public void Only_one_runtime_runs_at_a_time()
    {
        using var e = new TestEngine();
        Assert.Throws<InvalidOperationException>(() => new Runtime());
        Assert.Same(e.rt, Runtime.Current);
    }
}
