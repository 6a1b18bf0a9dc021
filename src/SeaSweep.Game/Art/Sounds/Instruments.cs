using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Runtime.CompilerServices;
namespace SeaSweep.Game.Art.Sounds;

/// <summary>
/// The few voices the music and effects are built from. Each writes into a buffer at a start
/// sample; with <c>wrap</c> the ringing tail folds around to the start, which is how the loops
/// stay seamless.
/// </summary>
internal static class Instruments
{
    static readonly Synth.Table Sine = new(1f);
    // A warm, soft-edged wave for pads: falling harmonics, no harsh top.
    static readonly Synth.Table PadWave = new(1f, 0.45f, 0.22f, 0.12f, 0.06f, 0.03f);

    /// <summary>One decaying sine partial: a rotating phasor and a per-sample decay factor keep it cheap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partial(float[] dst, bool wrap, int start, int rate, float hz, float amp, float attack, float decay, float? lengthSec = null)
    {
        if (hz >= rate * 0.45f) return;
        float len = lengthSec ?? MathF.Min(attack + decay * 5.5f, 12f);
        int n = Synth.Samples(len, rate);
        int total = dst.Length;
        double w = 2 * Math.PI * hz / rate;
        double cr = Math.Cos(w), sr = Math.Sin(w);
        double x = 1, y = 0; // cos and sin of the phase
        int attackN = Math.Max(1, Synth.Samples(attack, rate));
        int tailN = Math.Max(1, Math.Min(n / 4, Synth.Samples(0.02f, rate)));
        double decayMul = Math.Exp(-1.0 / (decay * rate));
        double env = 1;
        int j = wrap ? ((start % total) + total) % total : start;
        for (int i = 0; i < n; i++, j++)
        {
            if (j >= total) { if (!wrap) break; j = 0; }
            float e;
            if (i < attackN) e = Synth.SmoothStep(i / (float)attackN);
            else { env *= decayMul; e = (float)env; }
            // Close the tail to exactly zero so nothing is cut off with a step.
            int left = n - i;
            if (left < tailN) e *= left / (float)tailN;
            if (j >= 0) dst[j] += (float)y * e * amp;
            double nx = x * cr - y * sr;
            y = x * sr + y * cr;
            x = nx;
        }
    }

    /// <summary>A wooden-bar marimba note: a round fundamental, the bar's ~4x overtone and a mallet tick.</summary>
    public static void Marimba(float[] dst, bool wrap, int start, int rate, float midi, float vel, Synth.Noise rng)
    {
        float hz = Synth.MidiToHz(midi);
        // Low notes ring longer, as a real bar does.
        float ring = Math.Clamp(0.55f * MathF.Pow(440f / hz, 0.35f), 0.18f, 0.9f);
        Partial(dst, wrap, start, rate, hz, vel, 0.003f, ring);
        Partial(dst, wrap, start, rate, hz * 2f, vel * 0.08f, 0.002f, ring * 0.4f);
        Partial(dst, wrap, start, rate, hz * 3.93f, vel * 0.22f, 0.001f, ring * 0.16f);
        Partial(dst, wrap, start, rate, hz * 9.2f, vel * 0.05f, 0.001f, 0.025f);
        MalletTick(dst, wrap, start, rate, vel * 0.1f, 2200f, rng);
    }

    /// <summary>A music-box / celesta tine: a clear sine with a faint octave and a glassy high partial.</summary>
    public static void MusicBox(float[] dst, bool wrap, int start, int rate, float midi, float vel)
    {
        float hz = Synth.MidiToHz(midi);
        Partial(dst, wrap, start, rate, hz, vel, 0.002f, 1.1f);
        Partial(dst, wrap, start, rate, hz * 2f, vel * 0.22f, 0.0015f, 0.45f);
        Partial(dst, wrap, start, rate, hz * 3.01f, vel * 0.07f, 0.001f, 0.2f);
        Partial(dst, wrap, start, rate, hz * 5.43f, vel * 0.05f, 0.001f, 0.06f);
    }

    /// <summary>A small bell: inharmonic partials that give it shimmer.</summary>
    public static void Bell(float[] dst, bool wrap, int start, int rate, float midi, float vel, float decay = 0.9f)
    {
        float hz = Synth.MidiToHz(midi);
        Partial(dst, wrap, start, rate, hz, vel, 0.002f, decay);
        Partial(dst, wrap, start, rate, hz * 2.0f, vel * 0.35f, 0.0015f, decay * 0.6f);
        Partial(dst, wrap, start, rate, hz * 2.76f, vel * 0.25f, 0.001f, decay * 0.4f);
        Partial(dst, wrap, start, rate, hz * 5.4f, vel * 0.12f, 0.001f, decay * 0.18f);
        Partial(dst, wrap, start, rate, hz * 8.93f, vel * 0.05f, 0.001f, decay * 0.08f);
    }

    /// <summary>A round, soft bass pluck (sine with a touch of second harmonic).</summary>
    public static void SoftBass(float[] dst, bool wrap, int start, int rate, float midi, float vel, float decay = 0.6f)
    {
        float hz = Synth.MidiToHz(midi);
        Partial(dst, wrap, start, rate, hz, vel, 0.01f, decay);
        Partial(dst, wrap, start, rate, hz * 2f, vel * 0.25f, 0.008f, decay * 0.5f);
        Partial(dst, wrap, start, rate, hz * 3f, vel * 0.06f, 0.006f, decay * 0.25f);
    }

    /// <summary>A sustained pad note: three slightly detuned voices with a slow swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PadNote(float[] dst, bool wrap, int start, int rate, float midi, float amp, float attack, float hold, float release)
    {
        float hz = Synth.MidiToHz(midi);
        int n = Synth.Samples(attack + hold + release, rate);
        int total = dst.Length;
        float[] cents = { -7f, 0f, 6f };
        double s0 = hz * Math.Pow(2, cents[0] / 1200.0) / rate;
        double s1 = hz * Math.Pow(2, cents[1] / 1200.0) / rate;
        double s2 = hz * Math.Pow(2, cents[2] / 1200.0) / rate;
        double p0 = 0.0, p1 = 0.33, p2 = 0.71;
        var table = PadWave;
        int j = wrap ? ((start % total) + total) % total : start;
        float env = 0f, envStep = 0f;
        for (int i = 0; i < n; i++, j++)
        {
            if (j >= total) { if (!wrap) break; j = 0; }
            // The envelope is exact every 64 samples and straight lines in between.
            if ((i & 63) == 0)
            {
                env = Synth.Swell(i / (float)rate, attack, hold, release);
                float next = i + 64 < n ? Synth.Swell((i + 64) / (float)rate, attack, hold, release) : 0f;
                envStep = (next - env) / 64f;
            }
            float v = table.AtUnit(p0) + (table.AtUnit(p1) + table.AtUnit(p2)) * 0.8f;
            if (j >= 0) dst[j] += v * env * amp * 0.4f;
            env += envStep;
            p0 += s0; if (p0 >= 1) p0 -= 1;
            p1 += s1; if (p1 >= 1) p1 -= 1;
            p2 += s2; if (p2 >= 1) p2 -= 1;
        }
    }

    /// <summary>A few milliseconds of band-passed noise: the felt of a mallet or the edge of a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MalletTick(float[] dst, bool wrap, int start, int rate, float amp, float hz, Synth.Noise rng, float decay = 0.004f)
    {
        var bp = Synth.Biquad.BandPass(rate, hz, 1.2f);
        int n = Synth.Samples(decay * 8f, rate);
        int total = dst.Length;
        int j = wrap ? ((start % total) + total) % total : start;
        float env = 1f, mul = MathF.Exp(-1f / (decay * rate));
        for (int i = 0; i < n; i++, j++)
        {
            if (j >= total) { if (!wrap) break; j = 0; }
            float v = bp.Process(rng.White()) * env * amp * 3f;
            env *= mul;
            if (i == n - 1) v = 0f;
            if (j >= 0) dst[j] += v;
        }
    }

    /// <summary>A sine whose pitch glides (exponentially) — bubbles, pops and whirrs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(float[] dst, int start, int rate, float hzFrom, float hzTo, float glideSec, float amp, float attack, float decay, float lengthSec)
    {
        int n = Synth.Samples(lengthSec, rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if (j >= dst.Length) break;
            float t = i / (float)rate;
            float k = MathF.Min(1f, t / glideSec);
            float hz = hzFrom * MathF.Pow(hzTo / hzFrom, k);
            phase += hz / rate;
            float env = Synth.Strike(t, attack, decay);
            float tail = (n - i) / (float)rate;
            if (tail < 0.01f) env *= tail / 0.01f;
            if (j >= 0) dst[j] += Sine.At(phase) * env * amp;
        }
    }
}
