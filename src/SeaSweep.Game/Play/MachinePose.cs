/*
 * Turns the animator's state into per-part matrices that are applied on top of each part's own
 * placement in the model. A change to the idle state starts the door's timer, while the shake is
 * read from the current state every frame, so the two can overlap. Update rewrites the poses while
 * either runs and clears them once both have ended.
 */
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

    public Animator? Animator;
    // Its own model and animator unless the scene gives others.
    public MeshRenderer? Model;

    private Vector3 hinge;
    private Vector3 footing;
    /// <summary>
    /// True while PartPose holds matrices set here, so they are cleared once and not on every
    /// resting frame.
    /// </summary>
    private bool posed;
    private bool doorMoving;
    private float doorTime;

    /// <summary>How far the door is open, 0 shut … 1 wide open.</summary>
    public float DoorOpen { get; private set; }

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Model ??= GetComponent<MeshRenderer>();
        // Poses apply after the part's Local matrix, so the pivot is the part's place in the
        // model; without such a part it stays at the origin.
        if (Model?.Model?.Part("door") is { } door) hinge = door.Local.Translation;
        if (Model?.Model?.Part("body") is { } body) footing = body.Local.Translation;
        if (Animator != null) Animator.StateChanged += OnState;
    }

    protected override void OnDestroy()
    {
        if (Animator != null) Animator.StateChanged -= OnState;
    }

    private void OnState(string state)
    {
        if (state != MachineController.IdleState) return;
        doorMoving = true;
        // An idle start in mid-swing runs the door again from shut.
        doorTime = 0;
    }

    protected override void Update()
    {
        if (Model == null || Animator == null) return;
        var shaking = Animator.CurrentState == MachineController.UpcyclingState;
        if (!shaking && !doorMoving)
        {
            if (posed) { Model.PartPose.Clear(); posed = false; DoorOpen = 0; }
            return;
        }
        var shake = Matrix4x4.Identity;
        if (shaking)
        {
            var t = Animator.StateTime;
            // Width and depth shrink by the root of the stretch, which keeps the volume: 1.025
            // high gives about 0.988 each way.
            var squash = 1f + 0.025f * MathF.Sin(t * 19f);
            shake = Matrix4x4.CreateTranslation(-footing) * Matrix4x4.CreateScale(1f / MathF.Sqrt(squash), squash, 1f / MathF.Sqrt(squash))
                * Matrix4x4.CreateRotationZ(0.02f * MathF.Sin(t * 31f)) * Matrix4x4.CreateTranslation(footing + new Vector3(0.015f * MathF.Sin(t * 47f), 0, 0));
        }
        if (doorMoving)
        {
            doorTime += Time.DeltaTime;
            // The three phases last 3.2 s together; at 2.975 s the closing is at (2.975 - 0.35 -
            // 2.4) / 0.45 = 0.5, so the door is half open.
            if (doorTime < DoorOpenSeconds) DoorOpen = Easing.Apply(Ease.OutBack, doorTime / DoorOpenSeconds);
            else if (doorTime < DoorOpenSeconds + DoorHoldSeconds) DoorOpen = 1f;
            else if (doorTime < DoorOpenSeconds + DoorHoldSeconds + DoorCloseSeconds)
                DoorOpen = 1f - Easing.Apply(Ease.InOutSine, (doorTime - DoorOpenSeconds - DoorHoldSeconds) / DoorCloseSeconds);
            else { DoorOpen = 0; doorMoving = false; }
        }
        var door = Matrix4x4.CreateTranslation(-hinge) * Matrix4x4.CreateRotationY(DoorOpenAngle * DoorOpen) * Matrix4x4.CreateTranslation(hinge);
        Model.PartPose["body"] = shake;
        Model.PartPose["hopper"] = shake;
        Model.PartPose["dial"] = shake;
        // The swing comes first, then the shake; reversed, the shaken door would turn about the
        // unshaken hinge.
        Model.PartPose["door"] = door * shake;
        posed = true;
    }
}
