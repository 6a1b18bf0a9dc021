using System.Numerics;
using SeaSweep.Game.Automation;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;
using SeaSweep.Game.SceneBuilders;

// Every world is a runtime of its own, current only on the test's thread, so test classes run
// side by side; those that share something of the process sit in one collection (SignInCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]

namespace SeaSweep.Game.Tests;

/// <summary>
/// A headless run of the game: a fresh runtime (and with it fresh services: player record, channel,
/// tables), a private folder of its own, a portrait screen. Nothing of an earlier world is left.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Step = 1f / 60f;
    public Runtime Runtime { get; }
    public string DataDir { get; }

    private readonly bool keepData;

    /// <param name="dataDir">the data folder of an earlier world, to start the game again on it (kept when this one ends).</param>
    public GameWorld(DateTime? localTime = null, string? dataDir = null)
    {
        keepData = dataDir != null;
        this.DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "seasweep-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.DataDir);
        Runtime = new Runtime(new AppState { PersistentDataPath = this.DataDir, TemporaryCachePath = Path.Combine(this.DataDir, "cache") });
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
        Runtime.Clock = new FixedClock(localTime ?? new DateTime(2026, 12, 22, 12, 0, 0));
        Runtime.Random.Seed(7);
        GameBoot.Register(Runtime);
    }

    public void Frames(int n) { for (var i = 0; i < n; i++) Runtime.Step(Step); }

    /// <summary>
    /// Waits for what a server answer brings, on the step harness: the main thread is pumped in
    /// frames of zero length, so no game time passes however long the answer takes.
    /// </summary>
    public bool UntilAnswered(Func<bool> condition, TimeSpan limit) => StepHarness.PumpUntil(Runtime, condition, (float)limit.TotalSeconds);
    public void Seconds(float s) => Runtime.Run(s, Step);

    public void Load(string scene)
    {
        Runtime.Scenes.LoadNow(scene);
        Frames(1);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector2 screen) { Runtime.Input.SetMouse(screen, true); Runtime.Step(Step); }
    public void Move(Vector2 screen) { Runtime.Input.SetMouse(screen, true); Runtime.Step(Step); }
    public void Release(Vector2 screen) { Runtime.Input.SetMouse(screen, false); Runtime.Step(Step); }

    /// <summary>Presses at a point, drags in even steps to another and lets go.</summary>
    public void Flick(Vector2 from, Vector2 to, int frames = 8)
    {
        Press(from);
        for (var i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames));
        Release(to);
    }

    /// <summary>Clicks a widget in the middle of its rectangle.</summary>
    public void Click(Widget w)
    {
        var r = w.ScreenRect()!.Value;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Press(c);
        Release(c);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (keepData) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
