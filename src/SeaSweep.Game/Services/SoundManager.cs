
namespace SeaSweep.Game.Services;

/// <summary>
/// Background music (day or night, chosen once at start by the local clock) and the short
/// interface and game sounds. Effects can be switched off as a whole; other parts read
/// <see cref="OffSfxSoound"/> before playing sounds of their own.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The running game's sound, or null before the scene has placed it.</summary>
    public static SoundManager? Instance =>
        Runtime.IsRunning && Runtime.Current.services.Find<SoundManager>() is { gameObject.isDestroyed: false } s ? s : null;

    public AudioSource? musicsource;
    public AudioSource? nigthMusicSource;
    public AudioSource? btnSound;
    public AudioSource? btnCloseSound;
    public AudioSource? btnScreenShotSound;
    public AudioSource? InGameTrashSound;
    public AudioSource? completeMissionSound;
    public bool OffSfxSoound;
    public bool isDay;
    public bool isNight;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(gameObject);
            enabled = false;
            return;
        }
        Runtime.Current.services.Set(this);
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        var h = Clock.Now.Hour;
        if (h >= 19 || h <= 6)
        {
            isDay = false; isNight = true;
            musicsource?.Stop();
            if (nigthMusicSource != null) { nigthMusicSource.Play(); nigthMusicSource.loop = true; }
        }
        else
        {
            isDay = true; isNight = false;
            nigthMusicSource?.Stop();
            if (musicsource != null) { musicsource.Play(); musicsource.loop = true; }
        }
    }

    protected override void OnDestroy()
    {
        Runtime.Current.services.Remove(this);
    }

    private void Cue(AudioSource? source)
    {
        if (OffSfxSoound || source == null) return;
        source.Play();
    }

    public void PlayBtnSound() => Cue(btnSound);
    public void PlayBtnCloseSound() => Cue(btnCloseSound);
    public void PlayBtnScreenShot() => Cue(btnScreenShotSound);
    public void PlayTrashSound() => Cue(InGameTrashSound);
    public void PlayMissionComplete() => Cue(completeMissionSound);

    public void StopTrashSound() => InGameTrashSound?.Stop();

    private AudioSource? CurrentMusic => isDay ? musicsource : isNight ? nigthMusicSource : null;

    // The volume each source was built with: switching back on returns to it, not to full.
    private readonly Dictionary<AudioSource, float> builtVolume = new();

    private float Built(AudioSource s)
    {
        if (!builtVolume.TryGetValue(s, out var v)) builtVolume[s] = v = s.volume;
        return v;
    }

    public void OffBgmMusic() { if (CurrentMusic is { } m) { Built(m); m.volume = 0; } }
    public void OnBgmMusic() { if (CurrentMusic is { } m) m.volume = Built(m); }

    public void OffBtnSound() => SetButtonVolume(off: true);
    public void OnBtnSound() => SetButtonVolume(off: false);

    private void SetButtonVolume(bool off)
    {
        foreach (var s in new[] { btnSound, btnCloseSound, btnScreenShotSound })
            if (s != null) s.volume = off ? BuiltThenZero(s) : Built(s);
        OffSfxSoound = off;
    }

    private float BuiltThenZero(AudioSource s)
    {
        Built(s);
        return 0f;
    }
}
