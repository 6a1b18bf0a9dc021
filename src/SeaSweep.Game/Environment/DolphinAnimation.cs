namespace SeaSweep.Game.Environment;

/// <summary>The dolphin's spray: its jump calls <see cref="UpDolphin"/> leaving the water and <see cref="DownDolphin"/> diving back.</summary>
public sealed class DolphinAnimation : Component
{
    public ParticleSystem? watersplash_up, watersplash_down;
    [Needs] public AudioSource audio = null!;
    [Needs] public AudioClip? splashAudio;
    public float volume = 1f;

    public void UpDolphin() => Splash(watersplash_up);

    public void DownDolphin() => Splash(watersplash_down);

    private void Splash(ParticleSystem? fx)
    {
        fx?.Play();
        if (audio == null) return;
        audio.clip = splashAudio;
        audio.volume = volume;
        audio.PlayOneShot(splashAudio);
    }
}
