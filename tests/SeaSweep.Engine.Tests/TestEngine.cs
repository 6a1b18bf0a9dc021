using System.Numerics;

// Every test makes its own runtime, current only on its own thread, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]

namespace SeaSweep.Engine.Tests;

/// <summary>A runtime for one test, with its own data folders; the fixed step is 1/60 s.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly bool ownsFolder;

    public Runtime rt { get; }
    public string dataDir { get; }

    public TestEngine(string? dataDir = null)
    {
        ownsFolder = dataDir == null;
        this.dataDir = dataDir ?? NewTempDir();
        rt = new Runtime(new AppState
        {
            persistentDataPath = this.dataDir,
            temporaryCachePath = Path.Combine(this.dataDir, "cache"),
        });
    }

    public static string NewTempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seasweep-engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) rt.Step(Dt);
    }

    public void Dispose()
    {
        rt.Dispose();
        if (ownsFolder && Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }
}

/// <summary>Writes every lifecycle call into a shared log as "id:Call".</summary>
public class Probe : Component
{
    public List<string> log = new();
    public string id = "p";
    public int value;
    public int seenValueInAwake = -1;
    public int childrenInAwake = -1;
    public int startFrame = -1, firstUpdateFrame = -1, updates;

    private void Log(string what) => log.Add($"{id}:{what}");

    protected internal override void Awake()
    {
        seenValueInAwake = value;
        childrenInAwake = transform.childCount;
        Log("Awake");
    }
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start() { startFrame = Time.frameCount; Log("Start"); }
    protected internal override void Update()
    {
        if (firstUpdateFrame < 0) firstUpdateFrame = Time.frameCount;
        updates++;
        Log("Update");
    }
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");
}

/// <summary>Runs an action from its Update, once or every frame.</summary>
public sealed class OnUpdate : Component
{
    public Action<OnUpdate>? action;
    public bool once = true;

    protected internal override void Update()
    {
        var a = action;
        if (once) action = null;
        a?.Invoke(this);
    }
}

/// <summary>A component with nothing of its own, to own coroutines.</summary>
public sealed class Host : Component { }

public static class Vec
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
