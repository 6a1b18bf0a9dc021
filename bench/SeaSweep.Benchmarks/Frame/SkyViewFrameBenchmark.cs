using BenchmarkDotNet.Attributes;
using SeaSweep.Game.Environment;
using SeaSweep.Game.Screens;

namespace SeaSweep.Benchmarks.Frame;

/// <summary>
/// One frame of the sky view, headless, with every environment effect running at once: clouds,
/// shooting stars with their trails, a constellation drawing itself, the dolphin's leaps, the
/// penguin, the school of fish and the birds. Each effect is used again as soon as its entry is
/// free, so all of them keep running; the making of a new effect happens on the frame of its use.
/// </summary>
[MemoryDiagnoser]
public class SkyViewFrameBenchmark
{
    private Runtime runtime = null!;
    private UiEnvItemFin[] entries = Array.Empty<UiEnvItemFin>();

    [GlobalSetup]
    public void Setup()
    {
        runtime = SeaRun.Start("seasweep-bench-sky");
        runtime.Step(1f / 60f);
        GameObject.FindObjectOfType<UiGame>()!.OnSkyView();
        for (var i = 0; i < 240; i++) runtime.Step(1f / 60f);
        entries = GameObject.FindObjectsOfType<UiEnvItemFin>(includeInactive: true).ToArray();
        // Day and night items alike, so every effect runs together.
        foreach (var e in entries) { e.GameObject.SetActive(true); e.InitCount(1_000_000); }
        runtime.Step(1f / 60f);
        for (var i = 0; i < 900; i++) StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => StepOnce();

    private void StepOnce()
    {
        foreach (var e in entries) if (e.Btn is { Interactable: true }) e.Use();
        runtime.Step(1f / 60f);
    }
}
