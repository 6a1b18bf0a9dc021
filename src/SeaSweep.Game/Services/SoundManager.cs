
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
        Runtime.IsRunning && Runtime.Current.Services.Find<SoundManager>() is { GameObject.IsDestroyed: false } s ? s : null;

    // Optional, each: a source the scene does not give stays silent.
    public AudioSource? Musicsource;
    public AudioSource? NightMusicSource;
    public AudioSource? BtnSound;
    public AudioSource? BtnCloseSound;
    public AudioSource? BtnScreenShotSound;
    public AudioSource? InGameTrashSound;
    public AudioSource? CompleteMissionSound;
    public bool OffSfxSound;
    public bool IsDay;
    public bool IsNight;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            Enabled = false;
            return;
        }
        Runtime.Current.Services.Set(this);
        GameObject.DontDestroyOnLoad(GameObject);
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
            IsDay = false; IsNight = true;
            Musicsource?.Stop();
            if (NightMusicSource != null) { NightMusicSource.Play(); NightMusicSource.Loop = true; }
        }
        else
        {
            IsDay = true; IsNight = false;
            NightMusicSource?.Stop();
            if (Musicsource != null) { Musicsource.Play(); Musicsource.Loop = true; }
        }
    }

    protected override void OnDestroy()
    {
        Runtime.Current.Services.Remove(this);
    }

    private void Cue(AudioSource? source)
    {
        if (OffSfxSound || source == null) return;
        source.Play();
    }

    public void PlayBtnSound() => Cue(BtnSound);
    public void PlayBtnCloseSound() => Cue(BtnCloseSound);
    public void PlayBtnScreenShot() => Cue(BtnScreenShotSound);
    public void PlayTrashSound() => Cue(InGameTrashSound);
    public void PlayMissionComplete() => Cue(CompleteMissionSound);

    public void StopTrashSound() => InGameTrashSound?.Stop();

    private AudioSource? CurrentMusic => IsDay ? Musicsource : IsNight ? NightMusicSource : null;

    // The volume each source was built with: switching back on returns to it, not to full.
    private readonly Dictionary<AudioSource, float> builtVolume = new();

    private float Built(AudioSource s)
    {
        if (!builtVolume.TryGetValue(s, out var v)) builtVolume[s] = v = s.Volume;
        return v;
    }

    public void OffBgmMusic() { if (CurrentMusic is { } m) { Built(m); m.Volume = 0; } Remember(MusicPrefKey, MusicOn = false); }
    public void OnBgmMusic() { if (CurrentMusic is { } m) m.Volume = Built(m); Remember(MusicPrefKey, MusicOn = true); }

    private static void Remember(string key, bool on)
    {
        var value = on ? 1 : 0;
        if (PlayerPrefs.GetInt(key, 1) != value) PlayerPrefs.SetInt(key, value);
    }

    public void OffBtnSound() => SetButtonVolume(off: true);
    public void OnBtnSound() => SetButtonVolume(off: false);

    private void SetButtonVolume(bool off)
    {
        foreach (var s in new[] { BtnSound, BtnCloseSound, BtnScreenShotSound })
            if (s != null) s.Volume = off ? BuiltThenZero(s) : Built(s);
        OffSfxSound = off;
        Remember(EffectsPrefKey, !off);
    }

    private float BuiltThenZero(AudioSource s)
    {
        Built(s);
        return 0f;
    }
}
