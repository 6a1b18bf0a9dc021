using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace SeaSweep.Benchmarks.Frame;

/// <summary>
/// One frame of the sea scene, headless: ten pieces drifting on the water, physics, the
/// play-area clamp, the bobbing looks and the counters. The pieces get a fresh push up or down
/// the water now and then so they never come to rest; a wall hit (a splash) is a game event,
/// not the steady state measured here.
/// </summary>
[MemoryDiagnoser]
public class InGameFrameBenchmark
{
    private Runtime runtime = null!;
    private Rigidbody[] bodies = Array.Empty<Rigidbody>();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        runtime = SeaRun.Start("seasweep-bench");
        bodies = GameObject.FindObjectsOfType<Rigidbody>().ToArray();
        // Keep the pieces off the ship so none is collected while measuring.
        foreach (var b in bodies) b.Transform.Position = b.Transform.Position with { Z = Math.Min(b.Transform.Position.Z, 3f) };
        for (var i = 0; i < 600; i++) StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => StepOnce();

    private void StepOnce()
    {
        if (frame++ % 90 == 0)
        {
            for (var i = 0; i < bodies.Length; i++)
            {
                bodies[i].Velocity = new Vector3(0, 0, (frame / 90 + i) % 2 == 0 ? -2.2f : 1.2f);
            }
        }
        runtime.Step(1f / 60f);
    }
}
