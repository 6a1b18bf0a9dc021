using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>
/// The fading ribbon an object leaves behind as it moves (a shooting star's tail). It samples the
/// object's world position every frame and forgets samples older than <see cref="Lifetime"/>.
/// A fixed ring of samples, so a trail never allocates while it runs.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int MaxSamples = 64;

    private readonly Vector3[] positions = new Vector3[MaxSamples];
    private readonly float[] ages = new float[MaxSamples];
    private int head, count;

    public float Lifetime { get; set; } = 0.6f;
    public float StartWidth { get; set; } = 0.12f;
    public float EndWidth { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float MinVertexDistance { get; set; } = 0.02f;
    public bool Emitting { get; set; } = true;
    public bool Additive { get; set; } = true;

    public int SampleCount => count;

    /// <summary>Sample i, 0 the newest, with its age in seconds.</summary>
    public (Vector3 position, float age) Sample(int i)
    {
        var k = (head - 1 - i + MaxSamples * 2) % MaxSamples;
        return (positions[k], ages[k]);
    }

    public void Clear() => count = 0;

    protected internal override void OnEnable() => Clear();

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < count; i++)
        {
            var k = (head - 1 - i + MaxSamples * 2) % MaxSamples;
            ages[k] += dt;
        }
        while (count > 0 && Sample(count - 1).age > Lifetime) count--;
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(Sample(0).position, p) < MinVertexDistance * MinVertexDistance)
        {
            // Keep the head on the object so the ribbon never lags behind it.
            positions[(head - 1 + MaxSamples) % MaxSamples] = p;
            ages[(head - 1 + MaxSamples) % MaxSamples] = 0;
            return;
        }
        positions[head] = p;
        ages[head] = 0;
        head = (head + 1) % MaxSamples;
        if (count < MaxSamples) count++;
    }
}
