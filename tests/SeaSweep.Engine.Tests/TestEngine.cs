using System.Numerics;

// Every test makes its own runtime, current only on its own thread, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]

namespace SeaSweep.Engine.Tests;

/// <summary>A runtime for one test, with its own data folders; the fixed step is 1/60 s.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly bool ownsFolder;

    public Runtime Rt { get; }
    public string DataDir { get; }

    public TestEngine(string? dataDir = null)
    {
        ownsFolder = dataDir == null;
        this.DataDir = dataDir ?? NewTempDir();
        Rt = new Runtime(new AppState
        {
            PersistentDataPath = this.DataDir,
            TemporaryCachePath = Path.Combine(this.DataDir, "cache"),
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
        for (var i = 0; i < frames; i++) Rt.Step(Dt);
    }

    public void Dispose()
    {
        Rt.Dispose();
        if (ownsFolder && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}

/// <summary>Writes every lifecycle call into a shared log as "id:Call".</summary>
public class Probe : Component
{
    public List<string> Calls = new();
    public string Id = "p";
    public int Value;
    public int SeenValueInAwake = -1;
    public int ChildrenInAwake = -1;
    public int StartFrame = -1, FirstUpdateFrame = -1, Updates;

    private void Log(string what) => Calls.Add($"{Id}:{what}");

    protected internal override void Awake()
    {
        SeenValueInAwake = Value;
        ChildrenInAwake = Transform.ChildCount;
        Log("Awake");
    }
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start() { StartFrame = Time.FrameCount; Log("Start"); }
    protected internal override void Update()
    {
        if (FirstUpdateFrame < 0) FirstUpdateFrame = Time.FrameCount;
        Updates++;
        Log("Update");
    }
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");
}

/// <summary>Runs an action from its Update, once or every frame.</summary>
public sealed class OnUpdate : Component
{
    public Action<OnUpdate>? Action;
    public bool Once = true;

    protected internal override void Update()
    {
        var a = Action;
        if (Once) Action = null;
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
