namespace SeaSweep.Engine.Timing;

/// <summary>Frame timing of the running runtime.</summary>
public sealed class TimeState
{
    public float deltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 1f / 60f;
    public int frameCount { get; private set; }
    /// <summary>Seconds since start, in double so long runs keep their precision.</summary>
    public double time { get; private set; }

    internal void Advance(float dt)
    {
        deltaTime = dt;
        smoothDeltaTime = frameCount == 0 ? dt : smoothDeltaTime + (dt - smoothDeltaTime) * 0.2f;
        frameCount++;
        time += dt;
    }
}

public static class Time
{
    public static float deltaTime => Runtime.Current.time.deltaTime;
    public static float smoothDeltaTime => Runtime.Current.time.smoothDeltaTime;
    public static int frameCount => Runtime.Current.time.frameCount;
    public static float time => (float)Runtime.Current.time.time;
    public static float fixedDeltaTime => Runtime.Current.time.fixedDeltaTime;
}
