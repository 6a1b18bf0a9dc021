using System.Numerics;

namespace SeaSweep.Game.Play;

/// <summary>Rocks a floating model on the swell; only the look moves, never the body.</summary>
public sealed class FloatingBob : Component
{
    public float Amplitude = 0.06f;
    public float Tilt = 0.12f;
    public float Speed = 1.6f;
    public float Phase;
    private Quaternion rest = Quaternion.Identity;

    protected override void Awake() => rest = Transform.LocalRotation;

    protected override void Update()
    {
        var t = Time.SinceStart * Speed + Phase;
        Transform.LocalPosition = new Vector3(0, MathF.Sin(t) * Amplitude, 0);
        Transform.LocalRotation = rest * Quaternion.CreateFromYawPitchRoll(0, MathF.Sin(t * 0.8f) * Tilt, MathF.Cos(t * 0.6f) * Tilt);
    }
}
