namespace SeaSweep.Engine.Audio;

/// <summary>
/// A sound source as state: the host watches <see cref="playVersion"/>, the one-shot queue,
/// the volume and the playing flag and plays the clip accordingly. Without a sound device the
/// state keeps running, so the game behaves the same when silent.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly Queue<AudioClip> oneShots = new();

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float time { get; private set; }
    /// <summary>Increases on every Play, so the host restarts the clip from the start.</summary>
    public int playVersion { get; private set; }
    public int playCount => playVersion;
    public int oneShotCount { get; private set; }

    protected internal override void Awake() { if (playOnAwake) Play(); }

    public void Play()
    {
        if (clip == null) return;
        time = 0;
        isPlaying = true;
        playVersion++;
    }

    public void PlayOneShot(AudioClip? shot = null)
    {
        var c = shot ?? clip;
        if (c == null) return;
        oneShots.Enqueue(c);
        oneShotCount++;
    }

    public void Stop()
    {
        isPlaying = false;
        time = 0;
    }

    public bool TryTakeOneShot(out AudioClip shot) => oneShots.TryDequeue(out shot!);

    protected internal override void Update()
    {
        if (!isPlaying || clip == null) return;
        time += Time.deltaTime;
        // summed float steps fall a hair short of whole seconds (60 x 1/60 is 0.9999997)
        const float eps = 1e-5f;
        if (time < clip.length - eps) return;
        if (loop)
        {
            time %= Math.Max(clip.length, 1e-3f);
            if (time >= clip.length - eps) time = 0;
        }
        else { isPlaying = false; time = 0; }
    }

    protected internal override void OnDisable() => isPlaying = false;
}
