
/*
 * Pins down the order in which the engine calls a component's lifecycle methods while objects are
 * created, switched on and off, and destroyed. Each test opens a TestEngine first, builds its
 * objects, advances whole frames with Steps, and compares the log that a Probe keeps in Calls,
 * where an entry is the probe's Id and the method name. On an active object Awake and OnEnable are
 * logged as soon as the component is added, while Start waits for the next frame. The engine is
 * disposed at the end of each test because a second Runtime cannot be created while one is
 * running.
 */
namespace SeaSweep.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void CallsRunInLifecycleOrderThroughAWholeLife()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(["p:Awake", "p:OnEnable"], p.Calls);

        // Two frames give one Start and two Updates: Start comes once, in the first frame, ahead
        // of that frame's own Update.
        e.Steps(2);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:Update"], p.Calls);

        // The frame run while the probe is disabled adds no Update, and enabling it again logs
        // OnEnable without a second Awake or Start.
        p.Enabled = false;
        e.Steps(1);
        p.Enabled = true;
        e.Steps(1);
        GameObject.Destroy(go);
        // Destroy has only queued the object here. The next frame still runs one more Update
        // before OnDisable and OnDestroy, which is why two Updates follow the second OnEnable in
        // the full list.
        Assert.Equal("p:Update", p.Calls[^1]);
        e.Steps(1);
        Assert.Equal(
            ["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:Update",
             "p:OnDisable", "p:OnEnable", "p:Update", "p:Update", "p:OnDisable", "p:OnDestroy"],
            p.Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsOnTheNextFrameBeforeItsFirstUpdate()
    {
        using var e = new TestEngine();
        Probe? added = null;
        var addedAtFrame = -1;
        var spawner = new GameObject("spawner").AddComponent<OnUpdate>();
        // The action runs once, in frame 1: had it run again in the later frames, addedAtFrame
        // would not still be 1 at the end.
        spawner.Action = s =>
        {
            addedAtFrame = Time.FrameCount;
            added = new GameObject("late").AddComponent<Probe>();
            Assert.Equal(["p:Awake", "p:OnEnable"], added.Calls);
        };
        // Frame 1 adds the component, frames 2 and 3 update it, hence one Start and two Updates.
        e.Steps(3);

        Assert.NotNull(added);
        Assert.Equal(1, addedAtFrame);
        Assert.Equal(addedAtFrame + 1, added.StartFrame);
        Assert.Equal(addedAtFrame + 1, added.FirstUpdateFrame);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:Update"], added.Calls);
    }

    [Fact]
    public void ATemplateWakesOnlyWhenTheWholeTreeExists()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        // Waking is held back until this factory has returned, so the log is still empty at its
        // end. With plain construction, AddComponent would already have logged Awake and OnEnable.
        var template = new Template("boat", parent =>
        {
            var root = new GameObject("boat", parent);
            var p = root.AddComponent<Probe>();
            p.Calls = log; p.Id = "root";
            p.Value = 7; // set after AddComponent: Awake must still see it
            var child = new GameObject("mast", root.Transform);
            child.AddComponent<Probe>(c => { c.Calls = log; c.Id = "child"; });
            Assert.Empty(log);
            return root;
        });

        var made = GameObject.Instantiate(template);
        var rootProbe = made.GetComponent<Probe>()!;
        Assert.Equal(7, rootProbe.SeenValueInAwake);
        Assert.Equal(1, rootProbe.ChildrenInAwake);
        // The root finishes both Awake and OnEnable before the child's Awake; the tree does not
        // run all its Awakes first.
        Assert.Equal(["root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable"], log);
    }

    [Fact]
    public void InactiveObjectsDoNotWakeUntilActivated()
    {
        using var e = new TestEngine();
        // A template is needed here: it lets the object be switched off before its Probe wakes,
        // which would otherwise happen inside AddComponent.
        var template = new Template("hidden", parent =>
        {
            var go = new GameObject("hidden", parent);
            go.AddComponent<Probe>();
            go.SetActive(false);
            return go;
        });
        var go = template.Create();
        var p = go.GetComponent<Probe>()!;
        e.Steps(3);
        Assert.Empty(p.Calls);
        Assert.Null(GameObject.Find("hidden"));

        go.SetActive(true);
        Assert.Equal(["p:Awake", "p:OnEnable"], p.Calls);
        e.Steps(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update"], p.Calls);
    }

    [Fact]
    public void AComponentAddedUnderAnInactiveParentWaitsForTheParent()
    {
        using var e = new TestEngine();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child itself is never switched off. Its component waits because an ancestor is
        // inactive.
        var child = new GameObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        e.Steps(2);
        Assert.Empty(p.Calls);

        parent.SetActive(true);
        e.Steps(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update"], p.Calls);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndReactivatingDoesNotWakeThemAgain()
    {
        using var e = new TestEngine();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var hiddenChild = new GameObject("hidden child", parent.Transform);
        var p = child.AddComponent<Probe>();
        var q = hiddenChild.AddComponent<Probe>(x => x.Id = "q");
        // Switched off before the first frame, so q has been enabled and disabled but never
        // reaches Start.
        hiddenChild.SetActive(false);
        e.Steps(1);

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(p.IsActiveAndEnabled);
        Assert.Equal("p:OnDisable", p.Calls[^1]);
        // The count is taken after the parent went off; three more frames must leave it unchanged.
        var updates = p.Updates;
        e.Steps(3);
        Assert.Equal(updates, p.Updates);

        parent.SetActive(true);
        e.Steps(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:OnDisable", "p:OnEnable", "p:Update"], p.Calls);
        // a child that is off by itself stays off
        Assert.False(hiddenChild.ActiveInHierarchy);
        Assert.Equal(["q:Awake", "q:OnEnable", "q:OnDisable"], q.Calls);
    }

    [Fact]
    public void AComponentDisabledBeforeItIsAddedWakesWithoutEnabling()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        // The callback runs before Awake, so the component is already disabled when it wakes.
        // Awake still runs, but OnEnable and Start wait until Enabled is set.
        var p = go.AddComponent<Probe>(x => x.Enabled = false);
        e.Steps(2);
        Assert.Equal(["p:Awake"], p.Calls);

        p.Enabled = true;
        e.Steps(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update"], p.Calls);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrame()
    {
        using var e = new TestEngine();
        var go = new GameObject("crate") { Tag = "Trash" };
        var p = go.AddComponent<Probe>();
        e.Steps(1);

        GameObject.Destroy(go);
        // Frame and EndFrame are called apart to look between them: after the frame's updates the
        // object can still be found, and EndFrame is what removes it.
        e.Rt.Frame(TestEngine.Dt);
        Assert.Same(go, GameObject.FindWithTag("Trash"));
        Assert.DoesNotContain("p:OnDestroy", p.Calls);
        e.Rt.EndFrame();
        Assert.True(go.IsDestroyed);
        Assert.Equal(["p:OnDisable", "p:OnDestroy"], p.Calls[^2..]);
    }

    /// <summary>
    /// The frame count is the delay times 60, with a minimum of one: 0.5 seconds gives 30 frames,
    /// and a zero delay still waits for the end of the next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void DestroyWithADelayWaitsThatLongOnTheFixedStep(float delay, int frames)
    {
        using var e = new TestEngine();
        var go = new GameObject("crate");
        GameObject.Destroy(go, delay);
        // One frame short of the delay the object must still exist. For the zero delay this runs
        // no frame at all.
        e.Steps(frames - 1);
        Assert.False(go.IsDestroyed);
        e.Steps(1);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        GameObject.Destroy(p);
        e.Steps(1);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal("p:OnDestroy", p.Calls[^1]);
    }

    [Fact]
    public void DestroyedObjectsAndTheirChildrenAreNotFound()
    {
        using var e = new TestEngine();
        var keep = new GameObject("keep") { Tag = "Trash" };
        var gone = new GameObject("gone") { Tag = "Trash" };
        var child = new GameObject("gone child", gone.Transform) { Tag = "Bit" };
        child.AddComponent<Probe>();
        e.Steps(1);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Trash").Count);

        // Destroying the parent takes the child with it. The searches by name, tag and type must
        // all miss, and including inactive objects shows that the child's Probe is gone rather
        // than just switched off.
        GameObject.Destroy(gone);
        e.Steps(1);
        Assert.Null(GameObject.Find("gone"));
        Assert.Null(GameObject.Find("gone child"));
        Assert.Null(GameObject.FindWithTag("Bit"));
        Assert.Null(GameObject.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Equal([keep], GameObject.FindGameObjectsWithTag("Trash"));
        Assert.Same(keep, GameObject.FindWithTag("Trash"));
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(gone, e.Rt.Objects);
    }

    [Fact]
    public void FindingSkipsInactiveObjects()
    {
        using var e = new TestEngine();
        var go = new GameObject("sleeper") { Tag = "Trash" };
        go.SetActive(false);
        Assert.Null(GameObject.Find("sleeper"));
        Assert.Null(GameObject.FindWithTag("Trash"));
        go.SetActive(true);
        Assert.Same(go, GameObject.Find("sleeper"));
    }
}
