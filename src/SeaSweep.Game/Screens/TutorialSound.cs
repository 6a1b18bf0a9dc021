using SeaSweep.Game.Services;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The tutorial's own music. The day or night music of the sound manager rests meanwhile, and
/// a player who has switched the music off hears none here either.
/// </summary>
public sealed class TutorialSound : Component
{
    [Needs] public AudioSource tutorialSound = null!;
    private AudioSource? resting;
    private float restingVolume;

    protected override void Start()
    {
        if (tutorialSound == null) return;
        var manager = SoundManager.Instance;
        var music = manager == null ? null : manager.isNight ? manager.nigthMusicSource : manager.musicsource;
        if (music != null)
        {
            resting = music;
            restingVolume = music.volume;
            if (restingVolume <= 0f) tutorialSound.volume = 0f;
            music.volume = 0f;
        }
        tutorialSound.loop = true;
        tutorialSound.Play();
    }

    protected override void OnDestroy()
    {
        tutorialSound.Stop();
        if (resting != null) resting.volume = restingVolume;
    }
}
