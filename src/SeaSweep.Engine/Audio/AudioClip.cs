namespace SeaSweep.Engine.Audio;

/// <summary>Mono PCM samples in -1..1 at a sample rate; the host turns them into a playable sound.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public int sampleRate { get; }
    public float[] samples { get; }
    public float length => samples.Length / (float)sampleRate;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        this.name = name; this.sampleRate = sampleRate; this.samples = samples;
    }
}
