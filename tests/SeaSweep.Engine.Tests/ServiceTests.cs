/*
 * Checks the service container that each Runtime owns: how services are created, replaced, removed
 * and disposed. Services are keyed by the type argument they are stored under, and they live as
 * long as their runtime. The current runtime is tracked per thread, which lets two run side by
 * side on separate threads while a second on the same thread is refused.
 */
namespace SeaSweep.Engine.Tests;

/// <summary>The run's services: one per type, fresh in a new runtime, disposed with the one that held them.</summary>
public class ServiceTests
{
    private sealed class Store { public int Value; }

    private sealed class Tracked(List<string> log, string name) : IDisposable
    {
        public bool Disposed;
        public void Dispose() { Disposed = true; log.Add(name); }
    }

    [Fact]
    public void AServiceIsMadeOncePerRunAndANewRuntimeStartsWithoutIt()
    {
        var made = 0;
        using (var e = new TestEngine())
        {
            var s = e.Rt.Services.GetOrAdd(() => { made++; return new Store(); });
            s.Value = 42;
            // The factory is passed again but must not run, because a Store is already held; the
            // counter stays at 1.
            Assert.Same(s, e.Rt.Services.GetOrAdd(() => { made++; return new Store(); }));
            Assert.Same(s, e.Rt.Services.Get<Store>());
            Assert.Equal(1, made);
        }
        using (var e = new TestEngine())
        {
            // Find returns null for a missing service, whereas Get throws.
            Assert.Null(e.Rt.Services.Find<Store>());
            Assert.Equal(0, e.Rt.Services.GetOrAdd(() => { made++; return new Store(); }).Value);
            Assert.Equal(2, made);
        }
    }

    [Fact]
    public void DisposingTheRuntimeDisposesItsServicesLastAddedFirstAndForgetsThem()
    {
        var log = new List<string>();
        var e = new TestEngine();
        // Kept in a local so that the container can still be examined after its runtime is
        // disposed.
        var services = e.Rt.Services;
        var first = services.GetOrAdd(() => new Tracked(log, "first"));
        // Store is not disposable, so it sits between the two tracked services without leaving a
        // log entry.
        services.Set(new Store());
        var second = new Tracked(log, "second");
        // Stored under IDisposable rather than Tracked, so it does not replace the first one and
        // both are disposed.
        services.Set<IDisposable>(second);
        e.Dispose();
        Assert.Equal(["second", "first"], log);
        Assert.True(first.Disposed);
        Assert.Equal(0, services.Count);
        Assert.Throws<ObjectDisposedException>(() => services.GetOrAdd(() => new Store()));
        Assert.False(Runtime.IsRunning);
    }

    [Fact]
    public void SetReplacesAndRemoveForgetsOnlyTheServiceItIsGiven()
    {
        using var e = new TestEngine();
        var services = e.Rt.Services;
        var a = new Store { Value = 1 };
        var b = new Store { Value = 2 };
        services.Set(a);
        services.Set(b);
        Assert.Same(b, services.Get<Store>());
        Assert.False(services.Remove(a));      // an older one leaving does not take the newer with it
        Assert.Same(b, services.Get<Store>());
        Assert.True(services.Remove(b));
        var missing = Assert.Throws<InvalidOperationException>(() => services.Get<Store>());
        Assert.Contains(nameof(Store), missing.Message);
    }

    [Fact]
    public void EachThreadRunsItsOwnRuntimeWithItsOwnServices()
    {
        // Holds each thread until the other has also stored its value, so that a container shared
        // between them would show up as a wrong result.
        using var ready = new Barrier(2);
        int RunOn(int value)
        {
            using var e = new TestEngine();
            e.Rt.Services.GetOrAdd(() => new Store()).Value = value;
            ready.SignalAndWait();           // both runtimes are current at once, each on its thread
            e.Steps(3);
            return Runtime.Current.Services.Get<Store>().Value;
        }
        var seen = new int[2];
        var threads = new[] { new Thread(() => seen[0] = RunOn(1)), new Thread(() => seen[1] = RunOn(2)) };
        foreach (var t in threads) t.Start();
        // The time limit turns a stuck thread into a failed assert. Joining first also means both
        // results are written before they are read.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(20)));
        Assert.Equal([1, 2], seen);
        Assert.False(Runtime.IsRunning);    // neither was ever current on this thread
    }

    [Fact]
    public void ASecondRuntimeOnTheSameThreadIsRefusedWhileTheFirstRuns()
    {
        using var e = new TestEngine();
        Assert.Throws<InvalidOperationException>(() => new Runtime());
        // The refused constructor must leave the running runtime as the current one.
        Assert.Same(e.Rt, Runtime.Current);
    }
}
