using System.Diagnostics;
using SkiaSharp;

namespace SeaSweep.Desktop.Tests;

/// <summary>Runs the built window program for real: under Xvfb for a picture, and without a display for its command line.</summary>
public class WindowSmokeTests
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

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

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
        Skip.If(OnPath("xvfb-run") == null, "xvfb-run is not installed (Debian package xvfb); the window smoke test needs a virtual display");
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
}
