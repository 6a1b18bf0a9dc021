/*
 * Checks the frame statistics in two ways. Most tests feed made-up frames to a FrameStats through
 * Add, then parse the JSON it returns and compare it with figures worked out by hand. The last
 * test starts the built program under a virtual X display for 20 frames and looks for the same
 * line in its standard output. Both ways use one list of required member names, so a renamed
 * member must be changed there.
 */
using System.Diagnostics;
using System.Text.Json;

namespace SeaSweep.Desktop.Tests;

/// <summary>The --frame-stats line: its members, its medians and percentiles, the warm-up left out of the bytes.</summary>
public class FrameStatsTests
{
    /// <summary>
    /// first_frame_ms is left out because the line holds it only once FirstFrameMs has been set.
    /// </summary>
    private static readonly string[] Members =
        ["frames", "frame_ms_median", "frame_ms_p95", "frame_ms_p99", "update_ms", "draw_ms", "gpu_ms", "work_ms", "bytes_per_frame", "bytes_per_frame_mean"];

    [Fact]
    public void TheLineHoldsMediansPercentilesAndSteadyBytes()
    {
        var stats = new FrameStats();
        // Warm-up frames allocate a lot and are slow; they must not count as the steady state's bytes.
        for (var i = 0; i < FrameStats.WarmupFrames; i++) stats.Add(50, 1, 2, 3, 100_000);
        // The 1000 steady frames hold 10 of 40 ms (every 100th) and 4 that allocate 8000 bytes
        // (every 250th); the rest take 16 ms and allocate nothing.
        for (var i = 1; i <= 1000; i++) stats.Add(i % 100 == 0 ? 40 : 16, 0.5, 1.5, 2.0, i % 250 == 0 ? 8000 : 0);

        using var doc = JsonDocument.Parse(stats.ToJson());
        var root = doc.RootElement;
        foreach (var m in Members) Assert.True(root.TryGetProperty(m, out _), $"the line lacks {m}: {stats.ToJson()}");
        Assert.Equal(1000 + FrameStats.WarmupFrames, root.GetProperty("frames").GetInt32());
        // With 180 warm-up frames there are 1180 in all, so the median is the 590th in order, well
        // inside the 990 frames of 16 ms.
        Assert.Equal(16, root.GetProperty("frame_ms_median").GetDouble());
        Assert.Equal(50, root.GetProperty("frame_ms_p99").GetDouble());   // the warm-up's 180 slow frames are the top 15 %
        Assert.Equal(1.5, root.GetProperty("draw_ms").GetDouble());
        // Update, draw and GPU time together: 0.5 + 1.5 + 2.0.
        Assert.Equal(4.0, root.GetProperty("work_ms").GetDouble());
        Assert.Equal(0, root.GetProperty("bytes_per_frame").GetDouble());
        Assert.Equal(32, root.GetProperty("bytes_per_frame_mean").GetDouble());   // 4 × 8000 over 1000 frames
        Assert.False(root.TryGetProperty("first_frame_ms", out _));
    }

    [Fact]
    public void TheSkyViewsFramesGetALineOfTheirOwnAndStillCountInTheWhole()
    {
        var stats = new FrameStats();
        Assert.Null(stats.SkyViewJson());
        // The sea's frames are cheap, the sky view's dearer; 20 000 frames also make the buffers grow.
        for (var i = 0; i < 20_000; i++) stats.Add(16, 0.5, 2.0, 3.0, 0);
        // Only 100 of the 300 frames allocate 96 bytes, so the median expected below is 0.
        for (var i = 0; i < 300; i++) stats.Add(17, 0.5, 4.5, 6.0, i % 3 == 0 ? 96 : 0, inSkyView: true);
        Assert.Null(new FrameStats().SkyViewJson());

        using var sky = JsonDocument.Parse(stats.SkyViewJson()!);
        var s = sky.RootElement;
        Assert.Equal("sky_view", s.GetProperty("screen").GetString());
        Assert.Equal(300, s.GetProperty("frames").GetInt32());
        Assert.Equal(17, s.GetProperty("frame_ms_median").GetDouble());
        Assert.Equal(4.5, s.GetProperty("draw_ms").GetDouble());
        Assert.Equal(11.0, s.GetProperty("work_ms").GetDouble());
        Assert.Equal(0, s.GetProperty("bytes_per_frame").GetDouble());
        using var all = JsonDocument.Parse(stats.ToJson());
        Assert.Equal(20_300, all.RootElement.GetProperty("frames").GetInt32());
        // 300 dearer frames among 20 300 do not move the median, which stays at the sea's 2.0.
        Assert.Equal(2.0, all.RootElement.GetProperty("draw_ms").GetDouble());
        // The sky's line starts otherwise, so a script that takes the whole run's line finds just one.
        Assert.StartsWith("{\"frames\"", stats.ToJson());
        Assert.StartsWith("{\"screen\"", stats.SkyViewJson());
    }

    /// <summary>
    /// The rank is share times count, rounded up, in the sorted values: 0.95 × 10 = 9.5 takes the
    /// 10th, 0.5 × 10 the 5th, and 0.5 × 3 = 1.5 the 2nd, so 3, 1, 2 gives 2. No values give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.99, 7)]
    [InlineData(new double[] { 3, 1, 2 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.95, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.5, 5)]
    public void PercentileIsTheNearestRank(double[] values, double share, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(values, share));

    [Fact]
    public void AShortRunCountsEveryFrameAndTheBuffersGrow()
    {
        // Two frames are fewer than the warm-up, yet their bytes must still be reported.
        var stats = new FrameStats();
        stats.Add(16, 1, 1, 1, 500);
        stats.Add(16, 1, 1, 1, 700);
        Assert.Equal(500, stats.BytesPerFrame);   // the nearest rank of two is the lower
        for (var i = 0; i < 20_000; i++) stats.Add(16, 1, 1, 1, 0);
        Assert.Equal(20_002, stats.Frames);
        stats.FirstFrameMs = 812.5;
        Assert.Contains("\"first_frame_ms\":812.5", stats.ToJson());
    }

    [SkippableFact]
    public void TheWindowPrintsTheLineAtExit()
    {
        var xvfb = Programs.OnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb)");
        var tmp = Directory.CreateTempSubdirectory("seasweep-stats-").FullName;
        try
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The Xvfb options after -s must stay one argument, and -a picks a free display
            // number. The data folder of its own keeps the run away from a player's data.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "SeaSweep.Desktop.dll"),
                         "--frames", "20", "--frame-stats", "--data", Path.Combine(tmp, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are read before the wait, since a child that fills an unread pipe would
            // block and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(entireProcessTree: true); Assert.Fail("the window did not exit: " + stderr.Result); }
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            var line = stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith("{\"frames\"", StringComparison.Ordinal));
            Assert.True(line != null, "no stats line in: " + stdout.Result);
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(20, doc.RootElement.GetProperty("frames").GetInt32());
            // Zero is allowed here for times that may not be measured; draw time and first frame
            // must be above zero.
            foreach (var m in Members) Assert.True(doc.RootElement.GetProperty(m).GetDouble() >= 0, m);
            Assert.True(doc.RootElement.GetProperty("draw_ms").GetDouble() > 0);
            Assert.True(doc.RootElement.GetProperty("first_frame_ms").GetDouble() > 0);
        }
        finally
        {
            try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        }
    }
}
