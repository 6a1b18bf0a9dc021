using System.Runtime.CompilerServices;

namespace SeaSweep.Engine.Timing;

/// <summary>Lets async code hop back onto the main thread: <c>await runtime.mainThread.Yield()</c>.</summary>
public readonly struct MainThreadAwaitable(MainThreadContext context) : INotifyCompletion
{
    public MainThreadAwaitable GetAwaiter() => this;
    /// <summary>Already there: no hop needed.</summary>
    public bool IsCompleted => context.IsMainThread;
    /// <summary>After the runtime has ended the code goes on where it is, so it can see that and stop.</summary>
    public void OnCompleted(Action continuation)
    {
        if (!context.TryPost(_ => continuation(), null)) continuation();
    }
    public void GetResult() { }
}

public static class MainThreadContextExtensions
{
    public static MainThreadAwaitable Yield(this MainThreadContext context) => new(context);
}
