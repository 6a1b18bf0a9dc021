/*
 * Brings raylib's playback in line with the state of the scene's audio sources, once per Update.
 * Update gathers the sources, and UpdateSource compares each with its remembered SourceState to
 * start, stop or refill it and to play its queued one-shots. Looping sources own a stream that
 * Feed must keep topping up, so Update has to run regularly; other playback goes through one
 * ClipSound per clip, shared between sources. Every 60 frames ReleaseGone frees what is no longer
 * in use, and Dispose frees the rest before closing the device.
 */
using Raylib_cs;

namespace SeaSweep.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through raylib. Short clips become sounds (with aliases for
/// overlapping one-shots); looping sources stream their clip round and round so the seam is
/// never heard. Without a sound device every call is skipped and the sources keep their state.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    /// <summary>
    /// Samples per refill, used both for raylib's stream buffer size and for the length of chunk;
    /// the two must agree. At 44100 Hz one chunk lasts about 93 ms.
    /// </summary>
    private const int StreamChunk = 4096;
    /// <summary>
    /// With the main sound this allows nine overlapping one-shots of a clip; a further one is
    /// dropped.
    /// </summary>
    private const int MaxAliasesPerClip = 8;

    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public int LastUsed;
    }

    private sealed class SourceState
    {
        /// <summary>
        /// The source's PlayVersion as last dealt with here; a difference means a start is still
        /// due. A new source already playing at version 3 is stored with 2, and so starts.
        /// </summary>
        public int PlayVersion;
        public bool Playing;
        /// <summary>
        /// Clip and Looping hold what was started, not what the source says now, so Stop reaches
        /// the right sound after the source has changed.
        /// </summary>
        public AudioClip? Clip;
        public bool Looping;
        public AudioStream Stream;
        public bool HasStream;
        public int Cursor;
        public int LastSeen;
    }

    /// <summary>
    /// Keyed by identity: two clips with equal samples still get a sound each.
    /// </summary>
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
        // raylib reads this default when a stream is loaded, so it has to be set before the first
        // Start.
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
            // A destroyed object's sources are no longer marked as seen, which is how ReleaseGone
            // finds them. Disabled ones are still gathered, so that UpdateSource can stop them.
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            for (var j = 0; j < comps.Count; j++)
                if (comps[j] is AudioSource s) scratch.Add(s);
        }
        foreach (var s in scratch) UpdateSource(s);
        // Must come after the updates, because ReleaseGone takes any source not marked in this
        // same frame as gone.
        if (frame % 60 == 0) ReleaseGone();
    }

    private void UpdateSource(AudioSource s)
    {
        if (!sources.TryGetValue(s, out var st))
        {
            // A source seen for the first time that is already playing starts now.
            st = new SourceState { PlayVersion = s.IsPlaying ? s.PlayVersion - 1 : s.PlayVersion };
            sources[s] = st;
        }
        st.LastSeen = frame;
        var volume = Math.Clamp(s.Volume, 0f, 1f);
        var active = s.IsActiveAndEnabled;
        // The queue is emptied even when nothing can be heard, so old one-shots don't burst out
        // once the source is active again.
        while (s.TryTakeOneShot(out var shot))
            if (Ready && active) PlayOneShot(shot, volume);
        if (!Ready) { st.PlayVersion = s.PlayVersion; return; }

        // A play request made while the source is inactive stays pending, since the version is not
        // stored, and starts on activation. A sound stopped by deactivation or a change of clip
        // does have its version stored below, so it waits for a new request.
        if (s.PlayVersion != st.PlayVersion && s.IsPlaying && s.Clip != null && active)
        {
            Stop(st);
            st.PlayVersion = s.PlayVersion;
            Start(st, s.Clip, s.Loop);
        }
        else if (st.Playing && (!s.IsPlaying || !active || s.Clip != st.Clip))
        {
            Stop(st);
            st.PlayVersion = s.PlayVersion;
        }
        if (!st.Playing) return;
        if (st.Looping && st.HasStream)
        {
            // Set on each update, so a change of volume is heard while the sound plays.
            Raylib.SetAudioStreamVolume(st.Stream, volume);
            Feed(st);
        }
        else if (st.Clip != null && clips.TryGetValue(st.Clip, out var cs))
        {
            cs.LastUsed = frame;
            Raylib.SetSoundVolume(cs.Sound, volume);
            if (!Raylib.IsSoundPlaying(cs.Sound) && !s.IsPlaying) st.Playing = false;
        }
    }

    private void Start(SourceState st, AudioClip clip, bool loop)
    {
        st.Clip = clip;
        st.Looping = loop;
        st.Playing = true;
        if (loop)
        {
            // A stream's sample rate is fixed when it is loaded, so the old one can be kept just
            // for a clip of the same rate.
            if (!st.HasStream || st.Stream.SampleRate != (uint)clip.SampleRate)
            {
                if (st.HasStream) Raylib.UnloadAudioStream(st.Stream);
                st.Stream = Raylib.LoadAudioStream((uint)Math.Max(8000, clip.SampleRate), 32, 1);
                st.HasStream = true;
            }
            st.Cursor = 0;
            // Filled before playback starts, so that the clip's first samples are what is heard
            // first.
            Feed(st);
            Raylib.PlayAudioStream(st.Stream);
            return;
        }
        var cs = Clip(clip);
        // Non-looping sources with the same clip share this one sound, so a new start takes it
        // over from the beginning.
        Raylib.StopSound(cs.Sound);
        Raylib.PlaySound(cs.Sound);
    }

    private void Feed(SourceState st)
    {
        var samples = st.Clip?.Samples;
        if (samples == null || samples.Length == 0) return;
        // At most four chunks per call, so a stream that goes on asking for data can't hold up the
        // frame.
        var guard = 0;
        while (Raylib.IsAudioStreamProcessed(st.Stream) && guard++ < 4)
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                chunk[i] = samples[st.Cursor];
                // Wrapping inside the chunk leaves no gap at the seam. With a clip of 3 samples, a
                // chunk of 4096 ends with the cursor at 1, and the next one carries on from there.
                if (++st.Cursor >= samples.Length) st.Cursor = 0;
            }
            fixed (float* p = chunk) Raylib.UpdateAudioStream(st.Stream, p, chunk.Length);
        }
    }

    /// <summary>
    /// Keeps the stream loaded for the next Start; unloading is left to the callers that let go of
    /// the source.
    /// </summary>
    private void Stop(SourceState st)
    {
        if (!st.Playing) return;
        st.Playing = false;
        if (st.Looping && st.HasStream) Raylib.StopAudioStream(st.Stream);
        else if (st.Clip != null && clips.TryGetValue(st.Clip, out var cs)) Raylib.StopSound(cs.Sound);
    }

    /// <summary>
    /// Looks for a free voice: the main sound, then an idle alias, then a new alias while the limit
    /// allows.
    /// </summary>
    private void PlayOneShot(AudioClip clip, float volume)
    {
        var cs = Clip(clip);
        Sound voice;
        if (!Raylib.IsSoundPlaying(cs.Sound)) voice = cs.Sound;
        else
        {
            voice = default;
            var found = false;
            foreach (var a in cs.Aliases)
                if (!Raylib.IsSoundPlaying(a)) { voice = a; found = true; break; }
            if (!found)
            {
                if (cs.Aliases.Count >= MaxAliasesPerClip) return;
                // An alias shares the main sound's samples but has its own position and volume.
                voice = Raylib.LoadSoundAlias(cs.Sound);
                cs.Aliases.Add(voice);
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
            // An empty clip becomes one silent sample, so that the wave has data to point at.
            var samples = clip.Samples.Length > 0 ? clip.Samples : new float[1];
            // Pinned just for the call: raylib copies the samples into a buffer of its own.
            fixed (float* p = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)Math.Max(8000, clip.SampleRate),
                    SampleSize = 32,
                    Channels = 1,
                    Data = p,
                };
                cs.Sound = Raylib.LoadSoundFromWave(wave);
            }
            clips[clip] = cs;
        }
        cs.LastUsed = frame;
        return cs;
    }

    private void ReleaseGone()
    {
        gone.Clear();
        foreach (var (s, st) in sources)
        {
            if (st.LastSeen == frame) continue;
            gone.Add(s);
            if (Ready) { Stop(st); if (st.HasStream) Raylib.UnloadAudioStream(st.Stream); }
        }
        foreach (var s in gone) sources.Remove(s);
        if (!Ready) return;
        goneClips.Clear();
        foreach (var (c, cs) in clips)
        {
            // 1800 frames are 30 seconds at 60 frames per second; a clip used again later is
            // simply loaded anew by Clip.
            if (frame - cs.LastUsed < 1800 || Raylib.IsSoundPlaying(cs.Sound)) continue;
            var busy = false;
            foreach (var a in cs.Aliases) busy |= Raylib.IsSoundPlaying(a);
            if (!busy) goneClips.Add(c);
        }
        foreach (var c in goneClips)
        {
            var cs = clips[c];
            // Aliases go first, as they use the samples that UnloadSound frees.
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Sound);
            clips.Remove(c);
        }
    }

    public void Dispose()
    {
        // Without a device no stream or sound was ever loaded, so there is nothing to free.
        if (!Ready) return;
        foreach (var st in sources.Values) { Stop(st); if (st.HasStream) Raylib.UnloadAudioStream(st.Stream); }
        foreach (var cs in clips.Values)
        {
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Sound);
        }
        sources.Clear(); clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
