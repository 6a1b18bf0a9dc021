using System.Numerics;

namespace SeaSweep.Game.Play;

/// <summary>The upcycle button's look: it pulses and glows while its animator's "Blink" is 0, and rests at 1.</summary>
public sealed class UpcycleBlink : Component
{
    // Its own animator unless the scene gives another.
    public Animator? Animator;
    [Needs] public Image Glow = null!;
    public float Speed = 5.5f;
    private float phase;

    protected override void Awake() => Animator ??= GetComponent<Animator>();

    protected override void OnEnable() => phase = 0;

    protected override void Update()
    {
        if (Animator == null) return;
        var blinking = Animator.GetInteger(GarbageInfo.BlinkKey) == 0;
        phase = blinking ? phase + Time.DeltaTime * Speed : 0;
        var wave = blinking ? 0.5f - 0.5f * MathF.Cos(phase) : 0f;
        var k = 1f + 0.09f * wave;
        Transform.LocalScale = new Vector3(k, k, 1);
        if (Glow != null) Glow.Color = Glow.Color.WithAlpha(0.15f + 0.7f * wave);
    }
}
