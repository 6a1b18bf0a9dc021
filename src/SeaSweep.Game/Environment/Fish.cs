using System.Collections;

namespace SeaSweep.Game.Environment;

/// <summary>
/// One fish of the school. The lead (number 0) carries the school's sounds: a call, a loop while it
/// swims near the surface, and two splashes; the followers only splash. The schedule runs once a frame
/// on its own clock and stops for good at 13 s.
/// </summary>
public sealed class Fish : Component
{
    public const string SwimmingKey = "Swimming", FishKey = "Fish";
    public const float LoopFrom = 5.35f, LoopUntil = 6.9f, FirstSplash = 7.7f, SecondSplash = 9.3f, ScheduleEnd = 13f;
    public const float SplashSeconds = 3f;

    // Its own animator unless the scene gives another.
    public Animator? Anime;
    // The two splash effects the fish copies; the copies it made last.
    public Template? WaterFX2, WaterFX3;
    public ParticleSystem? Splash2, Splash3;
    // Optional: only the lead fish of a school has a sound.
    public AudioSource? Audio;
    public AudioClip? Clip, Clip2, Clip3, Clip4;
    public float Volume = 1f;
    public float Delta;
    public int FxStage;
    private Coroutine? schedule;

    protected override void Awake() => Anime ??= GetComponent<Animator>();

    public void Init(float n)
    {
        if (Audio != null) Audio.Clip = Clip;
        Anime?.SetBool(SwimmingKey, true);
        Anime?.SetFloat(FishKey, n);
        schedule = StartCoroutine(PlayFX(n));
    }

    public IEnumerator PlayFX(float n)
    {
        var lead = n == 0;
        if (lead && Audio != null)
        {
            Audio.Volume = Volume;
            Audio.PlayOneShot(Clip);
        }
        var first = true;
        while (true)
        {
            if (!first)
            {
                if (lead) LeadChecks();
                else FollowerChecks();
            }
            first = false;
            if (Delta >= ScheduleEnd) yield break;
            Delta += Time.DeltaTime;
            yield return null;
        }
    }

    private void LeadChecks()
    {
        if (Delta >= LoopFrom && FxStage == 0 && Audio != null)
        {
            Audio.Clip = Clip2;
            FxStage = 1;
            Audio.Loop = true;
            Audio.Volume = Volume;
            Audio.Play();
        }
        if (Delta >= LoopUntil && Audio is { Loop: true })
        {
            Audio.Loop = false;
            Audio.Volume = 1f;
        }
        if (Delta >= FirstSplash && FxStage == 1)
        {
            FxStage = 2;
            Splash2 = Splash(WaterFX2);
            Audio?.PlayOneShot(Clip3);
        }
        if (Delta >= SecondSplash && FxStage == 2)
        {
            FxStage = 3;
            Splash3 = Splash(WaterFX3);
            Audio?.PlayOneShot(Clip4);
        }
    }

    private void FollowerChecks()
    {
        if (Delta >= FirstSplash && FxStage == 0)
        {
            FxStage = 1;
            Splash2 = Splash(WaterFX2);
        }
        if (Delta >= SecondSplash && FxStage == 1)
        {
            FxStage = 2;
            Splash3 = Splash(WaterFX3);
        }
    }

    /// <summary>A copy of the effect below the fish, played, gone after 3 s.</summary>
    private ParticleSystem? Splash(Template? fx)
    {
        if (fx == null) return null;
        var copy = GameObject.Instantiate(fx, Transform);
        var ps = copy.GetComponent<ParticleSystem>();
        ps?.Play();
        GameObject.Destroy(copy, SplashSeconds);
        return ps;
    }
}
