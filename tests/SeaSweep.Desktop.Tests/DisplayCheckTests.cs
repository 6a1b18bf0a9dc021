/*
 * Checks the display test that runs before any window is opened, first directly and then through
 * the real program. The direct tests pass DisplayCheck.X11Problem a display name and a delegate
 * standing for the attempt to open it, so they need no X server. The last test starts the built
 * game as a child process and looks at its exit code, its output and the data folder.
 */
using System.Diagnostics;

namespace SeaSweep.Desktop.Tests;

/// <summary>With no display the game says so in one sentence and exits with 1, before the window library can crash and before it writes anything.</summary>
public class DisplayCheckTests
{
    /// <summary>
    /// Each row holds the display name, what the opening attempt returns, and a fragment of the
    /// expected problem, where null means no problem. The blank names come with a successful
    /// attempt, so only the name itself can cause their refusal.
    /// </summary>
    public static TheoryData<string?, bool, string?> Cases => new()
    {
        { null, true, "none is set" },
        { "", true, "none is set" },
        { "  ", true, "none is set" },
        { ":99", false, "\":99\" could not be reached" },
        { ":99", true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheDisplayIsAskedForBeforeTheWindow(string? display, bool opens, string? expected)
    {
        var asked = false;
        var problem = DisplayCheck.X11Problem(display, () => { asked = true; return opens; });
        if (expected == null) Assert.Null(problem);
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(expected, problem);
            Assert.StartsWith("SeaSweep needs", problem);
        }
        // The attempt must be made exactly when there is a name to try; a blank one is refused
        // without it.
        Assert.Equal(!string.IsNullOrWhiteSpace(display), asked);
    }

    [Fact]
    public void AMissingX11LibraryIsNamed()
    {
        var problem = DisplayCheck.X11Problem(":0", () => throw new DllNotFoundException("libX11.so.6"));
        Assert.Contains("libX11.so.6", problem);
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":1987")]
    public void TheGameWithoutADisplayExitsWithOneSentence(string? display)
    {
        Skip.If(!OperatingSystem.IsLinux(), "the X11 display is Linux's");
        var dll = Path.Combine(AppContext.BaseDirectory, "SeaSweep.Desktop.dll");
        var data = Path.Combine(Path.GetTempPath(), "seasweep-nodisplay-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--frames", "1", "--data", data }) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so a developer's own display settings
        // have to be removed or replaced.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; a full pipe would block it and make the
        // wait below time out.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not stop");
        Assert.Equal(1, p.ExitCode);
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("SeaSweep needs a display", lines[0]);
        Assert.Equal("", stdout.Result);
        Assert.False(Directory.Exists(data), "the data folder was made although the game could not start");
    }
}
