using System.Runtime.CompilerServices;

namespace SeaSweep.Engine;

/// <summary>Lets async code hop back onto the main thread: <c>await runtime.mainThread.Yield()</c>.</summary>
public readonly struct MainThreadAwaitable(MainThreadContext context) : INotifyCompletion
{
    public MainThreadAwaitable GetAwaiter() => this;
    /// <summary>Already there: no hop needed.</summary>
    public bool IsCompleted => context.IsMainThread;
    public void OnCompleted(Action continuation) => context.Post(_ => continuation(), null);
    public void GetResult() { }
}

public static class MainThreadContextExtensions
{
    public static MainThreadAwaitable Yield(this MainThreadContext context) => new(context);
}
