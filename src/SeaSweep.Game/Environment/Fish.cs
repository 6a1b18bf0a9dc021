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
    public Animator? anime;
    // The two splash effects the fish copies; the copies it made last.
    public Template? waterFX2, waterFX3;
    public ParticleSystem? splash2, splash3;
    // Optional: only the lead fish of a school has a sound.
    public AudioSource? audio;
    public AudioClip? clip, clip2, clip3, clip4;
    public float volume = 1f;
    public float delta;
    public int fxStage;
    private Coroutine? schedule;

    protected override void Awake() => anime ??= GetComponent<Animator>();

    public void Init(float n)
    {
        if (audio != null) audio.clip = clip;
        anime?.SetBool(SwimmingKey, true);
        anime?.SetFloat(FishKey, n);
        schedule = StartCoroutine(PlayFX(n));
    }

    public IEnumerator PlayFX(float n)
    {
        var lead = n == 0;
        if (lead && audio != null)
        {
            audio.volume = volume;
            audio.PlayOneShot(clip);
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
            if (delta >= ScheduleEnd) yield break;
            delta += Time.deltaTime;
            yield return null;
        }
    }

    private void LeadChecks()
    {
        if (delta >= LoopFrom && fxStage == 0 && audio != null)
        {
            audio.clip = clip2;
            fxStage = 1;
            audio.loop = true;
            audio.volume = volume;
            audio.Play();
        }
        if (delta >= LoopUntil && audio is { loop: true })
        {
            audio.loop = false;
            audio.volume = 1f;
        }
        if (delta >= FirstSplash && fxStage == 1)
        {
            fxStage = 2;
            splash2 = Splash(waterFX2);
            audio?.PlayOneShot(clip3);
        }
        if (delta >= SecondSplash && fxStage == 2)
        {
            fxStage = 3;
            splash3 = Splash(waterFX3);
            audio?.PlayOneShot(clip4);
        }
    }

    private void FollowerChecks()
    {
        if (delta >= FirstSplash && fxStage == 0)
        {
            fxStage = 1;
            splash2 = Splash(waterFX2);
        }
        if (delta >= SecondSplash && fxStage == 1)
        {
            fxStage = 2;
            splash3 = Splash(waterFX3);
        }
    }

    /// <summary>A copy of the effect below the fish, played, gone after 3 s.</summary>
    private ParticleSystem? Splash(Template? fx)
    {
        if (fx == null) return null;
        var copy = GameObject.Instantiate(fx, transform);
        var ps = copy.GetComponent<ParticleSystem>();
        ps?.Play();
        GameObject.Destroy(copy, SplashSeconds);
        return ps;
    }
}
