using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>
/// The penguin's clip: it pops up on its floe, plays three random moves, waddles to the edge, dives and
/// swims off. The marked moments call the penguin's own operations, as an animation clip would.
/// </summary>
public sealed class PenguinShow : Component
{
    public static readonly float[] MoveMarks = { 0.6f, 2.8f, 5.0f };
    public const float SwimMark = 7.4f, SplashMark = 8.1f, PopSeconds = 0.4f;

    // Found by the component itself unless the scene gives one.
    public Penguin? Penguin;
    // Found by the component itself unless the scene gives one.
    public Transform? Body;
    // Found by the component itself unless the scene gives one.
    public MeshRenderer? Look;
    public float Clock;
    private int nextMark;
    private bool swam, splashed;
    private Vector3 home;

    protected override void Start()
    {
        Penguin ??= GetComponent<Penguin>();
        Body ??= Transform.Find("Body");
        Look ??= Body?.GameObject.GetComponent<MeshRenderer>();
        if (Body != null) home = Body.LocalPosition;
    }

    protected override void Update()
    {
        Clock += Time.DeltaTime;
        if (nextMark < MoveMarks.Length && Clock >= MoveMarks[nextMark]) { nextMark++; Penguin?.StartAni(); }
        if (!swam && Clock >= SwimMark) { swam = true; Penguin?.SwimAni(); }
        if (!splashed && Clock >= SplashMark) { splashed = true; Penguin?.WaterEffect(); }
        Pose();
    }

    private void Pose()
    {
        if (Body == null || Look == null) return;
        var state = Penguin?.Ani?.CurrentState ?? "";
        var st = Penguin?.Ani?.StateTime ?? 0;
        var pop = Math.Clamp(Clock / PopSeconds, 0, 1);
        var scale = pop < 1 ? 1.15f * MathF.Sin(pop * MathF.PI * 0.5f) : 1f;
        var offset = Vector3.Zero;
        var yaw = 0f; var roll = 0f; var flap = 0.15f * MathF.Sin(Clock * 5);
        switch (state)
        {
            case Penguin.IdleA: roll = 0.12f * MathF.Sin(st * 6); break;
            case Penguin.IdleB: yaw = 0.6f * MathF.Sin(st * 2.5f); break;
            case Penguin.IdleC: flap = 0.9f * MathF.Abs(MathF.Sin(st * 9)); break;
            case Penguin.Clicked: scale *= 1 - 0.15f * MathF.Max(0, MathF.Sin(st * 12)) * MathF.Max(0, 1 - st); flap = 1.1f; break;
            case Penguin.Bounce: offset.Y = 0.35f * MathF.Abs(MathF.Sin(st * 7)); break;
            case Penguin.Spin: yaw = st < 0.8f ? st / 0.8f * MathF.Tau : 0; break;
            case Penguin.Roll: roll = st < 1f ? st * MathF.Tau : 0; offset.Y = st < 1f ? 0.2f * MathF.Sin(st * MathF.PI) : 0; break;
            case Penguin.SwimFly:
                // Waddle off the floe's edge, arc into the water and swim away under the surface.
                var k = st / (SplashMark - SwimMark);
                offset = k < 1
                    ? new Vector3(-0.9f * k, 0.5f * MathF.Sin(k * MathF.PI) - 0.7f * k * k, 0.2f * k)
                    : new Vector3(-0.9f - 1.6f * (k - 1), -0.75f, 0.2f + 0.4f * (k - 1));
                roll = k < 1 ? 1.2f * k : 1.4f;
                flap = 1.2f * MathF.Sin(st * 16);
                break;
        }
        Body.LocalPosition = home + offset;
        Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
        Body.LocalScale = new Vector3(scale);
        PartPose.Hinge(Look, "flipper_l", Matrix4x4.CreateRotationZ(flap));
        PartPose.Hinge(Look, "flipper_r", Matrix4x4.CreateRotationZ(-flap));
    }
}
