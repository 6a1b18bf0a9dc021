using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>
/// A fish's swimming clip: the animator's "Fish" number picks its lane; it glides under the surface,
/// then leaps twice, at the moments its schedule splashes, and swims on.
/// </summary>
public sealed class FishSwim : Component
{
    // Just under the surface, so the backs and fins show as the school swims.
    public const float Speed = 0.45f, LeapHeight = 0.7f, LeapSeconds = 0.7f, SwimDepth = -0.08f;

    private static readonly float[] LeapTimes = { Fish.FirstSplash, Fish.SecondSplash };

    // Found by the component itself unless the scene gives one.
    public Fish? Fish;
    // Found by the component itself unless the scene gives one.
    public MeshRenderer? Look;
    private Vector3 start;
    private bool started;

    protected override void Start()
    {
        Fish ??= GetComponent<Fish>();
        Look ??= GetComponentInChildren<MeshRenderer>();
        start = Transform.LocalPosition;
        started = true;
    }

    protected override void Update()
    {
        if (!started || Fish == null) return;
        var t = Fish.Delta;
        var lane = Fish.Anime?.GetFloat(Fish.FishKey) ?? 0;
        // Each lane heads across the view at its own angle, all towards the middle of the sea.
        var heading = Vector3.Normalize(new Vector3(-start.X, 0, -start.Z * 0.6f + 0.0001f) + new Vector3(0, 0, lane - 0.5f) * 0.4f);
        var p = start + heading * Speed * t;
        var y = SwimDepth + 0.04f * MathF.Sin(t * 3 + lane * 2);
        foreach (var at in LeapTimes)
        {
            var k = (t - (at - LeapSeconds / 2)) / LeapSeconds;
            if (k is > 0 and < 1) y = MathF.Max(y, SwimDepth + (LeapHeight - SwimDepth) * MathF.Sin(k * MathF.PI));
        }
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
        var yaw = MathF.Atan2(-heading.Z, heading.X);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (Look != null) PartPose.Hinge(Look, "tail", Matrix4x4.CreateRotationY(0.5f * MathF.Sin(t * 12 + lane)));
    }
}
