
namespace SeaSweep.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Calls_run_in_lifecycle_order_through_a_whole_life()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(["p:Awake", "p:OnEnable"], p.log);

        e.Steps(2);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:Update"], p.log);

        p.enabled = false;
        e.Steps(1);
        p.enabled = true;
        e.Steps(1);
        GameObject.Destroy(go);
        Assert.Equal("p:Update", p.log[^1]);
        e.Steps(1);
        Assert.Equal(
            ["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:Update",
             "p:OnDisable", "p:OnEnable", "p:Update", "p:Update", "p:OnDisable", "p:OnDestroy"],
            p.log);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame_before_its_first_update()
    {
        using var e = new TestEngine();
        Probe? added = null;
        var addedAtFrame = -1;
        var spawner = new GameObject("spawner").AddComponent<OnUpdate>();
        spawner.action = s =>
        {
            addedAtFrame = Time.frameCount;
            added = new GameObject("late").AddComponent<Probe>();
            Assert.Equal(["p:Awake", "p:OnEnable"], added.log);
        };
        e.Steps(3);

        Assert.NotNull(added);
        Assert.Equal(1, addedAtFrame);
        Assert.Equal(addedAtFrame + 1, added.startFrame);
        Assert.Equal(addedAtFrame + 1, added.firstUpdateFrame);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:Update"], added.log);
    }

    [Fact]
    public void A_template_wakes_only_when_the_whole_tree_exists()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var template = new Template("boat", parent =>
        {
            var root = new GameObject("boat", parent);
            var p = root.AddComponent<Probe>();
            p.log = log; p.id = "root";
            p.value = 7; // set after AddComponent: Awake must still see it
            var child = new GameObject("mast", root.transform);
            child.AddComponent<Probe>(c => { c.log = log; c.id = "child"; });
            Assert.Empty(log);
            return root;
        });

        var made = GameObject.Instantiate(template);
        var rootProbe = made.GetComponent<Probe>()!;
        Assert.Equal(7, rootProbe.seenValueInAwake);
        Assert.Equal(1, rootProbe.childrenInAwake);
        Assert.Equal(["root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable"], log);
    }

    [Fact]
    public void Inactive_objects_do_not_wake_until_activated()
    {
        using var e = new TestEngine();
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
        Assert.Empty(p.log);
        Assert.Null(GameObject.Find("hidden"));

        go.SetActive(true);
        Assert.Equal(["p:Awake", "p:OnEnable"], p.log);
        e.Steps(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update"], p.log);
    }

    [Fact]
    public void A_component_added_under_an_inactive_parent_waits_for_the_parent()
    {
        using var e = new TestEngine();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        var p = child.AddComponent<Probe>();
        e.Steps(2);
        Assert.Empty(p.log);

        parent.SetActive(true);
        e.Steps(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update"], p.log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_does_not_wake_them_again()
    {
        using var e = new TestEngine();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var hiddenChild = new GameObject("hidden child", parent.transform);
        var p = child.AddComponent<Probe>();
        var q = hiddenChild.AddComponent<Probe>(x => x.id = "q");
        hiddenChild.SetActive(false);
        e.Steps(1);

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.False(p.isActiveAndEnabled);
        Assert.Equal("p:OnDisable", p.log[^1]);
        var updates = p.updates;
        e.Steps(3);
        Assert.Equal(updates, p.updates);

        parent.SetActive(true);
        e.Steps(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:OnDisable", "p:OnEnable", "p:Update"], p.log);
        // a child that is off by itself stays off
        Assert.False(hiddenChild.activeInHierarchy);
        Assert.Equal(["q:Awake", "q:OnEnable", "q:OnDisable"], q.log);
    }

    [Fact]
    public void A_component_disabled_before_it_is_added_wakes_without_enabling()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>(x => x.enabled = false);
        e.Steps(2);
        Assert.Equal(["p:Awake"], p.log);

        p.enabled = true;
        e.Steps(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update"], p.log);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame()
    {
        using var e = new TestEngine();
        var go = new GameObject("crate") { tag = "Trash" };
        var p = go.AddComponent<Probe>();
        e.Steps(1);

        GameObject.Destroy(go);
        e.rt.Frame(TestEngine.Dt);
        Assert.Same(go, GameObject.FindWithTag("Trash"));
        Assert.DoesNotContain("p:OnDestroy", p.log);
        e.rt.EndFrame();
        Assert.True(go.isDestroyed);
        Assert.Equal(["p:OnDisable", "p:OnDestroy"], p.log[^2..]);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Destroy_with_a_delay_waits_that_long_on_the_fixed_step(float delay, int frames)
    {
        using var e = new TestEngine();
        var go = new GameObject("crate");
        GameObject.Destroy(go, delay);
        e.Steps(frames - 1);
        Assert.False(go.isDestroyed);
        e.Steps(1);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        GameObject.Destroy(p);
        e.Steps(1);
        Assert.False(go.isDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal("p:OnDestroy", p.log[^1]);
    }

    [Fact]
    public void Destroyed_objects_and_their_children_are_not_found()
    {
        using var e = new TestEngine();
        var keep = new GameObject("keep") { tag = "Trash" };
        var gone = new GameObject("gone") { tag = "Trash" };
        var child = new GameObject("gone child", gone.transform) { tag = "Bit" };
        child.AddComponent<Probe>();
        e.Steps(1);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Trash").Count);

        GameObject.Destroy(gone);
        e.Steps(1);
        Assert.Null(GameObject.Find("gone"));
        Assert.Null(GameObject.Find("gone child"));
        Assert.Null(GameObject.FindWithTag("Bit"));
        Assert.Null(GameObject.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Equal([keep], GameObject.FindGameObjectsWithTag("Trash"));
        Assert.Same(keep, GameObject.FindWithTag("Trash"));
        Assert.True(child.isDestroyed);
        Assert.DoesNotContain(gone, e.rt.Objects);
    }

    [Fact]
    public void Finding_skips_inactive_objects()
    {
        using var e = new TestEngine();
        var go = new GameObject("sleeper") { tag = "Trash" };
        go.SetActive(false);
        Assert.Null(GameObject.Find("sleeper"));
        Assert.Null(GameObject.FindWithTag("Trash"));
        go.SetActive(true);
        Assert.Same(go, GameObject.Find("sleeper"));
    }
}
