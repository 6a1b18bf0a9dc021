using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>Spins its object about its forward axis at a constant rate (degrees a second).</summary>
public sealed class Rotate : Component
{
    public float RotateSpeed = 360f;
    public Vector3 Rotation;

    protected override void Start() => Rotation = new Vector3(0, 0, 1) * RotateSpeed;

    protected override void Update()
    {
        var deg = Rotation * Time.SmoothDeltaTime;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * q);
    }
}
