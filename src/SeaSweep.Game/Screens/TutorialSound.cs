using SeaSweep.Game.Services;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The tutorial's own music. The day or night music of the sound manager rests meanwhile, and
/// a player who has switched the music off hears none here either.
/// </summary>
public sealed class TutorialSound : Component
{
    [Needs] public AudioSource Source = null!;
    private AudioSource? resting;
    private float restingVolume;

    protected override void Start()
    {
        if (Source == null) return;
        var manager = SoundManager.Instance;
        var music = manager == null ? null : manager.IsNight ? manager.NightMusicSource : manager.Musicsource;
        if (music != null)
        {
            resting = music;
            restingVolume = music.Volume;
            if (restingVolume <= 0f) Source.Volume = 0f;
            music.Volume = 0f;
        }
        Source.Loop = true;
        Source.Play();
    }

    protected override void OnDestroy()
    {
        Source.Stop();
        if (resting != null) resting.Volume = restingVolume;
    }
}
