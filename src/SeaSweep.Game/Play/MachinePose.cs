using System.Numerics;

namespace SeaSweep.Game.Play;

/// <summary>
/// Poses the machine model by its animator: a rumbling shake while "machine_upcycling" plays,
/// and the door swinging open (then shut again) each time "machine_idle" starts.
/// </summary>
public sealed class MachinePose : Component
{
    public const float DoorOpenSeconds = 0.35f;
    public const float DoorHoldSeconds = 2.4f;
    public const float DoorCloseSeconds = 0.45f;
    public const float DoorOpenAngle = 1.75f;

    public Animator? animator;
    // Its own model and animator unless the scene gives others.
    public MeshRenderer? model;

    private Vector3 hinge;
    private Vector3 footing;
    private bool posed;
    private bool doorMoving;
    private float doorTime;

    /// <summary>How far the door is open, 0 shut … 1 wide open.</summary>
    public float doorOpen { get; private set; }

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        model ??= GetComponent<MeshRenderer>();
        if (model?.model?.Part("door") is { } door) hinge = door.local.Translation;
        if (model?.model?.Part("body") is { } body) footing = body.local.Translation;
        if (animator != null) animator.stateChanged += OnState;
    }

    protected override void OnDestroy()
    {
        if (animator != null) animator.stateChanged -= OnState;
    }

    private void OnState(string state)
    {
        if (state != MachineController.IdleState) return;
        doorMoving = true;
        doorTime = 0;
    }

    protected override void Update()
    {
        if (model == null || animator == null) return;
        var shaking = animator.currentState == MachineController.UpcyclingState;
        if (!shaking && !doorMoving)
        {
            if (posed) { model.partPose.Clear(); posed = false; doorOpen = 0; }
            return;
        }
        var shake = Matrix4x4.Identity;
        if (shaking)
        {
            var t = animator.stateTime;
            var squash = 1f + 0.025f * MathF.Sin(t * 19f);
            shake = Matrix4x4.CreateTranslation(-footing) * Matrix4x4.CreateScale(1f / MathF.Sqrt(squash), squash, 1f / MathF.Sqrt(squash))
                * Matrix4x4.CreateRotationZ(0.02f * MathF.Sin(t * 31f)) * Matrix4x4.CreateTranslation(footing + new Vector3(0.015f * MathF.Sin(t * 47f), 0, 0));
        }
        if (doorMoving)
        {
            doorTime += Time.deltaTime;
            if (doorTime < DoorOpenSeconds) doorOpen = Easing.Apply(Ease.OutBack, doorTime / DoorOpenSeconds);
            else if (doorTime < DoorOpenSeconds + DoorHoldSeconds) doorOpen = 1f;
            else if (doorTime < DoorOpenSeconds + DoorHoldSeconds + DoorCloseSeconds)
                doorOpen = 1f - Easing.Apply(Ease.InOutSine, (doorTime - DoorOpenSeconds - DoorHoldSeconds) / DoorCloseSeconds);
            else { doorOpen = 0; doorMoving = false; }
        }
        var door = Matrix4x4.CreateTranslation(-hinge) * Matrix4x4.CreateRotationY(DoorOpenAngle * doorOpen) * Matrix4x4.CreateTranslation(hinge);
        model.partPose["body"] = shake;
        model.partPose["hopper"] = shake;
        model.partPose["dial"] = shake;
        model.partPose["door"] = door * shake;
        posed = true;
    }
}
