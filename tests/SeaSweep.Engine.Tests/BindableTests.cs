/*
 * Checks the change notices of Bindable and the ways a listener is taken off again. The first
 * tests use a bindable alone: which assignments count as a change, what the event carries, and
 * disposing a binding. The later ones tie a binding or an event subscription to a component in a
 * TestEngine, where it lasts until the component is destroyed, which happens at the end of a frame
 * and so needs a step.
 */
namespace SeaSweep.Engine.Tests;

public class BindableTests
{
    [Fact]
    public void AChangeReachesEveryListenerWithTheOldAndTheNewValue()
    {
        var b = new Bindable<int>(3);
        var first = new List<ValueChangedEvent<int>>();
        var second = new List<ValueChangedEvent<int>>();
        b.ValueChanged += first.Add;
        b.BindValueChanged(second.Add);

        b.Value = 5;
        b.Value = 5;
        b.Value = -1;

        // Three assignments give two events: 3 to 5 and 5 to -1. The second 5 equals the current
        // value and is not reported.
        var expected = new[] { new ValueChangedEvent<int>(3, 5), new ValueChangedEvent<int>(5, -1) };
        Assert.Equal(expected, first);
        Assert.Equal(expected, second);
        Assert.Equal(-1, b.Value);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void BindingCanRunTheListenerOnceAtOnceWithTheCurrentValue(bool runOnce, int callsBeforeAChange)
    {
        var b = new Bindable<string>("calm");
        var seen = new List<ValueChangedEvent<string>>();
        b.BindValueChanged(seen.Add, runOnceImmediately: runOnce);
        Assert.Equal(callsBeforeAChange, seen.Count);
        // The immediate call has no earlier value to tell, so old and new are both the current
        // one.
        if (runOnce) Assert.Equal(new ValueChangedEvent<string>("calm", "calm"), seen[0]);
        b.Value = "storm";
        // Indexing from the end works for both rows, whether or not an immediate call came first.
        Assert.Equal(new ValueChangedEvent<string>("calm", "storm"), seen[^1]);
    }

    [Fact]
    public void DisposingABindingRemovesOnlyThatListenerAndTwiceIsHarmless()
    {
        var b = new Bindable<int>();
        var kept = 0;
        var dropped = 0;
        b.BindValueChanged(_ => kept++);
        var binding = b.BindValueChanged(_ => dropped++);
        b.Value = 1;
        binding.Dispose();
        binding.Dispose();
        b.Value = 2;
        // Both listeners see the change to 1, only the kept one sees the change to 2.
        Assert.Equal((2, 1), (kept, dropped));
    }

    [Fact]
    public void ACustomComparerDecidesWhatCountsAsAChange()
    {
        var b = new Bindable<string>("Sea", StringComparer.OrdinalIgnoreCase);
        var calls = 0;
        b.ValueChanged += _ => calls++;
        b.Value = "SEA";
        Assert.Equal(0, calls);
        // An assignment the comparer calls equal is dropped entirely, so the stored spelling stays
        // "Sea".
        Assert.Equal("Sea", b.Value);
        b.Value = "ship";
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AComponentsBindingEndsWhenTheComponentIsDestroyed()
    {
        using var e = new TestEngine();
        var wallet = new Bindable<int>(10);
        var go = new GameObject("counter");
        var view = go.AddComponent<Probe>();
        var shown = new List<int>();
        view.BindValueChanged(wallet, c => shown.Add(c.NewValue), runOnceImmediately: true);
        // This listener belongs to no component and outlives the destroy, so it counts 20, 30 and
        // 40.
        var other = 0;
        wallet.BindValueChanged(_ => other++);

        wallet.Value = 20;
        GameObject.Destroy(go);
        wallet.Value = 30;
        // A destroy lands at the end of the frame; until then the component still shows changes.
        Assert.Equal([10, 20, 30], shown);
        e.Steps(1);
        wallet.Value = 40;

        Assert.Equal([10, 20, 30], shown);
        Assert.Equal(3, other);
    }

    [Fact]
    public void OwnedEventSubscriptionsEndWithTheComponentAndNotBefore()
    {
        using var e = new TestEngine();
        var source = new EventSource();
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        var calls = new List<string>();
        // The first two delegates attach and detach the handler given last. Owning the result
        // leaves the detaching to the component's end.
        a.Own(Subscription.To<Action>(h => source.Raised += h, h => source.Raised -= h, () => calls.Add("a")));
        b.Own(Subscription.To<Action>(h => source.Raised += h, h => source.Raised -= h, () => calls.Add("b")));

        source.Raise();
        GameObject.Destroy(a.GameObject);
        e.Steps(1);
        source.Raise();

        // The first raise reaches both components; after the destroy has landed only "b" is
        // called.
        Assert.Equal(["a", "b", "b"], calls);
    }

    [Fact]
    public void ASubscriptionHandedToADestroyedComponentIsUndoneAtOnce()
    {
        using var e = new TestEngine();
        var go = new GameObject("gone");
        var p = go.AddComponent<Probe>();
        GameObject.Destroy(go);
        e.Steps(1);
        var undone = false;
        p.Own(new Subscription(() => undone = true));
        // The component will not end a second time, so the undo has to run inside Own or the
        // subscription would leak.
        Assert.True(undone);
    }

    private sealed class EventSource
    {
        public event Action? Raised;
        public void Raise() => Raised?.Invoke();
    }
}
