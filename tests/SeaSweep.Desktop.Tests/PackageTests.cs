using System.Diagnostics;
using SkiaSharp;

namespace SeaSweep.Desktop.Tests;

/// <summary>The downloadable Linux build: made by the packaging script, started with no SDK in the way, it draws its login screen.</summary>
public class PackageTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SeaSweep.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    private static (int exit, string stderr) Run(string program, IEnumerable<string> args, TimeSpan limit, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {limit}: {stderr.Result}");
        }
        return (p.ExitCode, stderr.Result + stdout.Result);
    }

    [SkippableFact]
    public void The_linux_build_starts_on_its_own_and_draws_the_login_screen()
    {
        Skip.If(!OperatingSystem.IsLinux(), "the Linux build is tried on Linux");
        Skip.If(!File.Exists("/usr/bin/xvfb-run"), "xvfb-run is not installed (Debian package xvfb)");
        var root = RepoRoot();
        var tmp = Directory.CreateTempSubdirectory("seasweep-package-").FullName;
        try
        {
            var (built, log) = Run("bash", [Path.Combine(root, "scripts", "package.sh"), "linux-x64"], TimeSpan.FromMinutes(8),
                new Dictionary<string, string> { ["SEASWEEP_DIST"] = tmp });
            Assert.True(built == 0, "package.sh failed: " + log);
            var folder = Directory.GetDirectories(tmp, "SeaSweep-*-linux-x64").Single();
            Assert.True(File.Exists(folder + ".tar.gz"), "the archive is missing");
            Assert.True(File.Exists(Path.Combine(folder, "libraylib.so")), "the window library's native file is missing");
            Assert.True(File.Exists(Path.Combine(folder, "libcoreclr.so")), "the build is not self-contained");

            var shot = Path.Combine(tmp, "login.png");
            // No dotnet on PATH for the build itself: it must start from its own folder.
            var (exit, err) = Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", Path.Combine(folder, "SeaSweep"), "--frames", "90", "--screenshot", shot, "--data", Path.Combine(tmp, "data")],
                TimeSpan.FromMinutes(3), new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["DOTNET_ROOT"] = "/nonexistent" });
            Assert.True(exit == 0, $"the packaged game exited with {exit}: {err}");
            using var bmp = SKBitmap.Decode(shot);
            Assert.NotNull(bmp);
            var colours = new HashSet<uint>();
            for (var y = 0; y < bmp.Height; y += 3)
            for (var x = 0; x < bmp.Width; x += 3)
                colours.Add((uint)bmp.GetPixel(x, y));
            Assert.True(colours.Count > 1500, $"only {colours.Count} distinct colours: not the login screen");
        }
        finally
        {
            try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        }
    }
}
