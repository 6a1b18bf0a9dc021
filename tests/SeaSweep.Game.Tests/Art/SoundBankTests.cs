/*
 * Checks the clips that SoundBank synthesizes by examining their raw samples, without playing
 * anything. Lengths is the hand-written list of expected clips, while the other data sets are
 * taken from SoundBank.Names and split by IsLoop, because one-shots and loops obey opposite rules
 * at their ends. One-shots must start and end near silence; loops must run on across the seam.
 * Most tests read clips through Get, which caches, and the repeatability test calls Generate to
 * synthesize afresh.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;

namespace SeaSweep.Game.Tests.Art;

public class SoundBankTests
{
    // Expected length in seconds per clip, with the tolerance a designer would accept.
    public static TheoryData<string, double, double> Lengths => new()
    {
        { "button", 0.08, 0.16 },
        { "close", 0.10, 0.20 },
        { "shutter", 0.18, 0.32 },
        { "trash", 0.40, 0.60 },
        { "mission", 1.0, 1.4 },
        { "day_loop", 16.0, 24.0 },
        { "night_loop", 16.0, 24.0 },
        { "tutorial_loop", 16.0, 24.0 },
        { "machine_run", 1.3, 1.7 },
        { "machine_heap", 0.22, 0.38 },
        { "machine_done", 0.5, 0.7 },
        { "splash", 0.22, 0.38 },
        { "fish_swim", 1.4, 1.8 },
    };

    /// <summary>
    /// Built from the bank itself, so a new clip gets the general tests without an edit here. It
    /// still needs a row in Lengths, or the listing test fails.
    /// </summary>
    public static TheoryData<string> AllNames => new(SoundBank.Names);
    public static TheoryData<string> OneShots => new(SoundBank.Names.Where(n => !SoundBank.IsLoop(n)));
    public static TheoryData<string> Loops => new(SoundBank.Names.Where(SoundBank.IsLoop));

    [Fact]
    public void EveryExpectedClipIsListedOnce()
    {
        var expected = Lengths.Select(row => (string)row[0]).ToHashSet();
        // Both sides are sorted, so the bank may list its names in any order, but a missing, extra
        // or repeated name fails.
        Assert.Equal(expected.OrderBy(n => n), SoundBank.Names.OrderBy(n => n));
        Assert.Equal(SoundBank.Names.Count, SoundBank.Names.Distinct().Count());
        // Only the actual names are sorted, so the expected array has to be kept in alphabetical
        // order.
        Assert.Equal(new[] { "day_loop", "night_loop", "tutorial_loop" }, SoundBank.Names.Where(SoundBank.IsLoop).OrderBy(n => n));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void ClipHasItsLengthAndASaneRate(string name, double min, double max)
    {
        var clip = SoundBank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, min, max);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        // Length must equal samples divided by rate, which means one array value per instant:
        // 22050 samples at 44100 Hz last 0.5 s.
        Assert.Equal(clip.Samples.Length / (float)clip.SampleRate, clip.Length, 5);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void LevelsAreHealthy(string name)
    {
        var s = SoundBank.Get(name).Samples;
        // Checked first because LINQ's Max ranks NaN below every number, so the peak alone
        // wouldn't reveal one.
        Assert.DoesNotContain(s, v => float.IsNaN(v) || float.IsInfinity(v));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        double mean = s.Average(v => (double)v);
        // A constant offset wastes headroom and makes a click wherever playback starts or stops.
        Assert.True(Math.Abs(mean) < 0.01, $"{name} has a DC offset of {mean:F4}");
        // Not silence with one spike: there is real energy in the clip.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        // A single sample of 0.9 among 10,000 silent ones gives an rms of only 0.009, so it fails
        // here although its peak passes.
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:F4})");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsStartAndEndInSilence(string name)
    {
        var clip = SoundBank.Get(name);
        var s = clip.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends at {s[^1]}");
        // The last few milliseconds fade out rather than stop mid-sound.
        int tail = clip.SampleRate / 500;
        // Dividing the rate by 500 gives 2 ms: 88 samples at 44100 Hz, 44 at 22050 Hz.
        float tailPeak = s[^tail..].Max(MathF.Abs);
        Assert.True(tailPeak < 0.05f, $"{name} is still loud ({tailPeak:F3}) in its last 2 ms");
        // And it starts promptly: the first 30 ms carry sound (a UI press must feel immediate).
        float headPeak = s[..(clip.SampleRate * 3 / 100)].Max(MathF.Abs);
        // The head is 1323 samples at 44100 Hz. The rate is multiplied by 3 before the division,
        // since 3 / 100 alone is 0 in integers.
        Assert.True(headPeak > 0.05f, $"{name} takes too long to sound");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinWithoutAClick(string name)
    {
        var s = SoundBank.Get(name).Samples;
        int n = s.Length;
        // Steps around the seam, compared with the steps just before and after it.
        float seamStep = s[0] - s[n - 1];
        // These hold the largest step and the largest change of step within about 64 samples of
        // either end. They set the scale for the seam, so a lively clip may jump further than a
        // calm one.
        float localMax = 0f, localMaxCurve = 0f;
        for (int i = 1; i < 64; i++)
        {
            localMax = MathF.Max(localMax, MathF.Abs(s[i] - s[i - 1]));
            localMax = MathF.Max(localMax, MathF.Abs(s[n - i] - s[n - i - 1]));
        }
        for (int i = 2; i < 64; i++)
        {
            // A second difference measures how much the slope bends. A straight ramp such as 0.1,
            // 0.2, 0.3 gives 0.
            localMaxCurve = MathF.Max(localMaxCurve, MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
            localMaxCurve = MathF.Max(localMaxCurve, MathF.Abs(s[n - i] - 2 * s[n - i - 1] + s[n - i - 2]));
        }
        // The extra 1e-4 keeps the limit above zero when the samples near the seam barely move.
        Assert.True(MathF.Abs(seamStep) <= localMax * 1.5f + 1e-4f,
            $"{name}: jump of {seamStep:F4} at the seam, local steps up to {localMax:F4}");
        // The slope carries on too: last step and first step nearly match.
        float slopeBefore = s[n - 1] - s[n - 2];
        float slopeAcross = s[0] - s[n - 1];
        float slopeAfter = s[1] - s[0];
        // The difference of two neighbouring slopes is itself a second difference, taken across
        // the seam, so it can be compared directly with localMaxCurve.
        Assert.True(MathF.Abs(slopeAcross - slopeBefore) <= localMaxCurve * 1.5f + 1e-4f, $"{name}: slope breaks entering the seam");
        Assert.True(MathF.Abs(slopeAfter - slopeAcross) <= localMaxCurve * 1.5f + 1e-4f, $"{name}: slope breaks leaving the seam");
        // An absolute cap as well, because in a noisy clip the relative limit alone could let an
        // audible jump through.
        Assert.True(MathF.Abs(seamStep) < 0.05f, $"{name}: seam step {seamStep:F4}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsKeepPlayingThroughTheSeam(string name)
    {
        // A loop that fades to silence at both ends would "join" but gap audibly every cycle.
        var clip = SoundBank.Get(name);
        var s = clip.Samples;
        int w = clip.SampleRate / 4;
        double Rms(IEnumerable<float> xs) => Math.Sqrt(xs.Average(v => (double)v * v));
        // Joins the last quarter second to the first, the half second heard around each repeat.
        double seam = Rms(s[^w..].Concat(s[..w]));
        double whole = Rms(s);
        Assert.True(seam > whole * 0.3, $"{name}: level drops to {seam:F4} at the seam against {whole:F4} overall");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void SynthesisIsRepeatable(string name)
    {
        // Generate is called twice because two calls to Get would only compare the cached clip
        // with itself. The samples must match exactly, so a generator can't use an unseeded random
        // source or the clock.
        var a = SoundBank.Generate(name).Samples;
        var b = SoundBank.Generate(name).Samples;
        Assert.Equal(a.Length, b.Length);
        Assert.True(a.AsSpan().SequenceEqual(b), $"{name} differs between two generations");
        Assert.True(a.AsSpan().SequenceEqual(SoundBank.Get(name).Samples), $"{name} differs from the cached clip");
    }

    [Fact]
    public void ClipsAreCached()
    {
        Assert.Same(SoundBank.Get("button"), SoundBank.Get("button"));
    }

    [Fact]
    public void ClipsDifferFromEachOther()
    {
        // Guards against every name falling through to one generator.
        var heads = SoundBank.Names.Select(n => SoundBank.Get(n).Samples.Take(2000).ToArray()).ToList();
        // Compares each pair once. Only the opening 2000 samples are used, so clips that share a
        // beginning fail even if they differ later.
        for (int i = 0; i < heads.Count; i++)
            for (int j = i + 1; j < heads.Count; j++)
                Assert.False(heads[i].AsSpan().SequenceEqual(heads[j]), $"{SoundBank.Names[i]} and {SoundBank.Names[j]} start identically");
    }

    [Fact]
    public void UnknownNameIsAClearError()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("kazoo"));
        // The message has to name the clip that was asked for and also a real one, so that a
        // misspelling can be spotted from the error alone.
        Assert.Contains("kazoo", e.Message);
        Assert.Contains("button", e.Message);
    }
}
