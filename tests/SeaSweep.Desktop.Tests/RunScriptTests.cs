using System.Diagnostics;

namespace SeaSweep.Desktop.Tests;

/// <summary>
/// ./run.sh builds the game only when something under src/ changed since its last build. The real
/// script runs in a copy of the repository's layout with a stand-in dotnet on PATH that notes
/// each call, so the test sees exactly when a build happens.
/// </summary>
public sealed class RunScriptTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("seasweep-runsh-").FullName;
    private string Calls => Path.Combine(root, "calls.txt");
    private string Source => Path.Combine(root, "src", "SeaSweep.Game", "Thing.cs");

    public RunScriptTests()
    {
        var repo = PackageTests.RepoRoot();
        Directory.CreateDirectory(Path.Combine(root, "scripts"));
        File.Copy(Path.Combine(repo, "run.sh"), Path.Combine(root, "run.sh"));
        File.Copy(Path.Combine(repo, "scripts", "need.sh"), Path.Combine(root, "scripts", "need.sh"));
        foreach (var settings in BuildSettings) File.Copy(Path.Combine(repo, settings), Path.Combine(root, settings));
        Directory.CreateDirectory(Path.GetDirectoryName(Source)!);
        File.WriteAllText(Source, "class Thing {}");
        Directory.CreateDirectory(Path.Combine(root, "src", "SeaSweep.Game", "obj"));
        var fake = Path.Combine(root, "fakebin");
        Directory.CreateDirectory(fake);
        // "build" makes the program the script then starts; a start notes its arguments.
        File.WriteAllText(Path.Combine(fake, "dotnet"),
            "#!/bin/sh\n" +
            $"echo \"$*\" >> '{Calls}'\n" +
            "if [ \"$1\" = build ]; then mkdir -p src/SeaSweep.Desktop/bin/Release/net10.0 && touch src/SeaSweep.Desktop/bin/Release/net10.0/SeaSweep.Desktop.dll; fi\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(fake, "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        searchPath = fake + ":" + Environment.GetEnvironmentVariable("PATH");
    }

    private readonly string searchPath;

    /// <summary>The files beside src/ that change what a build makes: the settings, the package versions, the editor's rules.</summary>
    private static readonly string[] BuildSettings = ["Directory.Build.props", "Directory.Packages.props", ".editorconfig"];

    /// <summary>Runs ./run.sh --help and says whether it built first.</summary>
    private bool RunBuilt()
    {
        if (File.Exists(Calls)) File.Delete(Calls);
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(root, "run.sh"));
        psi.ArgumentList.Add("--help");
        psi.Environment["PATH"] = searchPath;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "run.sh did not finish");
        Assert.True(p.ExitCode == 0, "run.sh failed: " + err.Result);
        var calls = File.ReadAllLines(Calls);
        Assert.EndsWith("SeaSweep.Desktop.dll --help", calls[^1]);   // the game itself always starts, with the options
        return calls.Any(c => c.StartsWith("build ", StringComparison.Ordinal));
    }

    /// <summary>Makes the path just newer than the last build's stamp (whose time is that build's start), and no newer.</summary>
    private void Later(string path)
    {
        var after = File.GetLastWriteTimeUtc(Path.Combine(root, "src", "SeaSweep.Desktop", "bin", "Release", "run.sh-built")).AddMilliseconds(1);
        if (Directory.Exists(path)) Directory.SetLastWriteTimeUtc(path, after);
        else File.SetLastWriteTimeUtc(path, after);
    }

    [SkippableFact]
    public void ItBuildsOnlyWhenASourceChanged()
    {
        Skip.If(OperatingSystem.IsWindows(), "run.sh is a shell script");
        Assert.True(RunBuilt(), "the first start must build");
        Assert.False(RunBuilt(), "nothing changed, yet it built");

        Later(Source);
        Assert.True(RunBuilt(), "a changed source file was not built");
        Assert.False(RunBuilt(), "built twice for one change");

        // The build's own output does not count.
        var generated = Path.Combine(root, "src", "SeaSweep.Game", "obj", "generated.cs");
        File.WriteAllText(generated, "");
        Later(generated);
        Assert.False(RunBuilt(), "a file under obj/ made it build");

        // A removed file changes its folder.
        File.Delete(Source);
        Later(Path.GetDirectoryName(Source)!);
        Assert.True(RunBuilt(), "a removed source file was not noticed");

        foreach (var settings in BuildSettings)
        {
            Later(Path.Combine(root, settings));
            Assert.True(RunBuilt(), $"a changed {settings} was not built");
        }

        // A banned-API list lies under src/ and counts like a source.
        var banned = Path.Combine(root, "src", "BannedSymbols.Game.txt");
        File.WriteAllText(banned, "");
        Later(banned);
        Assert.True(RunBuilt(), "a changed banned-API list was not built");

        // A program that is gone is built again, whatever the stamp says.
        File.Delete(Path.Combine(root, "src", "SeaSweep.Desktop", "bin", "Release", "net10.0", "SeaSweep.Desktop.dll"));
        Assert.True(RunBuilt(), "a missing program was not built");
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
