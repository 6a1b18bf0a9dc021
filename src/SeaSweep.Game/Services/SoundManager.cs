
namespace SeaSweep.Game.Services;

/// <summary>
/// Background music (day or night, chosen once at start by the local clock) and the short
/// interface and game sounds. Effects can be switched off as a whole; other parts read
/// <see cref="OffSfxSound"/> before playing sounds of their own. The two switches are the
/// player's choice and are kept in the preferences, so they hold across sign-ins and restarts.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The running game's sound, or null before the scene has placed it.</summary>
    public static SoundManager? Instance =>
        Runtime.IsRunning && Runtime.Current.services.Find<SoundManager>() is { gameObject.isDestroyed: false } s ? s : null;

    // Optional, each: a source the scene does not give stays silent.
    public AudioSource? musicsource;
    public AudioSource? nigthMusicSource;
    public AudioSource? btnSound;
    public AudioSource? btnCloseSound;
    public AudioSource? btnScreenShotSound;
    public AudioSource? InGameTrashSound;
    public AudioSource? completeMissionSound;
    public bool OffSfxSound;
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

    /// <summary>Preference keys of the two switches (1 on, 0 off; missing means on).</summary>
    public const string MusicPrefKey = "MusicOn";
    public const string EffectsPrefKey = "EffectsOn";

    /// <summary>Whether the music switch is on: what a settings page shows when it opens.</summary>
    public bool MusicOn { get; private set; } = true;
    /// <summary>Whether the effects switch is on.</summary>
    public bool EffectsOn => !OffSfxSound;

    protected override void Start()
    {
        if (Instance != this) return;
        ChooseMusic();
        if (PlayerPrefs.GetInt(MusicPrefKey, 1) == 0) OffBgmMusic();
        if (PlayerPrefs.GetInt(EffectsPrefKey, 1) == 0) OffBtnSound();
    }

    private void ChooseMusic()
    {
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
        if (OffSfxSound || source == null) return;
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

    public void OffBgmMusic() { if (CurrentMusic is { } m) { Built(m); m.volume = 0; } Remember(MusicPrefKey, MusicOn = false); }
    public void OnBgmMusic() { if (CurrentMusic is { } m) m.volume = Built(m); Remember(MusicPrefKey, MusicOn = true); }

    private static void Remember(string key, bool on)
    {
        var value = on ? 1 : 0;
        if (PlayerPrefs.GetInt(key, 1) != value) PlayerPrefs.SetInt(key, value);
    }

    public void OffBtnSound() => SetButtonVolume(off: true);
    public void OnBtnSound() => SetButtonVolume(off: false);

    private void SetButtonVolume(bool off)
    {
        foreach (var s in new[] { btnSound, btnCloseSound, btnScreenShotSound })
            if (s != null) s.volume = off ? BuiltThenZero(s) : Built(s);
        OffSfxSound = off;
        Remember(EffectsPrefKey, !off);
    }

    private float BuiltThenZero(AudioSource s)
    {
        Built(s);
        return 0f;
    }
}
