using Raylib_cs;

namespace SeaSweep.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through raylib. Short clips become sounds (with aliases for
/// overlapping one-shots); looping sources stream their clip round and round so the seam is
/// never heard. Without a sound device every call is skipped and the sources keep their state.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private const int StreamChunk = 4096;
    private const int MaxAliasesPerClip = 8;

    private sealed class ClipSound
    {
        public Sound sound;
        public readonly List<Sound> aliases = new();
        public int lastUsed;
    }

    private sealed class SourceState
    {
        public int playVersion;
        public bool playing;
        public AudioClip? clip;
        public bool looping;
        public AudioStream stream;
        public bool hasStream;
        public int cursor;
        public int lastSeen;
    }

    private readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceState> sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> scratch = new();
    private readonly List<AudioSource> gone = new();
    private readonly List<AudioClip> goneClips = new();
    private readonly float[] chunk = new float[StreamChunk];
    private int frame;

    public bool Ready { get; }

    public AudioPlayer()
    {
        try
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Ready = false;
        }
        if (Ready) Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
    }

    public void Update(Runtime runtime)
    {
        frame++;
        scratch.Clear();
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.isDestroyed) continue;
            var comps = go.Components;
            for (var j = 0; j < comps.Count; j++)
                if (comps[j] is AudioSource s) scratch.Add(s);
        }
        foreach (var s in scratch) UpdateSource(s);
        if (frame % 60 == 0) ReleaseGone();
    }

    private void UpdateSource(AudioSource s)
    {
        if (!sources.TryGetValue(s, out var st))
        {
            // A source seen for the first time that is already playing starts now.
            st = new SourceState { playVersion = s.isPlaying ? s.playVersion - 1 : s.playVersion };
            sources[s] = st;
        }
        st.lastSeen = frame;
        var volume = Math.Clamp(s.volume, 0f, 1f);
        var active = s.isActiveAndEnabled;
        while (s.TryTakeOneShot(out var shot))
            if (Ready && active) PlayOneShot(shot, volume);
        if (!Ready) { st.playVersion = s.playVersion; return; }

        if (s.playVersion != st.playVersion && s.isPlaying && s.clip != null && active)
        {
            Stop(st);
            st.playVersion = s.playVersion;
            Start(st, s.clip, s.loop);
        }
        else if (st.playing && (!s.isPlaying || !active || s.clip != st.clip))
        {
            Stop(st);
            st.playVersion = s.playVersion;
        }
        if (!st.playing) return;
        if (st.looping && st.hasStream)
        {
            Raylib.SetAudioStreamVolume(st.stream, volume);
            Feed(st);
        }
        else if (st.clip != null && clips.TryGetValue(st.clip, out var cs))
        {
            cs.lastUsed = frame;
            Raylib.SetSoundVolume(cs.sound, volume);
            if (!Raylib.IsSoundPlaying(cs.sound) && !s.isPlaying) st.playing = false;
        }
    }

    private void Start(SourceState st, AudioClip clip, bool loop)
    {
        st.clip = clip;
        st.looping = loop;
        st.playing = true;
        if (loop)
        {
            if (!st.hasStream || st.stream.SampleRate != (uint)clip.sampleRate)
            {
                if (st.hasStream) Raylib.UnloadAudioStream(st.stream);
                st.stream = Raylib.LoadAudioStream((uint)Math.Max(8000, clip.sampleRate), 32, 1);
                st.hasStream = true;
            }
            st.cursor = 0;
            Feed(st);
            Raylib.PlayAudioStream(st.stream);
            return;
        }
        var cs = Clip(clip);
        Raylib.StopSound(cs.sound);
        Raylib.PlaySound(cs.sound);
    }

    private void Feed(SourceState st)
    {
        var samples = st.clip?.samples;
        if (samples == null || samples.Length == 0) return;
        var guard = 0;
        while (Raylib.IsAudioStreamProcessed(st.stream) && guard++ < 4)
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                chunk[i] = samples[st.cursor];
                if (++st.cursor >= samples.Length) st.cursor = 0;
            }
            fixed (float* p = chunk) Raylib.UpdateAudioStream(st.stream, p, chunk.Length);
        }
    }

    private void Stop(SourceState st)
    {
        if (!st.playing) return;
        st.playing = false;
        if (st.looping && st.hasStream) Raylib.StopAudioStream(st.stream);
        else if (st.clip != null && clips.TryGetValue(st.clip, out var cs)) Raylib.StopSound(cs.sound);
    }

    private void PlayOneShot(AudioClip clip, float volume)
    {
        var cs = Clip(clip);
        Sound voice;
        if (!Raylib.IsSoundPlaying(cs.sound)) voice = cs.sound;
        else
        {
            voice = default;
            var found = false;
            foreach (var a in cs.aliases)
                if (!Raylib.IsSoundPlaying(a)) { voice = a; found = true; break; }
            if (!found)
            {
                if (cs.aliases.Count >= MaxAliasesPerClip) return;
                voice = Raylib.LoadSoundAlias(cs.sound);
                cs.aliases.Add(voice);
            }
        }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    private ClipSound Clip(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var cs))
        {
            cs = new ClipSound();
            var samples = clip.samples.Length > 0 ? clip.samples : new float[1];
            fixed (float* p = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)Math.Max(8000, clip.sampleRate),
                    SampleSize = 32,
                    Channels = 1,
                    Data = p,
                };
                cs.sound = Raylib.LoadSoundFromWave(wave);
            }
            clips[clip] = cs;
        }
        cs.lastUsed = frame;
        return cs;
    }

    private void ReleaseGone()
    {
        gone.Clear();
        foreach (var (s, st) in sources)
        {
            if (st.lastSeen == frame) continue;
            gone.Add(s);
            if (Ready) { Stop(st); if (st.hasStream) Raylib.UnloadAudioStream(st.stream); }
        }
        foreach (var s in gone) sources.Remove(s);
        if (!Ready) return;
        goneClips.Clear();
        foreach (var (c, cs) in clips)
        {
            if (frame - cs.lastUsed < 1800 || Raylib.IsSoundPlaying(cs.sound)) continue;
            var busy = false;
            foreach (var a in cs.aliases) busy |= Raylib.IsSoundPlaying(a);
            if (!busy) goneClips.Add(c);
        }
        foreach (var c in goneClips)
        {
            var cs = clips[c];
            foreach (var a in cs.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.sound);
            clips.Remove(c);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var st in sources.Values) { Stop(st); if (st.hasStream) Raylib.UnloadAudioStream(st.stream); }
        foreach (var cs in clips.Values)
        {
            foreach (var a in cs.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.sound);
        }
        sources.Clear(); clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
