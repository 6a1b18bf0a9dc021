using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>A gull's flight clip: once its animator plays "Fly" it crosses the sky in a gentle wave, flapping.</summary>
public sealed class BirdFlight : Component
{
    public const float Speed = 2.2f;

    // Found by the component itself unless the scene gives one.
    public Animator? Animator;
    // Found by the component itself unless the scene gives one.
    public MeshRenderer? Look;
    public float Phase;
    private Vector3 start;

    protected override void Start()
    {
        Animator ??= GetComponent<Animator>();
        Look ??= GetComponentInChildren<MeshRenderer>();
        start = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (Animator?.CurrentState != BirdsAnimation.FlyState) return;
        var t = Animator.StateTime;
        Transform.LocalPosition = start + new Vector3(Speed * t, 0.25f * MathF.Sin(t * 2.2f + Phase), 0);
        var flap = 0.7f * MathF.Sin(t * 9 + Phase);
        if (Look == null) return;
        PartPose.Hinge(Look, "wing_l", Matrix4x4.CreateRotationX(-flap));
        PartPose.Hinge(Look, "wing_r", Matrix4x4.CreateRotationX(flap));
    }
}
