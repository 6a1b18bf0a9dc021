
namespace SeaSweep.Engine.Tests;

public class SceneTests
{
    private static List<string> RegisterScenes(Runtime rt)
    {
        var log = new List<string>();
        foreach (var name in new[] { "Intro", "Sea" })
        {
            rt.scenes.Register(name, () =>
            {
                var go = new GameObject(name + " root");
                var p = go.AddComponent<Probe>();
                p.log = log; p.id = name;
                p.value = Time.frameCount; // set after AddComponent, seen by Awake
                new GameObject(name + " child", go.transform);
            });
        }
        return log;
    }

    [Fact]
    public void LoadAsync_finishes_on_a_later_frame()
    {
        using var e = new TestEngine();
        var log = RegisterScenes(e.rt);
        e.rt.scenes.LoadNow("Intro");
        e.Steps(1);

        var calledAt = -1;
        new GameObject("loader").AddComponent<OnUpdate>().action = _ =>
        {
            calledAt = Time.frameCount;
            Assert.True(SceneManager.LoadSceneAsync("Sea"));
            Assert.True(e.rt.scenes.isLoading);
        };
        e.rt.Frame(TestEngine.Dt);
        Assert.Equal("Intro", SceneManager.activeScene);
        Assert.Null(GameObject.Find("Sea root"));
        e.rt.EndFrame();

        e.Steps(1);
        Assert.Equal("Sea", SceneManager.activeScene);
        Assert.False(e.rt.scenes.isLoading);
        var sea = GameObject.Find("Sea root")!.GetComponent<Probe>()!;
        Assert.Equal(calledAt + 1, sea.value);
        Assert.Equal(sea.value, sea.seenValueInAwake);
        Assert.Equal(1, sea.childrenInAwake);
        Assert.Null(GameObject.Find("Intro root"));
        Assert.Contains("Intro:OnDestroy", log);
    }

    [Theory]
    [InlineData("sea")]
    [InlineData("SEA")]
    [InlineData("Sea ")]
    [InlineData("Ocean")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_or_differently_cased_names_do_nothing(string? name)
    {
        using var e = new TestEngine();
        RegisterScenes(e.rt);
        e.rt.scenes.LoadNow("Intro");
        var intro = GameObject.Find("Intro root");
        var called = false;

        Assert.False(e.rt.scenes.LoadAsync(name, () => called = true));
        Assert.False(e.rt.scenes.isLoading);
        e.Steps(3);
        Assert.Equal("Intro", e.rt.scenes.activeScene);
        Assert.Same(intro, GameObject.Find("Intro root"));
        Assert.False(intro!.isDestroyed);
        Assert.False(called);
    }

    [Fact]
    public void Surviving_objects_keep_living_as_the_same_instance()
    {
        using var e = new TestEngine();
        var log = RegisterScenes(e.rt);
        e.rt.scenes.LoadNow("Intro");
        var keeper = new GameObject("Sound Manager");
        var keeperChild = new GameObject("Music", keeper.transform);
        var p = keeper.AddComponent<Probe>(x => x.id = "keeper");
        GameObject.DontDestroyOnLoad(keeperChild); // marks the root
        var plain = new GameObject("Scene Thing");
        e.Steps(1);

        e.rt.scenes.LoadAsync("Sea");
        e.Steps(1);
        var updates = p.updates;
        e.Steps(2);

        Assert.Same(keeper, GameObject.Find("Sound Manager"));
        Assert.Same(keeperChild, GameObject.Find("Music"));
        Assert.False(keeper.isDestroyed);
        Assert.True(plain.isDestroyed);
        Assert.DoesNotContain("keeper:OnDestroy", p.log);
        Assert.DoesNotContain("keeper:OnDisable", p.log);
        Assert.Equal(1, p.log.Count(l => l == "keeper:Awake"));
        Assert.Equal(updates + 2, p.updates);
        Assert.Same(p, GameObject.FindObjectOfType<Probe>() is { id: "keeper" } k ? k : GameObject.Find("Sound Manager")!.GetComponent<Probe>());
        Assert.Contains("Sea:Awake", log);
    }

    [Fact]
    public void The_loaded_callback_runs_after_the_new_objects_are_awake()
    {
        using var e = new TestEngine();
        var log = RegisterScenes(e.rt);
        e.rt.scenes.sceneLoaded += n => log.Add("sceneLoaded:" + n);
        var seenInCallback = new List<string>();
        e.rt.scenes.LoadAsync("Sea", () =>
        {
            seenInCallback.AddRange(log);
            log.Add("callback");
            Assert.Equal("Sea", SceneManager.activeScene);
            Assert.NotNull(GameObject.Find("Sea root"));
        });
        e.Steps(1);

        Assert.Equal(["Sea:Awake", "Sea:OnEnable", "sceneLoaded:Sea"], seenInCallback);
        Assert.Equal(["Sea:Awake", "Sea:OnEnable", "sceneLoaded:Sea", "callback", "Sea:Start", "Sea:Update"], log);
    }

    [Fact]
    public void A_second_request_before_the_frame_replaces_the_first()
    {
        using var e = new TestEngine();
        var log = RegisterScenes(e.rt);
        e.rt.scenes.LoadAsync("Intro");
        e.rt.scenes.LoadAsync("Sea");
        e.Steps(1);
        Assert.Equal("Sea", e.rt.scenes.activeScene);
        Assert.DoesNotContain("Intro:Awake", log);
    }
}
