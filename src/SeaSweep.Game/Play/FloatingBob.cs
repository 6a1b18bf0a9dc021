using System.Numerics;

namespace SeaSweep.Game.Play;

/// <summary>Rocks a floating model on the swell; only the look moves, never the body.</summary>
public sealed class FloatingBob : Component
{
    public float amplitude = 0.06f;
    public float tilt = 0.12f;
    public float speed = 1.6f;
    public float phase;
    private Quaternion rest = Quaternion.Identity;

    protected override void Awake() => rest = transform.localRotation;

    protected override void Update()
    {
        var t = Time.time * speed + phase;
        transform.localPosition = new Vector3(0, MathF.Sin(t) * amplitude, 0);
        transform.localRotation = rest * Quaternion.CreateFromYawPitchRoll(0, MathF.Sin(t * 0.8f) * tilt, MathF.Cos(t * 0.6f) * tilt);
    }
}
