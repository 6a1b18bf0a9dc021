using System.Numerics;

namespace SeaSweep.Game.Play;

/// <summary>
/// Poses the chest model by its animator: it rises out of the water when it appears, bobs while it
/// waits, jolts when knocked, and its lid swings back on its hinge while "Open" is set.
/// </summary>
public sealed class ChestPose : Component
{
    public const float RiseSeconds = 0.9f;
    public const float RiseDepth = 0.9f;
    public const float LidSeconds = 0.6f;
    public const float LidOpenAngle = 1.95f;

    // Found by the component itself unless the scene gives one.
    public Animator? Animator;
    // Its own model unless the scene gives another.
    public MeshRenderer? Model;
    /// <summary>Sparkles that burst from the chest as the lid opens.</summary>
    [Needs] public ParticleSystem Sparkle = null!;
    public Vector3 RestPosition;
    public Quaternion RestRotation = Quaternion.Identity;

    /// <summary>How long a knock's jolt lasts, and how far it tips the chest.</summary>
    public const float KnockSeconds = 0.25f;
    public const float KnockAngle = 0.22f;

    private Vector3 hinge;
    private float age;
    private float knock;
    private bool wasOpen;

    /// <summary>A press on its health bar: the chest jolts for a moment.</summary>
    public void Knock() => knock = KnockSeconds;

    /// <summary>How far the lid is open, 0 shut … 1 wide open.</summary>
    public float LidOpen { get; private set; }

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Model ??= GetComponent<MeshRenderer>();
        if (Model?.Model?.Part("lid") is { } lid) hinge = lid.Local.Translation;
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
    }

    protected override void OnEnable()
    {
        age = 0;
        knock = 0;
        LidOpen = 0;
        wasOpen = false;
        Pose();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        knock = MathF.Max(0, knock - Time.DeltaTime);
        var open = Animator?.GetBool(TreasureChest.OpenKey) ?? false;
        if (open && !wasOpen) Sparkle.Play();
        wasOpen = open;
        var step = Time.DeltaTime / LidSeconds;
        LidOpen = Math.Clamp(LidOpen + (open ? step : -step), 0f, 1f);
        Pose();
    }

    private void Pose()
    {
        var rise = Math.Clamp(age / RiseSeconds, 0f, 1f);
        var lift = -RiseDepth * (1 - Easing.Apply(Ease.OutBack, rise));
        var bob = 0.05f * MathF.Sin(age * 2.2f);
        Transform.LocalPosition = RestPosition + new Vector3(0, lift + bob, 0);
        var jolt = KnockAngle * (knock / KnockSeconds) * MathF.Sin(knock / KnockSeconds * MathF.PI * 3);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.06f * MathF.Sin(age * 1.7f) + jolt) * RestRotation;
        if (Model == null) return;
        var angle = LidOpenAngle * Easing.Apply(Ease.OutBack, LidOpen);
        // The lid turns back about its hinge along the chest's rear edge.
        Model.PartPose["lid"] = Matrix4x4.CreateTranslation(-hinge) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(hinge);
    }
}
