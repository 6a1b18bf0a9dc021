using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>Spins its object about its forward axis at a constant rate (degrees a second).</summary>
public sealed class Rotate : Component
{
    public float rotateSpeed = 360f;
    public Vector3 rotation;

    protected override void Start() => rotation = new Vector3(0, 0, 1) * rotateSpeed;

    protected override void Update()
    {
        var deg = rotation * Time.smoothDeltaTime;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * MathF.PI / 180f);
        transform.localRotation = Quaternion.Normalize(transform.localRotation * q);
    }
}
