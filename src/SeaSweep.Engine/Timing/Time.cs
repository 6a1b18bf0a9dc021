/*
 * Keeps a runtime's frame clock. Each Advance counts as one frame and updates every value but
 * FixedDeltaTime, which keeps what it was set to; the static class reads whichever runtime is
 * current.
 */
namespace SeaSweep.Engine.Timing;

/// <summary>Frame timing of the running runtime.</summary>
public sealed class TimeState
{
    public float DeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public int FrameCount { get; private set; }
    /// <summary>Seconds since start, in double so long runs keep their precision.</summary>
    public double SinceStart { get; private set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        // The first frame is taken whole, so the average need not climb from zero; later ones move
        // it a fifth of the way: 0.010 then 0.020 gives 0.012.
        SmoothDeltaTime = FrameCount == 0 ? dt : SmoothDeltaTime + (dt - SmoothDeltaTime) * 0.2f;
        FrameCount++;
        SinceStart += dt;
    }
}

public static class Time
{
    public static float DeltaTime => Runtime.Current.Time.DeltaTime;
    public static float SmoothDeltaTime => Runtime.Current.Time.SmoothDeltaTime;
    public static int FrameCount => Runtime.Current.Time.FrameCount;
    public static float SinceStart => (float)Runtime.Current.Time.SinceStart;
    public static float FixedDeltaTime => Runtime.Current.Time.FixedDeltaTime;
}
