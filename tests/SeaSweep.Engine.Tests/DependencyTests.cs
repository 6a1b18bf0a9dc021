namespace SeaSweep.Engine.Tests;

/// <summary>What a component declares it needs is checked once its batch is built, before anything wakes.</summary>
public class DependencyTests
{
    public sealed class Counter { public int value; }

    public sealed class Gauge : Component
    {
        [Needs] public GameObject? needle;
        [Needs] public GameObject?[] marks = new GameObject?[2];
        [Resolved] public Counter? counter;
        public GameObject? decoration; // left unset on purpose: not declared, not checked
        public bool awoke;
        public Counter? counterInAwake;

        protected internal override void Awake() { awoke = true; counterInAwake = counter; }
    }

    private sealed class Slots : Component
    {
        [Needs(ElementsOptional = true)] public GameObject?[] slots = new GameObject?[3];
    }

    // A private declared field of a base class is checked on the derived component too.
    private class BaseDial : Component
    {
        [Needs] private GameObject? face;
        public void Give(GameObject f) => face = f;
    }

    private sealed class Dial : BaseDial { }

    private sealed class Twice : Component
    {
        [Needs, Resolved] public Counter? both = null;
    }

    private static Gauge Complete(GameObject go) => go.AddComponent<Gauge>(g =>
    {
        g.needle = new GameObject("needle");
        g.marks = [new GameObject("a"), new GameObject("b")];
    });

    [Fact]
    public void A_given_component_wakes_with_its_service_filled_before_Awake()
    {
        using var e = new TestEngine();
        var counter = new Counter { value = 3 };
        e.rt.services.Set(counter);
        var gauge = e.rt.Build(() => Complete(new GameObject("dash")));
        Assert.True(gauge.awoke);
        Assert.Same(counter, gauge.counterInAwake);
    }

    [Fact]
    public void A_provided_service_is_made_on_first_resolve_and_shared()
    {
        using var e = new TestEngine();
        var made = 0;
        e.rt.services.Provide(() => { made++; return new Counter(); });
        var (a, b) = e.rt.Build(() => (Complete(new GameObject("one")), Complete(new GameObject("two"))));
        Assert.Equal(1, made);
        Assert.NotNull(a.counter);
        Assert.Same(a.counter, b.counter);
        Assert.Same(a.counter, e.rt.services.Get<Counter>());
    }

    public static TheoryData<string, Action<Gauge>, string> Missing => new()
    {
        { "needle", g => g.marks = [new GameObject("a"), new GameObject("b")], "needs needle (GameObject), which was not given" },
        { "marks null", g => { g.needle = new GameObject("n"); g.marks = null!; }, "needs marks (GameObject[]), which was not given" },
        { "marks element", g => { g.needle = new GameObject("n"); g.marks = [new GameObject("a"), null]; }, "needs marks (GameObject[]), which has no element at [1]" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_missing_field_stops_the_build_naming_component_path_field_and_type(string _, Action<Gauge> give, string expected)
    {
        using var e = new TestEngine();
        e.rt.services.Set(new Counter());
        Gauge? gauge = null;
        var ex = Assert.Throws<MissingDependencyException>(() => e.rt.Build(() =>
        {
            var panel = new GameObject("Panel", new GameObject("Canvas").transform);
            return gauge = panel.AddComponent<Gauge>(give);
        }));
        Assert.Contains("Gauge on 'Canvas/Panel' " + expected, ex.Message);
        Assert.False(gauge!.awoke);
    }

    [Fact]
    public void A_missing_service_is_named_and_every_fault_of_the_batch_is_told_at_once()
    {
        using var e = new TestEngine();
        var ex = Assert.Throws<MissingDependencyException>(() => e.rt.Build(() =>
        {
            new GameObject("left").AddComponent<Gauge>();
            return new GameObject("right").AddComponent<Dial>();
        }));
        Assert.Contains("Gauge on 'left' needs counter (Counter), which is not among the run's services", ex.Message);
        Assert.Contains("Gauge on 'left' needs needle (GameObject), which was not given", ex.Message);
        Assert.Contains("Dial on 'right' needs face (GameObject), which was not given", ex.Message);
    }

    [Fact]
    public void Optional_elements_may_be_null_but_the_array_itself_is_needed()
    {
        using var e = new TestEngine();
        var slots = e.rt.Build(() => new GameObject("rack").AddComponent<Slots>(s => s.slots[1] = new GameObject("x")));
        Assert.Null(slots.slots[0]);
        var ex = Assert.Throws<MissingDependencyException>(() => e.rt.Build(() => new GameObject("rack").AddComponent<Slots>(s => s.slots = null!)));
        Assert.Contains("Slots on 'rack' needs slots (GameObject[])", ex.Message);
    }

    [Fact]
    public void Fields_set_after_AddComponent_inside_the_build_count()
    {
        using var e = new TestEngine();
        e.rt.services.Set(new Counter());
        var dial = e.rt.Build(() =>
        {
            var d = new GameObject("dial").AddComponent<Dial>();
            d.Give(new GameObject("face"));
            return d;
        });
        Assert.True(dial.gameObject.activeSelf);
    }

    [Fact]
    public void Inactive_objects_are_checked_too()
    {
        using var e = new TestEngine();
        e.rt.services.Set(new Counter());
        var ex = Assert.Throws<MissingDependencyException>(() => e.rt.Build(() =>
        {
            var hidden = new GameObject("hidden");
            hidden.SetActive(false);
            return new GameObject("popup", hidden.transform).AddComponent<Dial>();
        }));
        Assert.Contains("Dial on 'hidden/popup' needs face", ex.Message);
    }

    [Fact]
    public void A_template_is_checked_each_time_it_is_instantiated()
    {
        using var e = new TestEngine();
        e.rt.services.Set(new Counter());
        var giveNeedle = true;
        var template = new Template("gauge", parent => new GameObject("gauge", parent).AddComponent<Gauge>(g =>
        {
            if (giveNeedle) g.needle = new GameObject("needle");
            g.marks = [new GameObject("a"), new GameObject("b")];
        }).gameObject);
        var made = GameObject.Instantiate(template);
        Assert.True(made.GetComponent<Gauge>()!.awoke);
        giveNeedle = false;
        var ex = Assert.Throws<MissingDependencyException>(() => GameObject.Instantiate(template, new GameObject("Sea").transform));
        Assert.Contains("Gauge on 'Sea/gauge' needs needle", ex.Message);
    }

    [Fact]
    public void A_component_added_outside_a_build_gets_its_services_and_a_missing_one_is_named()
    {
        using var e = new TestEngine();
        var ex = Assert.Throws<MissingDependencyException>(() => new GameObject("late").AddComponent<Gauge>());
        Assert.Contains("Gauge on 'late' needs counter (Counter), which is not among the run's services", ex.Message);
        // What a caller gives comes after AddComponent returns, so outside a build only services are checked.
        Assert.DoesNotContain("needle", ex.Message);
        var counter = new Counter();
        e.rt.services.Set(counter);
        var gauge = new GameObject("later").AddComponent<Gauge>();
        Assert.Same(counter, gauge.counterInAwake);
    }

    [Fact]
    public void A_scene_whose_builder_forgets_a_field_does_not_load()
    {
        using var e = new TestEngine();
        e.rt.services.Set(new Counter());
        e.rt.scenes.Register("Broken", () => new GameObject("root").AddComponent<Dial>());
        var ex = Assert.Throws<MissingDependencyException>(() => e.rt.scenes.LoadNow("Broken"));
        Assert.Contains("Dial on 'root' needs face (GameObject)", ex.Message);
    }

    [Fact]
    public void A_builder_that_throws_keeps_its_own_fault()
    {
        using var e = new TestEngine();
        var ex = Assert.Throws<FormatException>(() => e.rt.Build<int>(() =>
        {
            new GameObject("half").AddComponent<Dial>();
            throw new FormatException("bad table");
        }));
        Assert.Equal("bad table", ex.Message);
    }

    [Fact]
    public void A_field_marked_both_ways_is_refused()
    {
        using var e = new TestEngine();
        var ex = Assert.Throws<InvalidOperationException>(() => new GameObject("odd").AddComponent<Twice>());
        Assert.Contains("Twice.both", ex.Message);
    }
}
