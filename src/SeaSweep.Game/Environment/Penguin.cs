using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>
/// The penguin that waddles across the sea: its own animation calls <see cref="StartAni"/> for a random
/// move, <see cref="SwimAni"/> when it takes to the water and <see cref="WaterEffect"/> as it splashes in.
/// </summary>
public sealed class Penguin : Component
{
    public const string IdleA = "Idle A", IdleB = "Idle B", IdleC = "Idle C", Clicked = "Clicked",
        Bounce = "Bounce", Spin = "Spin", Roll = "Roll", SwimFly = "Swim/Fly";
    public const float Lifetime = 13.017f;
    public const float SplashSeconds = 3f;
    public const float SplashScale = 0.6f;
    // Where the penguin meets the water, in the creature set's frame.
    public static readonly Vector3 SplashPoint = new(-5.19f, 2.76f, -1.75f);

    // Found by the component itself unless the scene gives one.
    public Animator? Ani;
    // Optional: a penguin without its splash and sounds still dances.
    public Template? Effect;
    public AudioSource? WaterAudio;
    public AudioSource? PenguinAudio;

    protected override void Awake() => Ani ??= GetComponent<Animator>();

    public void StartAni()
    {
        if (Ani == null) return;
        switch (Rng.Range(0, 9))
        {
            case 0: case 3: Ani.Play(IdleA); break;
            case 1: Ani.Play(IdleB); break;
            case 2: Ani.Play(IdleC); break;
            case 4: Ani.Play(Clicked); break;
            case 5: Ani.Play(Bounce); break;
            case 7: Ani.Play(Spin); break;
            case 8: Ani.Play(Roll); break;
        }
    }

    public void SwimAni() => Ani?.Play(SwimFly);

    public void WaterEffect()
    {
        PenguinAudio?.Stop();
        if (Effect != null)
        {
            var fx = GameObject.Instantiate(Effect, Transform.Parent);
            fx.Transform.LocalPosition = SplashPoint;
            fx.Transform.LocalScale = new Vector3(SplashScale);
            fx.GetComponentInChildren<ParticleSystem>()?.Play();
            GameObject.Destroy(fx, SplashSeconds);
        }
        WaterAudio?.Play();
    }
}
