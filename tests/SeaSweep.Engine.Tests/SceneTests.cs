
/*
 * Checks how scenes are registered, requested and swapped, using two small scenes whose probes
 * write lifecycle calls into one shared log. LoadNow switches at once, while LoadAsync only
 * records a request that a later frame carries out before that frame's Start and Update calls. The
 * tests therefore step the engine after each request, then compare the active scene, the surviving
 * objects and the order of the log.
 */
namespace SeaSweep.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Registration only stores the builders; each runs when its scene loads. Both builders capture
    /// the returned list, so entries from the two scenes land in one sequence.
    /// </summary>
    private static List<string> RegisterScenes(Runtime rt)
    {
        var log = new List<string>();
        foreach (var name in new[] { "Intro", "Sea" })
        {
            rt.Scenes.Register(name, () =>
            {
                var go = new GameObject(name + " root");
                var p = go.AddComponent<Probe>();
                p.Calls = log; p.Id = name;
                p.Value = Time.FrameCount; // set after AddComponent, seen by Awake
                // The child is made after the probe, yet the probe's Awake counts it, so Awake has
                // to wait until the builder has finished.
                new GameObject(name + " child", go.Transform);
            });
        }
        return log;
    }

    [Fact]
    public void LoadAsyncFinishesOnALaterFrame()
    {
        using var e = new TestEngine();
        var log = RegisterScenes(e.Rt);
        e.Rt.Scenes.LoadNow("Intro");
        e.Steps(1);

        var calledAt = -1;
        // OnUpdate fires once by default, so the second step does not ask for the scene again.
        new GameObject("loader").AddComponent<OnUpdate>().Action = _ =>
        {
            calledAt = Time.FrameCount;
            Assert.True(SceneManager.LoadSceneAsync("Sea"));
            Assert.True(e.Rt.Scenes.IsLoading);
        };
        // The frame is split by hand so that the asserts run after Update but before EndFrame,
        // while the old scene must still be whole.
        e.Rt.Frame(TestEngine.Dt);
        Assert.Equal("Intro", SceneManager.ActiveScene);
        Assert.Null(GameObject.Find("Sea root"));
        e.Rt.EndFrame();

        e.Steps(1);
        Assert.Equal("Sea", SceneManager.ActiveScene);
        Assert.False(e.Rt.Scenes.IsLoading);
        var sea = GameObject.Find("Sea root")!.GetComponent<Probe>()!;
        // A request made in frame N is built in frame N + 1, and the builder stored that frame
        // number in Value.
        Assert.Equal(calledAt + 1, sea.Value);
        Assert.Equal(sea.Value, sea.SeenValueInAwake);
        Assert.Equal(1, sea.ChildrenInAwake);
        Assert.Null(GameObject.Find("Intro root"));
        Assert.Contains("Intro:OnDestroy", log);
    }

    /// <summary>
    /// Names match exactly, so case and a trailing space count. An empty, null or unknown name
    /// returns false without throwing and without starting a load.
    /// </summary>
    [Theory]
    [InlineData("sea")]
    [InlineData("SEA")]
    [InlineData("Sea ")]
    [InlineData("Ocean")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownOrDifferentlyCasedNamesDoNothing(string? name)
    {
        using var e = new TestEngine();
        RegisterScenes(e.Rt);
        e.Rt.Scenes.LoadNow("Intro");
        var intro = GameObject.Find("Intro root");
        var called = false;

        Assert.False(e.Rt.Scenes.LoadAsync(name, () => called = true));
        Assert.False(e.Rt.Scenes.IsLoading);
        e.Steps(3);
        Assert.Equal("Intro", e.Rt.Scenes.ActiveScene);
        // A reloaded Intro would also have a root of this name, so the check compares the instance
        // itself.
        Assert.Same(intro, GameObject.Find("Intro root"));
        Assert.False(intro!.IsDestroyed);
        Assert.False(called);
    }

    [Fact]
    public void SurvivingObjectsKeepLivingAsTheSameInstance()
    {
        using var e = new TestEngine();
        var log = RegisterScenes(e.Rt);
        e.Rt.Scenes.LoadNow("Intro");
        var keeper = new GameObject("Sound Manager");
        var keeperChild = new GameObject("Music", keeper.Transform);
        var p = keeper.AddComponent<Probe>(x => x.Id = "keeper");
        GameObject.DontDestroyOnLoad(keeperChild); // marks the root
        var plain = new GameObject("Scene Thing");
        e.Steps(1);

        e.Rt.Scenes.LoadAsync("Sea");
        e.Steps(1);
        // Read after the load has happened, so the two further steps must add exactly two updates,
        // one per frame.
        var updates = p.Updates;
        e.Steps(2);

        Assert.Same(keeper, GameObject.Find("Sound Manager"));
        Assert.Same(keeperChild, GameObject.Find("Music"));
        Assert.False(keeper.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.DoesNotContain("keeper:OnDestroy", p.Calls);
        Assert.DoesNotContain("keeper:OnDisable", p.Calls);
        Assert.Equal(1, p.Calls.Count(l => l == "keeper:Awake"));
        Assert.Equal(updates + 2, p.Updates);
        // The search by type may meet the Sea probe first; in that case the keeper's probe is
        // fetched through its object's name.
        Assert.Same(p, GameObject.FindObjectOfType<Probe>() is { Id: "keeper" } k ? k : GameObject.Find("Sound Manager")!.GetComponent<Probe>());
        Assert.Contains("Sea:Awake", log);
    }

    [Fact]
    public void TheLoadedCallbackRunsAfterTheNewObjectsAreAwake()
    {
        using var e = new TestEngine();
        var log = RegisterScenes(e.Rt);
        e.Rt.Scenes.SceneLoaded += n => log.Add("sceneLoaded:" + n);
        var seenInCallback = new List<string>();
        e.Rt.Scenes.LoadAsync("Sea", () =>
        {
            // Copies the log as it stands now, since the same list goes on to receive Start and
            // Update later in this step.
            seenInCallback.AddRange(log);
            log.Add("callback");
            Assert.Equal("Sea", SceneManager.ActiveScene);
            Assert.NotNull(GameObject.Find("Sea root"));
        });
        e.Steps(1);

        Assert.Equal(["Sea:Awake", "Sea:OnEnable", "sceneLoaded:Sea"], seenInCallback);
        Assert.Equal(["Sea:Awake", "Sea:OnEnable", "sceneLoaded:Sea", "callback", "Sea:Start", "Sea:Update"], log);
    }

    [Fact]
    public void ASecondRequestBeforeTheFrameReplacesTheFirst()
    {
        using var e = new TestEngine();
        var log = RegisterScenes(e.Rt);
        e.Rt.Scenes.LoadAsync("Intro");
        e.Rt.Scenes.LoadAsync("Sea");
        e.Steps(1);
        Assert.Equal("Sea", e.Rt.Scenes.ActiveScene);
        // Only the latest request is kept, so the Intro builder never runs and no Intro probe
        // wakes.
        Assert.DoesNotContain("Intro:Awake", log);
    }
}
