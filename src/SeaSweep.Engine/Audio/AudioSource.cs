namespace SeaSweep.Engine.Audio;

/// <summary>
/// A sound source as state: the host watches <see cref="PlayVersion"/>, the one-shot queue,
/// the volume and the playing flag and plays the clip accordingly. Without a sound device the
/// state keeps running, so the game behaves the same when silent.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly Queue<AudioClip> oneShots = new();

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float PlayedSeconds { get; private set; }
    /// <summary>Increases on every Play, so the host restarts the clip from the start.</summary>
    public int PlayVersion { get; private set; }
    public int PlayCount => PlayVersion;
    public int OneShotCount { get; private set; }

    protected internal override void Awake() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        if (Clip == null) return;
        PlayedSeconds = 0;
        IsPlaying = true;
        PlayVersion++;
    }

    public void PlayOneShot(AudioClip? shot = null)
    {
        var c = shot ?? Clip;
        if (c == null) return;
        oneShots.Enqueue(c);
        OneShotCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlayedSeconds = 0;
    }

    public bool TryTakeOneShot(out AudioClip shot) => oneShots.TryDequeue(out shot!);

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null) return;
        PlayedSeconds += Time.DeltaTime;
        // summed float steps fall a hair short of whole seconds (60 x 1/60 is 0.9999997)
        const float eps = 1e-5f;
        if (PlayedSeconds < Clip.Length - eps) return;
        if (Loop)
        {
            PlayedSeconds %= Math.Max(Clip.Length, 1e-3f);
            if (PlayedSeconds >= Clip.Length - eps) PlayedSeconds = 0;
        }
        else { IsPlaying = false; PlayedSeconds = 0; }
    }

    protected internal override void OnDisable() => IsPlaying = false;
}
