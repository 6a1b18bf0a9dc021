namespace SeaSweep.Engine.Audio;

/// <summary>Mono PCM samples in -1..1 at a sample rate; the host turns them into a playable sound.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        this.Name = name; this.SampleRate = sampleRate; this.Samples = samples;
    }
}
