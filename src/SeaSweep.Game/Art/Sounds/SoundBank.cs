using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Runtime.CompilerServices;

namespace SeaSweep.Game.Art.Sounds;

/// <summary>
/// Every sound the game plays, synthesised on first use and then kept. Nothing is loaded from
/// disk: the clips are made from seeded noise and a handful of voices, so they are identical on
/// every machine.
/// </summary>
public static class SoundBank
{
    const int Rate = 44100;
    // The music loops are long; half the rate keeps start-up quick and costs nothing audible for soft pads.
    const int LoopRate = 22050;

    static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["button"] = () => Clip("button", Rate, Button()),
        ["close"] = () => Clip("close", Rate, Close()),
        ["shutter"] = () => Clip("shutter", Rate, Shutter()),
        ["trash"] = () => Clip("trash", Rate, Trash()),
        ["mission"] = () => Clip("mission", Rate, Mission()),
        ["day_loop"] = () => Clip("day_loop", LoopRate, DayLoop()),
        ["night_loop"] = () => Clip("night_loop", LoopRate, NightLoop()),
        ["tutorial_loop"] = () => Clip("tutorial_loop", LoopRate, TutorialLoop()),
        ["machine_run"] = () => Clip("machine_run", Rate, MachineRun()),
        ["machine_heap"] = () => Clip("machine_heap", Rate, MachineHeap()),
        ["machine_done"] = () => Clip("machine_done", Rate, MachineDone()),
        ["splash"] = () => Clip("splash", Rate, Splash()),
        ["fish_swim"] = () => Clip("fish_swim", Rate, FishSwim()),
    };

    static readonly HashSet<string> LoopNames = new() { "day_loop", "night_loop", "tutorial_loop" };

    // One lazy slot per clip, so a loop being made on a background thread never holds up a button click.
    static readonly Dictionary<string, Lazy<AudioClip>> Cache =
        Makers.ToDictionary(kv => kv.Key, kv => new Lazy<AudioClip>(kv.Value, LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>The names of every clip, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Makers.Keys.ToArray();

    /// <summary>True for the music clips that are meant to repeat seamlessly.</summary>
    public static bool IsLoop(string name) => LoopNames.Contains(name);

    /// <summary>The clip with this name, made on first request (safe to call from any thread).</summary>
    public static AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Cache.TryGetValue(name, out var clip))
            throw new KeyNotFoundException($"No sound named \"{name}\". Known sounds: {string.Join(", ", Names)}.");
        return clip.Value;
    }

    /// <summary>Makes the clip afresh, bypassing the cache (tests use it to check that synthesis is repeatable).</summary>
    internal static AudioClip Generate(string name)
    {
        if (!Makers.TryGetValue(name, out var make))
            throw new KeyNotFoundException($"No sound named \"{name}\". Known sounds: {string.Join(", ", Names)}.");
        return make();
    }

    static AudioClip Clip(string name, int rate, float[] samples) => new(name, rate, samples);

    static float[] Buffer(float seconds, int rate = Rate) => new float[Synth.Samples(seconds, rate)];

    // ---- UI ----

    /// <summary>A bubble pop: a sine that leaps up in pitch, with a tiny wet click on top.</summary>
    static float[] Button()
    {
        var b = Buffer(0.12f);
        var rng = new Synth.Noise(101);
        Instruments.Glide(b, 0, Rate, 520f, 1250f, 0.035f, 0.9f, 0.002f, 0.028f, 0.115f);
        Instruments.Glide(b, 0, Rate, 1040f, 2500f, 0.035f, 0.18f, 0.001f, 0.015f, 0.08f);
        Instruments.MalletTick(b, false, 0, Rate, 0.25f, 3200f, rng, 0.003f);
        Synth.AddReverb(b, Rate, 0.35f, 0.4f, 0.5f);
        return Synth.FinishOneShot(b, Rate, fadeOutSec: 0.03f);
    }

    /// <summary>A softer, lower pop that falls in pitch, the opposite gesture of a press.</summary>
    static float[] Close()
    {
        var b = Buffer(0.15f);
        var rng = new Synth.Noise(202);
        Instruments.Glide(b, 0, Rate, 760f, 330f, 0.07f, 0.9f, 0.004f, 0.04f, 0.145f);
        Instruments.Glide(b, 0, Rate, 1520f, 660f, 0.07f, 0.12f, 0.003f, 0.02f, 0.1f);
        Instruments.MalletTick(b, false, 0, Rate, 0.12f, 1800f, rng, 0.004f);
        var lp = Synth.Biquad.LowPass(Rate, 3000f);
        lp.Process(b);
        Synth.AddReverb(b, Rate, 0.35f, 0.4f, 0.5f);
        return Synth.FinishOneShot(b, Rate, fadeOutSec: 0.035f);
    }

    /// <summary>Two quick mechanical clicks: the blades closing and opening, each with a body thump.</summary>
    static float[] Shutter()
    {
        var b = Buffer(0.25f);
        var rng = new Synth.Noise(303);
        ShutterClick(b, 0.004f, 1f, 4200f, rng);
        ShutterClick(b, 0.085f, 0.75f, 3300f, rng);
        Synth.AddReverb(b, Rate, 0.25f, 0.3f, 0.6f);
        return Synth.FinishOneShot(b, Rate, fadeOutSec: 0.04f);
    }

    static void ShutterClick(float[] b, float at, float amp, float hz, Synth.Noise rng)
    {
        int s0 = Synth.Samples(at, Rate);
        var bp = Synth.Biquad.BandPass(Rate, hz, 0.9f);
        var bp2 = Synth.Biquad.BandPass(Rate, hz * 0.45f, 1.5f);
        int n = Synth.Samples(0.05f, Rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // A sharp transient then a short rattle of the blades.
            float env = Synth.Strike(t, 0.0007f, 0.006f) + 0.25f * Synth.Strike(t - 0.008f, 0.001f, 0.01f);
            float w = rng.White();
            b[s0 + i] += (bp.Process(w) * 1.2f + bp2.Process(w) * 0.6f) * env * amp;
        }
        Instruments.Partial(b, false, s0, Rate, 160f, amp * 0.35f, 0.001f, 0.012f);
    }

    // ---- Trash and water ----

    /// <summary>A piece lands in the ship: a splash and a light wooden knock from the hull.</summary>
    static float[] Trash()
    {
        var b = Buffer(0.5f);
        var rng = new Synth.Noise(404);
        Splash(b, 0f, 1f, 0.14f, rng, 6);
        // The knock follows the splash a moment later, as the piece hits the deck.
        int k = Synth.Samples(0.045f, Rate);
        Instruments.Glide(b, k, Rate, 230f, 175f, 0.04f, 0.55f, 0.001f, 0.045f, 0.3f);
        Instruments.Partial(b, false, k, Rate, 205f * 2.57f, 0.2f, 0.001f, 0.02f);
        Instruments.Partial(b, false, k, Rate, 205f * 4.1f, 0.07f, 0.001f, 0.01f);
        Instruments.MalletTick(b, false, k, Rate, 0.3f, 1400f, rng, 0.003f);
        Synth.AddReverb(b, Rate, 0.4f, 0.5f, 0.45f);
        return Synth.FinishOneShot(b, Rate, fadeOutSec: 0.08f);
    }

    /// <summary>A small splash against a wall.</summary>
    static float[] Splash()
    {
        var b = Buffer(0.3f);
        var rng = new Synth.Noise(505);
        Splash(b, 0f, 1f, 0.09f, rng, 4);
        Synth.AddReverb(b, Rate, 0.3f, 0.4f, 0.5f);
        return Synth.FinishOneShot(b, Rate, fadeOutSec: 0.06f);
    }

    /// <summary>
    /// A school swimming just under the surface: a soft wash with strings of small bubbles rising,
    /// fading at its end so it can run a little while and stop without a click.
    /// </summary>
    static float[] FishSwim()
    {
        var b = Buffer(1.6f);
        var rng = new Synth.Noise(606);
        var wash = Synth.Biquad.BandPass(Rate, 900f, 0.6f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The wash breathes twice over the clip, like fins pushing the water.
            float swell = 0.5f + 0.5f * MathF.Sin(t * MathF.PI * 2f * 1.25f);
            b[i] += wash.Process(rng.White()) * 0.12f * (0.4f + 0.6f * swell);
        }
        // Bubbles: little pops that glide up, in loose strings.
        for (int k = 0; k < 14; k++)
        {
            // The first pop comes at once, so the loop is heard as soon as it starts.
            float at = k == 0 ? 0.004f : 0.05f + k * 0.105f + 0.03f * rng.White();
            float hz = 620f + 260f * MathF.Abs(rng.White());
            Instruments.Glide(b, Synth.Samples(at, Rate), Rate, hz, hz * 2.1f, 0.03f, 0.22f, 0.002f, 0.025f, 0.07f);
        }
        var lp = Synth.Biquad.LowPass(Rate, 4200f);
        lp.Process(b);
        Synth.AddReverb(b, Rate, 0.35f, 0.45f, 0.5f);
        return Synth.FinishOneShot(b, Rate, peak: 0.55f, fadeInSec: 0.003f, fadeOutSec: 0.25f);
    }

    /// <summary>
    /// Water: noise whose band slides down from a bright hiss to a soft wash, a low "bloop" and a few
    /// droplets rising in pitch afterwards.
    /// </summary>
    static void Splash(float[] b, float at, float amp, float decay, Synth.Noise rng, int drops)
    {
        int s0 = Synth.Samples(at, Rate);
        int n = Synth.Samples(decay * 6f, Rate);
        var bp = new Synth.Biquad();
        var lp = Synth.Biquad.LowPass(Rate, 6000f);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 15) == 0) bp.SetBandPass(Rate, 700f + 3200f * MathF.Exp(-t / 0.05f), 0.7f);
            float env = Synth.Strike(t, 0.004f, decay) * (0.8f + 0.2f * rng.White());
            b[s0 + i] += lp.Process(bp.Process(rng.White())) * env * amp * 1.3f;
        }
        Instruments.Glide(b, s0, Rate, 420f, 180f, 0.05f, amp * 0.35f, 0.003f, 0.04f, 0.15f);
        for (int d = 0; d < drops; d++)
        {
            float dt = at + rng.Range(0.03f, decay * 2.2f);
            float f = rng.Range(900f, 1700f);
            Instruments.Glide(b, Synth.Samples(dt, Rate), Rate, f, f * 1.8f, 0.02f, amp * rng.Range(0.08f, 0.18f), 0.001f, 0.012f, 0.05f);
        }
    }

    // ---- Rewards ----

    /// <summary>A bright marimba arpeggio up to a bell-topped chord.</summary>
    static float[] Mission()
    {
        var b = Buffer(1.2f);
        var rng = new Synth.Noise(606);
        float[] notes = { 72, 76, 79, 84 }; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
            Instruments.Marimba(b, false, Synth.Samples(i * 0.09f, Rate), Rate, notes[i], 0.5f + 0.05f * i, rng);
        int chord = Synth.Samples(0.38f, Rate);
        foreach (var m in new float[] { 76, 79, 84 }) Instruments.Marimba(b, false, chord, Rate, m, 0.35f, rng);
        Instruments.Bell(b, false, chord, Rate, 88f, 0.3f, 0.45f);
        Instruments.Bell(b, false, chord + Synth.Samples(0.12f, Rate), Rate, 91f, 0.18f, 0.35f);
        Instruments.SoftBass(b, false, chord, Rate, 48f, 0.3f, 0.35f);
        Synth.AddReverb(b, Rate, 0.55f, 0.75f, 0.4f);
        return Synth.FinishOneShot(b, Rate, fadeOutSec: 0.25f);
    }

    /// <summary>A friendly machine: a hum that spins up, a wobbling whirr and a few soft clanks.</summary>
    static float[] MachineRun()
    {
        var b = Buffer(1.5f);
        var rng = new Synth.Noise(707);
        var hum = new Synth.Table(1f, 0.5f, 0.3f, 0.15f, 0.08f);
        var lp = Synth.Biquad.LowPass(Rate, 900f, 0.8f);
        var whirrBp = new Synth.Biquad();
        double ph = 0, ph2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float spin = Synth.SmoothStep(t / 0.35f);
            float hz = 70f + 40f * spin + 3f * MathF.Sin(TwoPiT(t, 5f));
            ph += hz / Rate;
            ph2 += hz * 4f / Rate;
            float env = Synth.Swell(t, 0.12f, 1.08f, 0.3f);
            float motor = lp.Process(hum.At(ph)) * 0.55f;
            if ((i & 15) == 0) whirrBp.SetBandPass(Rate, 900f + 500f * spin + 150f * MathF.Sin(TwoPiT(t, 3f)), 4f);
            float whirr = whirrBp.Process(rng.White()) * 0.35f * (0.7f + 0.3f * MathF.Sin(TwoPiT(t, 9f)));
            float gearTone = MathF.Sin(Synth.TwoPi * (float)(ph2 - Math.Floor(ph2))) * 0.06f;
            b[i] += (motor + whirr + gearTone) * env;
        }
        float[] clanks = { 0.32f, 0.62f, 0.9f, 1.18f };
        for (int c = 0; c < clanks.Length; c++)
            Clank(b, clanks[c], 0.35f + 0.08f * (c % 2), 1.0f + 0.12f * c, rng);
        Synth.AddReverb(b, Rate, 0.3f, 0.5f, 0.5f);
        return Synth.FinishOneShot(b, Rate, fadeInSec: 0.01f, fadeOutSec: 0.1f);
    }

    static float TwoPiT(float t, float hz) => Synth.TwoPi * hz * t;

    /// <summary>A soft metallic knock: a few inharmonic partials, damped quickly.</summary>
    static void Clank(float[] b, float at, float amp, float pitch, Synth.Noise rng)
    {
        int s = Synth.Samples(at, Rate);
        float f = 420f * pitch;
        Instruments.Partial(b, false, s, Rate, f, amp, 0.001f, 0.05f);
        Instruments.Partial(b, false, s, Rate, f * 2.32f, amp * 0.5f, 0.001f, 0.035f);
        Instruments.Partial(b, false, s, Rate, f * 3.87f, amp * 0.25f, 0.001f, 0.02f);
        Instruments.MalletTick(b, false, s, Rate, amp * 0.4f, 2500f, rng, 0.003f);
    }

    /// <summary>A heap tipping out: a crunchy rattle of little bits and one soft clank.</summary>
    static float[] MachineHeap()
    {
        var b = Buffer(0.3f);
        var rng = new Synth.Noise(808);
        for (int g = 0; g < 14; g++)
        {
            float at = rng.Range(0f, 0.16f);
            float hz = rng.Range(900f, 3500f);
            Instruments.MalletTick(b, false, Synth.Samples(at, Rate), Rate, rng.Range(0.15f, 0.45f) * (1f - at * 3f), hz, rng, rng.Range(0.003f, 0.009f));
        }
        Clank(b, 0.01f, 0.45f, 0.8f, rng);
        Instruments.Glide(b, 0, Rate, 160f, 110f, 0.05f, 0.35f, 0.002f, 0.05f, 0.2f);
        Synth.AddReverb(b, Rate, 0.3f, 0.4f, 0.5f);
        return Synth.FinishOneShot(b, Rate, fadeOutSec: 0.06f);
    }

    /// <summary>A cheerful two-bell ding when the machine finishes.</summary>
    static float[] MachineDone()
    {
        var b = Buffer(0.6f);
        Instruments.Bell(b, false, 0, Rate, 84f, 0.45f, 0.3f);
        Instruments.Bell(b, false, Synth.Samples(0.08f, Rate), Rate, 91f, 0.5f, 0.35f);
        Synth.AddReverb(b, Rate, 0.45f, 0.6f, 0.4f);
        return Synth.FinishOneShot(b, Rate, fadeOutSec: 0.15f);
    }

    // ---- Music ----

    /// <summary>
    /// Sunny day: eight bars at 96 bpm (20 s) of C – Am – F – G, marimba melody, a soft bass,
    /// warm pad and a slow wave swish. Everything is rendered on a circle so the end flows into
    /// the start.
    /// </summary>
    static float[] DayLoop()
    {
        int[][] chords =
        {
            new[] { 60, 64, 67, 74 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 67 },
            new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 55, 59, 62, 65 },
        };
        int[] roots = { 48, 45, 41, 43, 48, 45, 41, 43 };
        // Eighth notes, 0 for a rest.
        int[][] melody =
        {
            new[] { 76, 0, 79, 0, 81, 79, 76, 0 },
            new[] { 72, 0, 76, 0, 74, 72, 69, 0 },
            new[] { 69, 72, 0, 77, 76, 0, 72, 0 },
            new[] { 74, 0, 79, 0, 76, 74, 71, 0 },
            new[] { 79, 0, 81, 84, 81, 79, 76, 0 },
            new[] { 76, 0, 72, 0, 74, 76, 79, 0 },
            new[] { 81, 0, 77, 0, 76, 72, 74, 0 },
            new[] { 74, 76, 0, 79, 0, 74, 71, 0 },
        };
        return MarimbaLoop(96f, chords, roots, melody, (9000, 9500, 919));
    }

    /// <summary>
    /// The tutorial's own tune: eight bright bars at 108 bpm (18 s) of Dm7 – G – Cmaj7 – Am – F –
    /// G7 – C – G, the day's marimba, bass and pad in a lighter step.
    /// </summary>
    static float[] TutorialLoop()
    {
        int[][] chords =
        {
            new[] { 62, 65, 69, 72 }, new[] { 55, 59, 62, 67 }, new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 69 },
            new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 65 }, new[] { 60, 64, 67, 72 }, new[] { 55, 59, 62, 67 },
        };
        int[] roots = { 50, 43, 48, 45, 41, 43, 48, 43 };
        // Eighth notes, 0 for a rest.
        int[][] melody =
        {
            new[] { 74, 77, 81, 0, 79, 77, 74, 0 },
            new[] { 71, 0, 74, 79, 0, 74, 71, 0 },
            new[] { 72, 76, 79, 0, 83, 0, 79, 76 },
            new[] { 76, 0, 72, 0, 69, 72, 76, 0 },
            new[] { 77, 0, 76, 74, 72, 0, 69, 0 },
            new[] { 71, 74, 0, 77, 0, 74, 79, 0 },
            new[] { 84, 0, 79, 76, 79, 0, 72, 0 },
            new[] { 74, 0, 79, 0, 78, 0, 79, 0 },
        };
        return MarimbaLoop(108f, chords, roots, melody, (12000, 12500, 1213));
    }

    /// <summary>
    /// A bright loop of eight bars, one chord a bar: a pad on the chords, the marimba melody in
    /// eighth notes with a quiet answer an octave up, a soft bass on the roots and the sea's waves.
    /// The seeds make every note's colour the same on every run.
    /// </summary>
    static float[] MarimbaLoop(float bpm, int[][] chords, int[] roots, int[][] melody, (int notes, int answers, uint waves) seeds)
    {
        const int r = LoopRate;
        float beat = 60f / bpm;
        float bar = beat * 4f;
        int bars = chords.Length;
        int n = Synth.Samples(bar * bars, r);

        var pad = new List<Action<float[]>>();
        var mel = new List<Action<float[]>>();
        var bass = new List<Action<float[]>>();
        for (int c = 0; c < bars; c++)
        {
            int at = Synth.Samples(c * bar - 0.3f, r);
            foreach (var m in chords[c])
                pad.Add(buf => Instruments.PadNote(buf, true, at, r, m, 0.09f, 0.7f, bar - 0.6f, 1.1f));
        }
        for (int c = 0; c < bars; c++)
        {
            for (int e = 0; e < 8; e++)
            {
                int m = melody[c][e];
                if (m == 0) continue;
                // Each note has its own seed so the notes can be rendered in any order.
                uint seed = (uint)(seeds.notes + c * 16 + e);
                float accent = e % 2 == 0 ? 0.42f : 0.32f;
                int at = Synth.Samples(c * bar + e * beat / 2f, r);
                mel.Add(buf =>
                {
                    var rng = new Synth.Noise(seed);
                    Instruments.Marimba(buf, true, at, r, m, accent + rng.Range(-0.03f, 0.03f), rng);
                });
            }
            // A quiet answering note an octave up on the last offbeat, for sparkle.
            int answerAt = Synth.Samples(c * bar + 3.5f * beat, r);
            int answer = chords[c][2] + 12;
            uint answerSeed = (uint)(seeds.answers + c);
            mel.Add(buf => Instruments.Marimba(buf, true, answerAt, r, answer, 0.12f, new Synth.Noise(answerSeed)));
        }
        for (int c = 0; c < bars; c++)
        {
            int root = roots[c];
            int at1 = Synth.Samples(c * bar, r), at2 = Synth.Samples(c * bar + 2.5f * beat, r);
            bass.Add(buf => Instruments.SoftBass(buf, true, at1, r, root, 0.32f, 0.7f));
            bass.Add(buf => Instruments.SoftBass(buf, true, at2, r, root + 7, 0.2f, 0.45f));
        }

        float[] waves = Array.Empty<float>();
        var layers = RenderLayers(n, new[] { pad, mel, bass }, () => waves = Waves(n, r, 4, 0.05f, 700f, new Synth.Noise(seeds.waves)));
        Parallel.Invoke(
            () => Synth.FilterLooped(layers[0], Synth.Biquad.LowPass(r, 1800f, 0.6f)),
            () => AddEcho(layers[1], Synth.Samples(beat * 0.75f, r), 0.28f, 0.3f));

        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = layers[0][i] + layers[1][i] + layers[2][i] + waves[i];
        Synth.AddReverbLooped(mix, r, 0.35f, 0.7f, 0.4f);
        return Synth.FinishLoop(mix);
    }

    /// <summary>
    /// Calm night: six slow bars at 72 bpm (20 s) of Fmaj7 – Em7 – Dm7 – Cmaj7 – Fmaj7 – G, a
    /// music box with a long echo over a dark pad and the sea breathing underneath.
    /// </summary>
    static float[] NightLoop()
    {
        const int r = LoopRate;
        const float beat = 60f / 72f;
        const float bar = beat * 4f;
        const int bars = 6;
        int n = Synth.Samples(bar * bars, r);

        int[][] chords =
        {
            new[] { 53, 57, 60, 64 }, new[] { 52, 55, 59, 62 }, new[] { 50, 53, 57, 60 },
            new[] { 48, 55, 59, 64 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 67 },
        };
        int[] roots = { 41, 40, 38, 36, 41, 43 };
        (float beatPos, int midi)[][] tune =
        {
            new[] { (0f, 81), (1.5f, 84), (2f, 88), (3f, 84) },
            new[] { (0f, 79), (1f, 83), (2.5f, 86), (3f, 83) },
            new[] { (0f, 77), (1f, 81), (2f, 84), (3.5f, 86) },
            new[] { (0f, 76), (1.5f, 79), (2f, 83), (3f, 88) },
            new[] { (0f, 81), (1f, 84), (2f, 89), (3f, 88) },
            new[] { (0f, 86), (1.5f, 83), (2f, 79), (3f, 74) },
        };

        var pad = new List<Action<float[]>>();
        var box = new List<Action<float[]>>();
        for (int c = 0; c < bars; c++)
        {
            int at = Synth.Samples(c * bar - 0.6f, r);
            foreach (var m in chords[c])
                pad.Add(buf => Instruments.PadNote(buf, true, at, r, m, 0.1f, 1.4f, bar - 1.2f, 1.8f));
            int root = roots[c];
            pad.Add(buf => Instruments.PadNote(buf, true, at, r, root, 0.08f, 1.4f, bar - 1.2f, 1.8f));
        }
        var vel = new Synth.Noise(1010);
        for (int c = 0; c < bars; c++)
            foreach (var (pos, m) in tune[c])
            {
                int at = Synth.Samples(c * bar + pos * beat, r);
                float v = 0.25f + vel.Range(-0.03f, 0.03f);
                box.Add(buf => Instruments.MusicBox(buf, true, at, r, m, v));
            }

        float[] waves = Array.Empty<float>();
        var layers = RenderLayers(n, new[] { pad, box }, () => waves = Waves(n, r, 3, 0.045f, 500f, new Synth.Noise(1011)));
        Parallel.Invoke(
            () => Synth.FilterLooped(layers[0], Synth.Biquad.LowPass(r, 1100f, 0.6f)),
            () => AddEcho(layers[1], Synth.Samples(beat * 1.5f, r), 0.35f, 0.35f));

        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = layers[0][i] + layers[1][i] + waves[i];
        Synth.AddReverbLooped(mix, r, 0.5f, 0.85f, 0.45f);
        return Synth.FinishLoop(mix);
    }

    /// <summary>
    /// Renders each layer's notes into its own buffer, several notes at a time in parallel. The
    /// split into chunks is fixed and the chunks are summed in order, so the result is the same
    /// on every run however the threads are scheduled.
    /// </summary>
    static float[][] RenderLayers(int n, List<Action<float[]>>[] layers, Action alongside)
    {
        const int perChunk = 6;
        var jobs = new List<(int layer, int from, int to)>();
        for (int l = 0; l < layers.Length; l++)
            for (int k = 0; k < layers[l].Count; k += perChunk)
                jobs.Add((l, k, Math.Min(layers[l].Count, k + perChunk)));
        var parts = new float[jobs.Count][];
        Parallel.For(0, jobs.Count + 1, k =>
        {
            if (k == jobs.Count) { alongside(); return; }
            var (l, from, to) = jobs[k];
            var buf = new float[n];
            for (int e = from; e < to; e++) layers[l][e](buf);
            parts[k] = buf;
        });
        var result = new float[layers.Length][];
        for (int k = 0; k < jobs.Count; k++)
        {
            int l = jobs[k].layer;
            if (result[l] is null) { result[l] = parts[k]; continue; }
            var dst = result[l];
            var src = parts[k];
            for (int i = 0; i < n; i++) dst[i] += src[i];
        }
        for (int l = 0; l < result.Length; l++) result[l] ??= new float[n];
        return result;
    }

    /// <summary>A feedback echo on a loop, computed on the circle: each repeat lands further on, wrapping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddEcho(float[] buf, int delay, float feedback, float mix)
    {
        int n = buf.Length;
        var wet = new float[n];
        // A first trip over the loop's end settles the feedback, so the repeats that cross the seam
        // are already there when the loop starts again.
        int warm = Math.Min(n, delay * 12);
        for (int pass = 0; pass < 2; pass++)
            for (int i = pass == 0 ? n - warm : 0; i < n; i++)
            {
                int j = i - delay; if (j < 0) j += n;
                wet[i] = buf[j] + wet[j] * feedback;
            }
        // Soften the repeats so they sit behind the dry notes.
        var lp = Synth.Biquad.LowPass(LoopRate, 3000f);
        Synth.FilterLooped(wet, lp);
        for (int i = 0; i < n; i++) buf[i] += wet[i] * mix;
    }

    /// <summary>
    /// Waves on a loop: low-passed noise that swells <paramref name="swells"/> times per loop, its
    /// filter opening on each swell like a wave running up the sand.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Waves(int n, int rate, int swells, float amp, float baseHz, Synth.Noise rng)
    {
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.White();
        var outp = new float[n];
        var lp = new Synth.Biquad();
        var lp2 = new Synth.Biquad();
        for (int pass = 0; pass < 2; pass++)
            for (int i = pass == 0 ? n - rate / 2 : 0; i < n; i++)
            {
                float p = i / (float)n * swells;
                float phase = p - MathF.Floor(p);
                // Quick rise, long fall, like a wave arriving and draining away.
                float shape = phase < 0.3f ? Synth.SmoothStep(phase / 0.3f) : 1f - Synth.SmoothStep((phase - 0.3f) / 0.7f);
                float env = 0.25f + 0.75f * shape * shape;
                if ((i & 31) == 0)
                {
                    lp.SetLowPass(rate, baseHz + 900f * shape, 0.6f);
                    lp2.SetLowPass(rate, baseHz * 1.5f + 900f * shape, 0.6f);
                }
                float v = lp2.Process(lp.Process(noise[i]));
                if (pass == 1) outp[i] = v * env * amp * 4f;
            }
        return outp;
    }
}
