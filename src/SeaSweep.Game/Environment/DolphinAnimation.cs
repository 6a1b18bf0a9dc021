namespace SeaSweep.Game.Environment;

/// <summary>The dolphin's spray: its jump calls <see cref="UpDolphin"/> leaving the water and <see cref="DownDolphin"/> diving back.</summary>
public sealed class DolphinAnimation : Component
{
    public ParticleSystem? WatersplashUp, WatersplashDown;
    [Needs] public AudioSource Audio = null!;
    [Needs] public AudioClip? SplashAudio;
    public float Volume = 1f;

    public void UpDolphin() => Splash(WatersplashUp);

    public void DownDolphin() => Splash(WatersplashDown);

    private void Splash(ParticleSystem? fx)
    {
        fx?.Play();
        if (Audio == null) return;
        Audio.Clip = SplashAudio;
        Audio.Volume = Volume;
        Audio.PlayOneShot(SplashAudio);
    }
}
