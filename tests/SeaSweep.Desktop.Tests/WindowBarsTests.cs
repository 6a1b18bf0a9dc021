using System.Diagnostics;
using SkiaSharp;
using Xunit.Abstractions;

namespace SeaSweep.Desktop.Tests;

/// <summary>
/// The real window at sizes narrower, wider and just off the picture's shape: outside the 10:16
/// picture only plain bars, and at the picture's sides nothing of a neighbouring page.
/// </summary>
public class WindowBarsTests(ITestOutputHelper output)
{
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "SeaSweep.Desktop.dll");

    /// <summary>A page's background is pale (the statistics' blue, the collection's green are all light); the sea and the piers are not.</summary>
    private static bool Pale(SKColor c) => c.Red >= 190 && c.Green >= 190 && c.Blue >= 190;

    [SkippableFact]
    public void OutsideThePictureOnlyPlainBarsAndNoNeighbouringPageAtItsSides()
    {
        Skip.If(Programs.OnPath("xvfb-run") == null, "xvfb-run is not installed (Debian package xvfb); the window test needs a virtual display");
        Assert.True(File.Exists(DesktopDll), $"the desktop build is missing at {DesktopDll}");
        var tmp = Directory.CreateTempSubdirectory("seasweep-bars-").FullName;
        try
        {
            (int w, int h)[] sizes = [(300, 400), (480, 820), (1200, 600), (450, 800), (360, 800)];
            // A fresh player played by the bot into the tutorial: the sea, and the statistics page one place to the right.
            // Two windows at a time: software drawing is heavy, and other window tests run beside this one.
            var results = new (int exit, string stderr, string shot)[sizes.Length];
            Parallel.For(0, sizes.Length, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i => results[i] = Run(tmp, sizes[i].w, sizes[i].h));
            foreach (var ((w, h), result) in sizes.Zip(results))
            {
                var (exit, stderr, shot) = result;
                Assert.True(exit == 0 && File.Exists(shot), $"{w}x{h}: the window exited with {exit}: {stderr}");
                using var bmp = SKBitmap.Decode(shot);
                Assert.Equal((w, h), (bmp.Width, bmp.Height));
                var p = PictureLayout.Fit(w, h);

                long barPixels = 0, notPlain = 0;
                for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    if (x >= p.X && x < p.X + p.Width && y >= p.Y && y < p.Y + p.Height) continue;
                    barPixels++;
                    var c = bmp.GetPixel(x, y);
                    if (c.Red != 0 || c.Green != 0 || c.Blue != 0) notPlain++;
                }
                Assert.True(notPlain == 0, $"{w}x{h}: {notPlain} of {barPixels} bar pixels are not the bars' black");

                // The picture itself is drawn to its edges, and its side columns show the sea, not a page beside it.
                foreach (var column in new[] { p.X + 1, p.X + p.Width - 2 })
                {
                    int pale = 0, black = 0;
                    for (var y = p.Y; y < p.Y + p.Height; y++)
                    {
                        var c = bmp.GetPixel(column, y);
                        if (Pale(c)) pale++;
                        if (c.Red + c.Green + c.Blue < 12) black++;
                    }
                    output.WriteLine($"{w}x{h} column {column}: {pale} pale, {black} black of {p.Height}");
                    Assert.True(black < p.Height / 10, $"{w}x{h}: column {column} of the picture is undrawn ({black} of {p.Height} black)");
                    Assert.True(pale < p.Height / 4, $"{w}x{h}: column {column} shows a page ({pale} of {p.Height} pixels pale)");
                }
            }
        }
        finally
        {
            try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        }
    }

    private static (int exit, string stderr, string shot) Run(string tmp, int w, int h)
    {
        var name = $"{w}x{h}";
        var shot = Path.Combine(tmp, name + ".png");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopDll, "--width", $"{w}", "--height", $"{h}",
                     "--autoplay", "90", "--frames", "1200", "--seed", "1", "--data", Path.Combine(tmp, name), "--window-screenshot", shot })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{name}: the window did not finish: {stderr.Result}");
        }
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result, shot);
    }
}
