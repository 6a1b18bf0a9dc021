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
    public Animator? ani;
    // Optional: a penguin without its splash and sounds still dances.
    public Template? effect;
    public AudioSource? waterAudio;
    public AudioSource? penguinAudio;

    protected override void Awake() => ani ??= GetComponent<Animator>();

    public void StartAni()
    {
        if (ani == null) return;
        switch (Rng.Range(0, 9))
        {
            case 0: case 3: ani.Play(IdleA); break;
            case 1: ani.Play(IdleB); break;
            case 2: ani.Play(IdleC); break;
            case 4: ani.Play(Clicked); break;
            case 5: ani.Play(Bounce); break;
            case 7: ani.Play(Spin); break;
            case 8: ani.Play(Roll); break;
        }
    }

    public void SwimAni() => ani?.Play(SwimFly);

    public void WaterEffect()
    {
        penguinAudio?.Stop();
        if (effect != null)
        {
            var fx = GameObject.Instantiate(effect, transform.parent);
            fx.transform.localPosition = SplashPoint;
            fx.transform.localScale = new Vector3(SplashScale);
            fx.GetComponentInChildren<ParticleSystem>()?.Play();
            GameObject.Destroy(fx, SplashSeconds);
        }
        waterAudio?.Play();
    }
}
