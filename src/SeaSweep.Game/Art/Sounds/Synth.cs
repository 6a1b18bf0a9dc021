using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Runtime.CompilerServices;
namespace SeaSweep.Game.Art.Sounds;

/// <summary>
/// Small building blocks for the game's sounds: seeded noise, oscillators, filters, a reverb and
/// the finishing passes. Everything works on plain float buffers so a clip is a few loops.
/// </summary>
internal static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Seeded xorshift noise, so a sound is the same on every run and machine.</summary>
    public sealed class Noise
    {
        uint state;
        public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }
        public uint NextUInt() { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return state; }
        /// <summary>Uniform in [0, 1).</summary>
        public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);
        /// <summary>Uniform in [-1, 1).</summary>
        public float White() => Next01() * 2f - 1f;
        public float Range(float a, float b) => a + (b - a) * Next01();
    }

    public static int Samples(float seconds, int rate) => (int)MathF.Round(seconds * rate);

    /// <summary>Attack-then-exponential-decay envelope, the shape of anything struck or plucked.</summary>
    public static float Strike(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) { float a = t / attack; return a * a * (3f - 2f * a); }
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Smooth rise, hold, smooth fall; used for pads and swells.</summary>
    public static float Swell(float t, float attack, float hold, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return SmoothStep(t / attack);
        t -= attack;
        if (t < hold) return 1f;
        t -= hold;
        if (t < release) return 1f - SmoothStep(t / release);
        return 0f;
    }

    public static float SmoothStep(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>A single-cycle table with a soft harmonic recipe, read with linear interpolation.</summary>
    public sealed class Table
    {
        const int Size = 4096;
        readonly float[] data = new float[Size + 1];
        public Table(params float[] harmonicAmps)
        {
            for (int i = 0; i < Size; i++)
            {
                double v = 0;
                for (int h = 0; h < harmonicAmps.Length; h++) v += harmonicAmps[h] * Math.Sin(2 * Math.PI * (h + 1) * i / Size);
                data[i] = (float)v;
            }
            data[Size] = data[0];
        }
        /// <summary>Value at a phase already in [0, 1).</summary>
        public float AtUnit(double p)
        {
            double x = p * Size;
            int i = (int)x;
            float f = (float)(x - i);
            return data[i] + (data[i + 1] - data[i]) * f;
        }

        /// <summary>Value at a phase given in cycles (any real number).</summary>
        public float At(double phaseCycles)
        {
            double p = phaseCycles - Math.Floor(phaseCycles);
            double x = p * Size;
            int i = (int)x;
            float f = (float)(x - i);
            return data[i] + (data[i + 1] - data[i]) * f;
        }
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at an offset, wrapping around for loops.</summary>
    public static void MixWrapped(float[] dst, float[] src, int offset, float gain = 1f)
    {
        int n = dst.Length;
        int start = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            while (j >= n) j -= n;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at an offset, cutting what falls outside.</summary>
    public static void Mix(float[] dst, float[] src, int offset, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Transposed direct form II biquad (RBJ cookbook coefficients).</summary>
    public sealed class Biquad
    {
        float b0, b1, b2, a1, a2, z1, z2;

        public static Biquad LowPass(float rate, float hz, float q = 0.707f) => new Biquad().SetLowPass(rate, hz, q);
        public static Biquad HighPass(float rate, float hz, float q = 0.707f) => new Biquad().SetHighPass(rate, hz, q);
        public static Biquad BandPass(float rate, float hz, float q = 1f) => new Biquad().SetBandPass(rate, hz, q);

        public Biquad SetLowPass(float rate, float hz, float q)
        {
            Prep(rate, hz, q, out float cos, out float alpha);
            float a0 = 1 + alpha;
            b0 = (1 - cos) / 2 / a0; b1 = (1 - cos) / a0; b2 = b0;
            a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
            return this;
        }

        public Biquad SetHighPass(float rate, float hz, float q)
        {
            Prep(rate, hz, q, out float cos, out float alpha);
            float a0 = 1 + alpha;
            b0 = (1 + cos) / 2 / a0; b1 = -(1 + cos) / a0; b2 = b0;
            a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
            return this;
        }

        public Biquad SetBandPass(float rate, float hz, float q)
        {
            Prep(rate, hz, q, out float cos, out float alpha);
            float a0 = 1 + alpha;
            b0 = alpha / a0; b1 = 0; b2 = -alpha / a0;
            a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
            return this;
        }

        static void Prep(float rate, float hz, float q, out float cos, out float alpha)
        {
            hz = Math.Clamp(hz, 10f, rate * 0.45f);
            float w = TwoPi * hz / rate;
            cos = MathF.Cos(w);
            alpha = MathF.Sin(w) / (2 * q);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
        {
            float y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] buf) { for (int i = 0; i < buf.Length; i++) buf[i] = Process(buf[i]); }
    }

    /// <summary>
    /// A small Freeverb-style room: parallel damped combs into series all-passes. Gives the clips
    /// a soft tail so they sit in a space instead of sounding like dry beeps. It works a block at a
    /// time, one delay line after another, which keeps each inner loop tight.
    /// </summary>
    public sealed class Reverb
    {
        sealed class Comb
        {
            public float[] Buf = Array.Empty<float>();
            public int Pos;
            public float Store;
        }

        sealed class AllPass
        {
            public float[] Buf = Array.Empty<float>();
            public int Pos;
        }

        readonly Comb[] combs;
        readonly AllPass[] alls;
        readonly float feedback, damp;

        public Reverb(int rate, float roomSize = 0.8f, float damping = 0.35f)
        {
            float scale = rate / 44100f;
            int[] combLengths = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
            int[] allLengths = { 556, 441, 341, 225 };
            combs = combLengths.Select(l => new Comb { Buf = new float[Math.Max(1, (int)(l * scale))] }).ToArray();
            alls = allLengths.Select(l => new AllPass { Buf = new float[Math.Max(1, (int)(l * scale))] }).ToArray();
            feedback = 0.7f + 0.28f * roomSize;
            damp = damping;
        }

        /// <summary>Reverberates input[from..to) into a new array of the same span; state carries on to the next call.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float[] Process(float[] input, int from, int to)
        {
            int len = to - from;
            var outp = new float[len];
            float fb = feedback, d = damp, d1 = 1f - damp;
            foreach (var c in combs)
            {
                var buf = c.Buf;
                int p = c.Pos;
                float store = c.Store;
                for (int i = 0; i < len; i++)
                {
                    float y = buf[p];
                    store = y * d1 + store * d;
                    buf[p] = input[from + i] * 0.015f + store * fb;
                    if (++p == buf.Length) p = 0;
                    outp[i] += y;
                }
                // Flush tiny values so long silent tails never fall into slow denormal maths.
                c.Store = MathF.Abs(store) < 1e-20f ? 0f : store;
                c.Pos = p;
            }
            foreach (var a in alls)
            {
                var buf = a.Buf;
                int p = a.Pos;
                for (int i = 0; i < len; i++)
                {
                    float b = buf[p];
                    float x = outp[i];
                    buf[p] = x + b * 0.5f;
                    if (++p == buf.Length) p = 0;
                    outp[i] = b - x;
                }
                a.Pos = p;
            }
            return outp;
        }
    }

    /// <summary>Dry signal plus a reverb send; the buffer should already hold room for the tail.</summary>
    public static void AddReverb(float[] buf, int rate, float wet, float roomSize = 0.8f, float damping = 0.35f)
    {
        var wetBuf = new Reverb(rate, roomSize, damping).Process(buf, 0, buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] += wetBuf[i] * wet;
    }

    /// <summary>
    /// Reverb for a loop: the end of the loop is played into the room first, so the tail of the
    /// end rings on into the start exactly as it would while the loop repeats.
    /// </summary>
    public static void AddReverbLooped(float[] buf, int rate, float wet, float roomSize = 0.8f, float damping = 0.35f)
    {
        var rv = new Reverb(rate, roomSize, damping);
        // Only the last seconds matter for the tail that rings into the start.
        rv.Process(buf, Math.Max(0, buf.Length - WarmUp(rate, 4f)), buf.Length);
        var wetBuf = rv.Process(buf, 0, buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] += wetBuf[i] * wet;
    }

    /// <summary>
    /// Runs a filter over the loop's end first and then the whole loop, so its state at the first
    /// sample is what it would be while the loop repeats.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FilterLooped(float[] buf, Biquad filter)
    {
        for (int i = Math.Max(0, buf.Length - 22050); i < buf.Length; i++) filter.Process(buf[i]);
        for (int i = 0; i < buf.Length; i++) buf[i] = filter.Process(buf[i]);
    }

    /// <summary>Samples of warm-up that let a filter or reverb settle before the loop's first sample.</summary>
    public static int WarmUp(int rate, float seconds) => Samples(seconds, rate);

    /// <summary>Removes DC and rumble, fades the very ends to silence and scales the peak.</summary>
    public static float[] FinishOneShot(float[] buf, int rate, float peak = 0.8f, float fadeInSec = 0.002f, float fadeOutSec = 0.02f)
    {
        var hp = Biquad.HighPass(rate, 30f, 0.6f);
        hp.Process(buf);
        int fin = Math.Max(1, Samples(fadeInSec, rate));
        int fout = Math.Max(1, Samples(fadeOutSec, rate));
        for (int i = 0; i < fin && i < buf.Length; i++) buf[i] *= SmoothStep(i / (float)fin);
        for (int i = 0; i < fout && i < buf.Length; i++) buf[buf.Length - 1 - i] *= SmoothStep(i / (float)fout);
        buf[0] = 0f;
        buf[^1] = 0f;
        RemoveMeanTapered(buf);
        Normalise(buf, peak);
        return buf;
    }

    /// <summary>Loops keep their seam: only a constant offset is removed before scaling.</summary>
    public static float[] FinishLoop(float[] buf, float peak = 0.8f)
    {
        double mean = 0;
        for (int i = 0; i < buf.Length; i++) mean += buf[i];
        mean /= buf.Length;
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
        Normalise(buf, peak);
        return buf;
    }

    /// <summary>Takes out any leftover mean with a window-shaped offset, so the ends stay at zero.</summary>
    static void RemoveMeanTapered(float[] buf)
    {
        int n = buf.Length;
        if (n < 3) return;
        double sum = 0, wsum = 0;
        for (int i = 0; i < n; i++) { sum += buf[i]; wsum += Hann(i, n); }
        double k = sum / wsum;
        for (int i = 0; i < n; i++) buf[i] -= (float)(k * Hann(i, n));
    }

    static double Hann(int i, int n) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));

    public static void Normalise(float[] buf, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max <= 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }
}
