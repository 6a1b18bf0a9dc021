using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>A gull's flight clip: once its animator plays "Fly" it crosses the sky in a gentle wave, flapping.</summary>
public sealed class BirdFlight : Component
{
    public const float Speed = 2.2f;

    // Found by the component itself unless the scene gives one.
    public Animator? animator;
    // Found by the component itself unless the scene gives one.
    public MeshRenderer? look;
    public float phase;
    private Vector3 start;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        look ??= GetComponentInChildren<MeshRenderer>();
        start = transform.localPosition;
    }

    protected override void Update()
    {
        if (animator?.currentState != BirdsAnimaition.FlyState) return;
        var t = animator.stateTime;
        transform.localPosition = start + new Vector3(Speed * t, 0.25f * MathF.Sin(t * 2.2f + phase), 0);
        var flap = 0.7f * MathF.Sin(t * 9 + phase);
        if (look == null) return;
        PartPose.Hinge(look, "wing_l", Matrix4x4.CreateRotationX(-flap));
        PartPose.Hinge(look, "wing_r", Matrix4x4.CreateRotationX(flap));
    }
}
