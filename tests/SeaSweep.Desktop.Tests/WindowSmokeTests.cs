using System.Diagnostics;
using SkiaSharp;
using Xunit.Abstractions;

namespace SeaSweep.Desktop.Tests;

/// <summary>Runs the built window program for real: under Xvfb for a picture, and without a display for its command line.</summary>
public class WindowSmokeTests(ITestOutputHelper output)
{
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "SeaSweep.Desktop.dll");

    private static (int exit, string stdout, string stderr) Run(string program, IEnumerable<string> args, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {limit}: {stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void UnknownOptionExitsWithTwoAndSaysWhy()
    {
        Assert.True(File.Exists(DesktopDll), $"the desktop build is missing at {DesktopDll}");
        var (exit, _, stderr) = Run("dotnet", [DesktopDll, "--frames", "1", "--fullscreen"], TimeSpan.FromMinutes(1));
        Assert.Equal(2, exit);
        Assert.Contains("unknown option \"--fullscreen\"", stderr);
        Assert.Contains("usage:", stderr);
    }

    [SkippableFact]
    public void DrawsARealFrameOfTheSea()
    {
        Skip.If(Programs.OnPath("xvfb-run") == null, "xvfb-run is not installed (Debian package xvfb); the window smoke test needs a virtual display");
        Assert.True(File.Exists(DesktopDll), $"the desktop build is missing at {DesktopDll}");
        var tmp = Directory.CreateTempSubdirectory("seasweep-smoke-").FullName;
        try
        {
            var shot = Path.Combine(tmp, "shot.png");
            var (exit, _, stderr) = Run("xvfb-run",
                ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopDll, "--frames", "120", "--screenshot", shot, "--data", Path.Combine(tmp, "data")],
                TimeSpan.FromMinutes(4));
            Assert.True(exit == 0, $"the window exited with {exit}: {stderr}");
            Assert.True(File.Exists(shot), $"no screenshot was written: {stderr}");

            using var bmp = SKBitmap.Decode(shot);
            Assert.NotNull(bmp);
            Assert.Equal((450, 800), (bmp.Width, bmp.Height));

            var colours = new HashSet<uint>();
            long blueish = 0, band = 0;
            double sumR = 0, sumG = 0, sumB = 0;
            for (var y = 0; y < bmp.Height; y += 2)
            for (var x = 0; x < bmp.Width; x += 2)
            {
                var c = bmp.GetPixel(x, y);
                colours.Add((uint)c);
                // The middle band of the picture is open sea.
                if (y < bmp.Height * 0.35 || y > bmp.Height * 0.6) continue;
                band++;
                sumR += c.Red; sumG += c.Green; sumB += c.Blue;
                if (c.Blue > c.Red + 25 && c.Blue >= 60) blueish++;
            }
            Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours: not a real frame");
            Assert.True(blueish > band / 2, $"only {blueish} of {band} pixels in the middle band are sea blue");
            Assert.True(sumB / band > sumR / band + 30, $"the middle band is not blue: mean rgb {sumR / band:F0},{sumG / band:F0},{sumB / band:F0}");
        }
        finally
        {
            try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Xvfb has no high-density screens, so the forced scale stands in for one: the frame is
    /// drawn at twice the window's pixels. The same picture must come out (it shrinks back to the
    /// 1x one), at twice the size, and sharper than the 1x picture stretched to that size, which
    /// is what a high-density screen showed before.
    /// </summary>
    [SkippableFact]
    public void AForcedScaleOfTwoDrawsTheSamePictureWithTwiceThePixelsAndSharperEdges()
    {
        Skip.If(Programs.OnPath("xvfb-run") == null, "xvfb-run is not installed (Debian package xvfb); the window smoke test needs a virtual display");
        Assert.True(File.Exists(DesktopDll), $"the desktop build is missing at {DesktopDll}");
        var tmp = Directory.CreateTempSubdirectory("seasweep-scale-").FullName;
        try
        {
            // Counted frames step 1/60 s and the seed is fixed: both runs show the same moment of the same scene.
            Task<(int exit, string stdout, string stderr)> Shot(string name, params string[] extra) => Task.Run(() => Run("xvfb-run",
                ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopDll, "--frames", "120", "--seed", "3",
                    "--screenshot", Path.Combine(tmp, name + ".png"), "--data", Path.Combine(tmp, name), .. extra],
                TimeSpan.FromMinutes(4)));
            var runs = new[] { Shot("one"), Shot("two", "--render-scale", "2") };
            Task.WaitAll(runs);
            foreach (var r in runs) Assert.True(r.Result.exit == 0, $"the window exited with {r.Result.exit}: {r.Result.stderr}");

            using var one = SKBitmap.Decode(Path.Combine(tmp, "one.png"));
            using var two = SKBitmap.Decode(Path.Combine(tmp, "two.png"));
            Assert.NotNull(one);
            Assert.NotNull(two);
            Assert.Equal((450, 800), (one.Width, one.Height));
            Assert.Equal((900, 1600), (two.Width, two.Height));

            var l1 = Luma(one);
            var l2 = Luma(two);
            // The same picture: the 2x frame, averaged back down to 1x, matches the 1x frame.
            double diff = 0;
            for (var y = 0; y < one.Height; y++)
            for (var x = 0; x < one.Width; x++)
            {
                var down = (l2[2 * y, 2 * x] + l2[2 * y, 2 * x + 1] + l2[2 * y + 1, 2 * x] + l2[2 * y + 1, 2 * x + 1]) / 4;
                diff += Math.Abs(down - l1[y, x]);
            }
            diff /= one.Width * one.Height;
            Assert.True(diff < 6, $"the 2x frame is not the 1x picture: they differ by {diff:F1} levels a pixel on average");

            // Sharper: edges one 2x pixel wide hold about twice the squared gradient of edges stretched over two.
            var sharp = GradientEnergy(l2);
            var stretched = GradientEnergy(Stretch(l1));
            output.WriteLine($"2x against 1x: {diff:F2} levels a pixel apart; gradient energy {sharp:F0} sharp, {stretched:F0} stretched ({sharp / stretched:F2} times)");
            Assert.True(sharp > 1.4 * stretched, $"the 2x frame is no sharper than the 1x one stretched: gradient energy {sharp:F0} against {stretched:F0}");
        }
        finally
        {
            try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        }
    }

    private static float[,] Luma(SKBitmap bmp)
    {
        var l = new float[bmp.Height, bmp.Width];
        for (var y = 0; y < bmp.Height; y++)
        for (var x = 0; x < bmp.Width; x++)
        {
            var c = bmp.GetPixel(x, y);
            l[y, x] = 0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue;
        }
        return l;
    }

    /// <summary>Twice the size by bilinear filtering, as a GPU stretches a 1x frame over a 2x screen.</summary>
    private static float[,] Stretch(float[,] l)
    {
        int h = l.GetLength(0), w = l.GetLength(1);
        var o = new float[h * 2, w * 2];
        for (var y = 0; y < h * 2; y++)
        for (var x = 0; x < w * 2; x++)
        {
            var sx = Math.Clamp((x + 0.5f) / 2 - 0.5f, 0, w - 1);
            var sy = Math.Clamp((y + 0.5f) / 2 - 0.5f, 0, h - 1);
            int x0 = (int)sx, y0 = (int)sy, x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
            float fx = sx - x0, fy = sy - y0;
            var top = l[y0, x0] + (l[y0, x1] - l[y0, x0]) * fx;
            var bottom = l[y1, x0] + (l[y1, x1] - l[y1, x0]) * fx;
            o[y, x] = top + (bottom - top) * fy;
        }
        return o;
    }

    private static double GradientEnergy(float[,] l)
    {
        int h = l.GetLength(0), w = l.GetLength(1);
        double e = 0;
        for (var y = 0; y < h - 1; y++)
        for (var x = 0; x < w - 1; x++)
        {
            double dx = l[y, x + 1] - l[y, x], dy = l[y + 1, x] - l[y, x];
            e += dx * dx + dy * dy;
        }
        return e;
    }
}
