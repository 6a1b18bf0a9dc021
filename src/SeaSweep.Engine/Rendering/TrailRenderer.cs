using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>
/// The fading ribbon an object leaves behind as it moves (a shooting star's tail). It samples the
/// object's world position every frame and forgets samples older than <see cref="time"/>.
/// A fixed ring of samples, so a trail never allocates while it runs.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int MaxSamples = 64;

    private readonly Vector3[] positions = new Vector3[MaxSamples];
    private readonly float[] ages = new float[MaxSamples];
    private int head, count;

    public float time { get; set; } = 0.6f;
    public float startWidth { get; set; } = 0.12f;
    public float endWidth { get; set; } = 0f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0);
    public float minVertexDistance { get; set; } = 0.02f;
    public bool emitting { get; set; } = true;
    public bool additive { get; set; } = true;

    public int sampleCount => count;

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
        var dt = Time.deltaTime;
        for (var i = 0; i < count; i++)
        {
            var k = (head - 1 - i + MaxSamples * 2) % MaxSamples;
            ages[k] += dt;
        }
        while (count > 0 && Sample(count - 1).age > time) count--;
        if (!emitting) return;
        var p = transform.position;
        if (count > 0 && Vector3.DistanceSquared(Sample(0).position, p) < minVertexDistance * minVertexDistance)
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
