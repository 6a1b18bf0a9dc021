namespace SeaSweep.Engine.Tests;

/// <summary>The run's services: one per type, fresh in a new runtime, disposed with the one that held them.</summary>
public class ServiceTests
{
    private sealed class Store { public int value; }

    private sealed class Tracked(List<string> log, string name) : IDisposable
    {
        public bool disposed;
        public void Dispose() { disposed = true; log.Add(name); }
    }

    [Fact]
    public void A_service_is_made_once_per_run_and_a_new_runtime_starts_without_it()
    {
        var made = 0;
        using (var e = new TestEngine())
        {
            var s = e.rt.services.GetOrAdd(() => { made++; return new Store(); });
            s.value = 42;
            Assert.Same(s, e.rt.services.GetOrAdd(() => { made++; return new Store(); }));
            Assert.Same(s, e.rt.services.Get<Store>());
            Assert.Equal(1, made);
        }
        using (var e = new TestEngine())
        {
            Assert.Null(e.rt.services.Find<Store>());
            Assert.Equal(0, e.rt.services.GetOrAdd(() => { made++; return new Store(); }).value);
            Assert.Equal(2, made);
        }
    }

    [Fact]
    public void Disposing_the_runtime_disposes_its_services_last_added_first_and_forgets_them()
    {
        var log = new List<string>();
        var e = new TestEngine();
        var services = e.rt.services;
        var first = services.GetOrAdd(() => new Tracked(log, "first"));
        services.Set(new Store());
        var second = new Tracked(log, "second");
        services.Set<IDisposable>(second);
        e.Dispose();
        Assert.Equal(["second", "first"], log);
        Assert.True(first.disposed);
        Assert.Equal(0, services.Count);
        Assert.Throws<ObjectDisposedException>(() => services.GetOrAdd(() => new Store()));
        Assert.False(Runtime.IsRunning);
    }

    [Fact]
    public void Set_replaces_and_remove_forgets_only_the_service_it_is_given()
    {
        using var e = new TestEngine();
        var services = e.rt.services;
        var a = new Store { value = 1 };
        var b = new Store { value = 2 };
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
    public void Each_thread_runs_its_own_runtime_with_its_own_services()
    {
        using var ready = new Barrier(2);
        int RunOn(int value)
        {
            using var e = new TestEngine();
            e.rt.services.GetOrAdd(() => new Store()).value = value;
            ready.SignalAndWait();           // both runtimes are current at once, each on its thread
            e.Steps(3);
            return Runtime.Current.services.Get<Store>().value;
        }
        var seen = new int[2];
        var threads = new[] { new Thread(() => seen[0] = RunOn(1)), new Thread(() => seen[1] = RunOn(2)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(20)));
        Assert.Equal([1, 2], seen);
        Assert.False(Runtime.IsRunning);    // neither was ever current on this thread
    }

    [Fact]
    public void A_second_runtime_on_the_same_thread_is_refused_while_the_first_runs()
    {
        using var e = new TestEngine();
        Assert.Throws<InvalidOperationException>(() => new Runtime());
        Assert.Same(e.rt, Runtime.Current);
    }
}
