/*
 * Checks how fields marked Needs or Resolved are verified when components are built. Resolved
 * fields are filled from the run's services; Needs fields must be given by the builder. Inside
 * Build the check waits until the whole batch exists, collects its faults into one
 * MissingDependencyException and wakes nothing if there are any. Scene loading and template
 * instantiation check as well, while a bare AddComponent looks only at services. The small
 * components here each show one shape of field: single, array, optional elements, inherited, and
 * marked both ways.
 */
namespace SeaSweep.Engine.Tests;

/// <summary>What a component declares it needs is checked once its batch is built, before anything wakes.</summary>
public class DependencyTests
{
    /// <summary>
    /// The service the tests register; tests compare it by reference to show that one instance is
    /// shared.
    /// </summary>
    public sealed class Counter { public int Value; }

    public sealed class Gauge : Component
    {
        [Needs] public GameObject? Needle;
        /// <summary>
        /// The array starts out present but with null elements, so a builder that forgets it still
        /// fails, on an element.
        /// </summary>
        [Needs] public GameObject?[] Marks = new GameObject?[2];
        [Resolved] public Counter? Counter;
        public GameObject? Decoration; // left unset on purpose: not declared, not checked
        public bool Awoke;
        public Counter? CounterInAwake;

        /// <summary>
        /// Copies the service as Awake finds it, which proves that it was filled in before and not
        /// after.
        /// </summary>
        protected internal override void Awake() { Awoke = true; CounterInAwake = Counter; }
    }

    private sealed class Slots : Component
    {
        /// <summary>
        /// Null elements are accepted here, but the array as a whole is still required.
        /// </summary>
        [Needs(ElementsOptional = true)] public GameObject?[] Items = new GameObject?[3];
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
        /// <summary>
        /// Contradictory on purpose: one mark asks the builder for the value, the other the
        /// services.
        /// </summary>
        [Needs, Resolved] public Counter? Both = null;
    }

    /// <summary>
    /// Gives everything a gauge needs from its builder; Counter is left for the services to fill.
    /// </summary>
    private static Gauge Complete(GameObject go) => go.AddComponent<Gauge>(g =>
    {
        g.Needle = new GameObject("needle");
        g.Marks = [new GameObject("a"), new GameObject("b")];
    });

    [Fact]
    public void AGivenComponentWakesWithItsServiceFilledBeforeAwake()
    {
        using var e = new TestEngine();
        var counter = new Counter { Value = 3 };
        e.Rt.Services.Set(counter);
        var gauge = e.Rt.Build(() => Complete(new GameObject("dash")));
        Assert.True(gauge.Awoke);
        Assert.Same(counter, gauge.CounterInAwake);
    }

    [Fact]
    public void AProvidedServiceIsMadeOnFirstResolveAndShared()
    {
        using var e = new TestEngine();
        var made = 0;
        // Only registers the factory. It runs on the first resolve, and later ones reuse the
        // result.
        e.Rt.Services.Provide(() => { made++; return new Counter(); });
        var (a, b) = e.Rt.Build(() => (Complete(new GameObject("one")), Complete(new GameObject("two"))));
        Assert.Equal(1, made);
        Assert.NotNull(a.Counter);
        Assert.Same(a.Counter, b.Counter);
        Assert.Same(a.Counter, e.Rt.Services.Get<Counter>());
    }

    /// <summary>
    /// Each row holds a label, what the builder gives, and the expected end of the message. Every
    /// row leaves exactly one fault.
    /// </summary>
    public static TheoryData<string, Action<Gauge>, string> Missing => new()
    {
        { "needle", g => g.Marks = [new GameObject("a"), new GameObject("b")], "needs Needle (GameObject), which was not given" },
        { "marks null", g => { g.Needle = new GameObject("n"); g.Marks = null!; }, "needs Marks (GameObject[]), which was not given" },
        { "marks element", g => { g.Needle = new GameObject("n"); g.Marks = [new GameObject("a"), null]; }, "needs Marks (GameObject[]), which has no element at [1]" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void AMissingFieldStopsTheBuildNamingComponentPathFieldAndType(string _, Action<Gauge> give, string expected)
    {
        using var e = new TestEngine();
        // With the service in place, the field left out is the only thing that can fail.
        e.Rt.Services.Set(new Counter());
        // Captured inside the builder because Build throws and returns nothing, yet the test must
        // see that Awake did not run.
        Gauge? gauge = null;
        var ex = Assert.Throws<MissingDependencyException>(() => e.Rt.Build(() =>
        {
            var panel = new GameObject("Panel", new GameObject("Canvas").Transform);
            return gauge = panel.AddComponent<Gauge>(give);
        }));
        Assert.Contains("Gauge on 'Canvas/Panel' " + expected, ex.Message);
        Assert.False(gauge!.Awoke);
    }

    [Fact]
    public void AMissingServiceIsNamedAndEveryFaultOfTheBatchIsToldAtOnce()
    {
        using var e = new TestEngine();
        var ex = Assert.Throws<MissingDependencyException>(() => e.Rt.Build(() =>
        {
            // The gauge lacks both its service and its needle and the dial its face, so one
            // exception has to name faults of two components.
            new GameObject("left").AddComponent<Gauge>();
            return new GameObject("right").AddComponent<Dial>();
        }));
        Assert.Contains("Gauge on 'left' needs Counter (Counter), which is not among the run's services", ex.Message);
        Assert.Contains("Gauge on 'left' needs Needle (GameObject), which was not given", ex.Message);
        Assert.Contains("Dial on 'right' needs face (GameObject), which was not given", ex.Message);
    }

    [Fact]
    public void OptionalElementsMayBeNullButTheArrayItselfIsNeeded()
    {
        using var e = new TestEngine();
        // Only the middle element is set; the nulls around it pass.
        var slots = e.Rt.Build(() => new GameObject("rack").AddComponent<Slots>(s => s.Items[1] = new GameObject("x")));
        Assert.Null(slots.Items[0]);
        var ex = Assert.Throws<MissingDependencyException>(() => e.Rt.Build(() => new GameObject("rack").AddComponent<Slots>(s => s.Items = null!)));
        Assert.Contains("Slots on 'rack' needs Items (GameObject[])", ex.Message);
    }

    [Fact]
    public void FieldsSetAfterAddComponentInsideTheBuildCount()
    {
        using var e = new TestEngine();
        e.Rt.Services.Set(new Counter());
        var dial = e.Rt.Build(() =>
        {
            var d = new GameObject("dial").AddComponent<Dial>();
            // Given after AddComponent has returned. That is in time, since the check runs when
            // the builder is done.
            d.Give(new GameObject("face"));
            return d;
        });
        Assert.True(dial.GameObject.ActiveSelf);
    }

    [Fact]
    public void InactiveObjectsAreCheckedToo()
    {
        using var e = new TestEngine();
        e.Rt.Services.Set(new Counter());
        var ex = Assert.Throws<MissingDependencyException>(() => e.Rt.Build(() =>
        {
            var hidden = new GameObject("hidden");
            hidden.SetActive(false);
            // The parent is inactive, so the dial would not wake yet. It is checked all the same,
            // and the fault shows at build time and not when the popup is first opened.
            return new GameObject("popup", hidden.Transform).AddComponent<Dial>();
        }));
        Assert.Contains("Dial on 'hidden/popup' needs face", ex.Message);
    }

    [Fact]
    public void ATemplateIsCheckedEachTimeItIsInstantiated()
    {
        using var e = new TestEngine();
        e.Rt.Services.Set(new Counter());
        var giveNeedle = true;
        // The factory runs again for every copy and reads giveNeedle at that moment, so the same
        // template can pass once and fail the next time.
        var template = new Template("gauge", parent => new GameObject("gauge", parent).AddComponent<Gauge>(g =>
        {
            if (giveNeedle) g.Needle = new GameObject("needle");
            g.Marks = [new GameObject("a"), new GameObject("b")];
        }).GameObject);
        var made = GameObject.Instantiate(template);
        Assert.True(made.GetComponent<Gauge>()!.Awoke);
        giveNeedle = false;
        // No Build surrounds this call; Instantiate does the check itself and names the path under
        // the given parent.
        var ex = Assert.Throws<MissingDependencyException>(() => GameObject.Instantiate(template, new GameObject("Sea").Transform));
        Assert.Contains("Gauge on 'Sea/gauge' needs Needle", ex.Message);
    }

    [Fact]
    public void AComponentAddedOutsideABuildGetsItsServicesAndAMissingOneIsNamed()
    {
        using var e = new TestEngine();
        var ex = Assert.Throws<MissingDependencyException>(() => new GameObject("late").AddComponent<Gauge>());
        Assert.Contains("Gauge on 'late' needs Counter (Counter), which is not among the run's services", ex.Message);
        // What a caller gives comes after AddComponent returns, so outside a build only services are checked.
        Assert.DoesNotContain("needle", ex.Message);
        var counter = new Counter();
        e.Rt.Services.Set(counter);
        // Needle and Marks are still missing here, but the gauge wakes with its service.
        var gauge = new GameObject("later").AddComponent<Gauge>();
        Assert.Same(counter, gauge.CounterInAwake);
    }

    [Fact]
    public void ASceneWhoseBuilderForgetsAFieldDoesNotLoad()
    {
        using var e = new TestEngine();
        e.Rt.Services.Set(new Counter());
        e.Rt.Scenes.Register("Broken", () => new GameObject("root").AddComponent<Dial>());
        // Registering runs no builder; the fault appears when the scene is loaded.
        var ex = Assert.Throws<MissingDependencyException>(() => e.Rt.Scenes.LoadNow("Broken"));
        Assert.Contains("Dial on 'root' needs face (GameObject)", ex.Message);
    }

    [Fact]
    public void ABuilderThatThrowsKeepsItsOwnFault()
    {
        using var e = new TestEngine();
        // The dial left half built lacks its face, but the builder's own exception comes out and
        // is not replaced by a report about that. The type argument is spelled out because a
        // lambda that only throws gives nothing to infer it from.
        var ex = Assert.Throws<FormatException>(() => e.Rt.Build<int>(() =>
        {
            new GameObject("half").AddComponent<Dial>();
            throw new FormatException("bad table");
        }));
        Assert.Equal("bad table", ex.Message);
    }

    [Fact]
    public void AFieldMarkedBothWaysIsRefused()
    {
        using var e = new TestEngine();
        // Refused as soon as the component is added, with no build and whatever the services hold.
        var ex = Assert.Throws<InvalidOperationException>(() => new GameObject("odd").AddComponent<Twice>());
        Assert.Contains("Twice.Both", ex.Message);
    }
}
