using System.Diagnostics;
using SkiaSharp;

namespace SeaSweep.Desktop.Tests;

/// <summary>The remembered window: kept in the data folder, read back, and a bad file never stops the start.</summary>
public class WindowPlacementTests
{
    [Fact]
    public void APlacementIsKeptAndReadBack()
    {
        var dir = Directory.CreateTempSubdirectory("seasweep-window-").FullName;
        try
        {
            Assert.Null(WindowPlacement.Load(dir));
            new WindowPlacement(120, -40, 600, 960).Save(dir);
            Assert.Equal(new WindowPlacement(120, -40, 600, 960), WindowPlacement.Load(dir));
            // A later save replaces it whole, with no temporary file left beside it.
            new WindowPlacement(0, 0, 450, 800).Save(dir);
            Assert.Equal(new WindowPlacement(0, 0, 450, 800), WindowPlacement.Load(dir));
            Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":600")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":\"wide\",\"height\":800}")]
    [InlineData("{\"x\":1,\"y\":2,\"height\":800}")]
    [InlineData("[1,2,600,800]")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":20,\"height\":800}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":600,\"height\":99999}")]
    [InlineData("{\"x\":-900000,\"y\":2,\"width\":600,\"height\":800}")]
    public void ABrokenOrImplausibleFileIsIgnoredAndLeftAlone(string text)
    {
        var dir = Directory.CreateTempSubdirectory("seasweep-window-").FullName;
        try
        {
            File.WriteAllText(WindowPlacement.PathIn(dir), text);
            Assert.Null(WindowPlacement.Load(dir));
            Assert.Equal(text, File.ReadAllText(WindowPlacement.PathIn(dir)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SkippableFact]
    public void TheWindowOpensWhereItWasAndKeepsItsPlaceAtExit()
    {
        var xvfb = Programs.OnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb)");
        var tmp = Directory.CreateTempSubdirectory("seasweep-window-").FullName;
        try
        {
            var data = Path.Combine(tmp, "data");
            Directory.CreateDirectory(data);
            new WindowPlacement(10, 20, 360, 576).Save(data);
            var shot = Path.Combine(tmp, "shot.png");
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "SeaSweep.Desktop.dll"),
                         "--frames", "10", "--screenshot", shot, "--data", data })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(entireProcessTree: true); Assert.Fail("the window did not exit: " + stderr.Result); }
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            using (var bmp = SKBitmap.Decode(shot)) Assert.Equal((360, 576), (bmp.Width, bmp.Height));
            var kept = WindowPlacement.Load(data);
            Assert.NotNull(kept);
            Assert.Equal((360, 576), (kept.Width, kept.Height));
        }
        finally
        {
            try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>The window's placement is written once it rests after a change, not at every frame of a drag, nor only at exit.</summary>
public class WindowPlacementSaverTests
{
    [Fact]
    public void ADragWritesOnceWhenTheWindowRestsAndFullScreenWritesNothing()
    {
        var written = new List<WindowPlacement>();
        var start = new WindowPlacement(100, 100, 450, 800);
        var saver = new WindowPlacementSaver(written.Add, start);
        const double frame = 1.0 / 60;
        var t = 0.0;
        void Frames(int n, int x, int y, int w, int h, bool usable = true)
        {
            for (var i = 0; i < n; i++, t += frame) saver.Observe(x, y, w, h, usable, t);
        }

        // Where it opened is already kept.
        Frames(120, 100, 100, 450, 800);
        Assert.Empty(written);
        // A drag over many frames: nothing while it moves.
        for (var i = 1; i <= 40; i++) Frames(1, 100 + i * 5, 100 + i, 450, 800);
        Assert.Empty(written);
        // It rests: written once, after the settling time.
        Frames((int)(WindowPlacementSaver.SettleSeconds * 60) - 2, 300, 140, 450, 800);
        Assert.Empty(written);
        Frames(4, 300, 140, 450, 800);
        Assert.Equal([new WindowPlacement(300, 140, 450, 800)], written);
        Frames(200, 300, 140, 450, 800);
        Assert.Single(written);
        // A resize is a change too.
        Frames(60, 300, 140, 600, 960);
        Assert.Equal(new WindowPlacement(300, 140, 600, 960), written[^1]);
        // Full screen or minimised: the last window is kept as it was.
        Frames(120, 0, 0, 1920, 1080, usable: false);
        Assert.Equal(2, written.Count);
        // Back to the same window: nothing new to write.
        Frames(120, 300, 140, 600, 960);
        Assert.Equal(2, written.Count);
        // A size no start would believe is not written.
        Frames(120, 300, 140, 40, 960);
        Assert.Equal(2, written.Count);
    }

    [Fact]
    public void AWindowOpenedWithoutAKeptPlacementIsWrittenOnceItRestsAndReadBack()
    {
        var dir = Directory.CreateTempSubdirectory("seasweep-window-").FullName;
        try
        {
            var saver = new WindowPlacementSaver(p => p.TrySave(dir));
            for (var i = 0; i < 60; i++) saver.Observe(20, 30, 450, 800, true, i / 60.0);
            Assert.Equal(new WindowPlacement(20, 30, 450, 800), WindowPlacement.Load(dir));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
