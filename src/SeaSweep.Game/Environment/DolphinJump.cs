using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>
/// The dolphin's jump clip: while the animator's "Jump" is on, the dolphin bursts out of the water,
/// arcs over and dives back in, calling its spray at the two moments it crosses the surface.
/// </summary>
public sealed class DolphinJump : Component
{
    public const float LeapSeconds = 1.6f, UnderSeconds = 0.5f, Height = 1.7f, Reach = 3.2f, Depth = 0.7f;

    // Found by the component itself unless the scene gives one.
    public Animator? Animator;
    // Found by the component itself unless the scene gives one.
    public DolphinAnimation? Spray;
    // Found by the component itself unless the scene gives one.
    public MeshRenderer? Look;
    public float Clock;
    private bool above;

    protected override void Awake()
    {
        Animator ??= GetComponentInChildren<Animator>();
        Spray ??= GetComponentInChildren<DolphinAnimation>();
        Look ??= GetComponentInChildren<MeshRenderer>();
    }

    protected override void Update()
    {
        var jumping = Animator?.GetBool(UiEnvItemFin.JumpKey) ?? false;
        if (!jumping && Clock <= 0) { Pose(-UnderSeconds); return; }
        Clock += Time.DeltaTime;
        var t = Clock - UnderSeconds;
        Pose(t);
        if (t > LeapSeconds + UnderSeconds) Clock = jumping ? 0 : -1;
    }

    /// <summary>Places the dolphin at time t of its leap (negative: still rising towards the surface).</summary>
    private void Pose(float t)
    {
        var u = Math.Clamp(t / LeapSeconds, -0.35f, 1.35f);
        var x = -Reach / 2 + Reach * u;
        var y = Height * 4 * u * (1 - u);
        if (u < 0 || u > 1) y = -Depth * MathF.Min(1, MathF.Abs(u < 0 ? u : u - 1) / 0.35f);
        var slope = Height * 4 * (1 - 2 * u) / Reach;
        Transform.LocalPosition = new Vector3(x, y, 0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan(slope));
        if (Look != null) PartPose.Hinge(Look, "tail", Matrix4x4.CreateRotationZ(0.35f * MathF.Sin(Time.SinceStart * 14)));
        var nowAbove = y > 0.02f;
        if (nowAbove != above)
        {
            if (nowAbove) Spray?.UpDolphin();
            else Spray?.DownDolphin();
            above = nowAbove;
        }
    }
}
