using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace SeaSweep.Desktop.Tests.Faults;

/// <summary>
/// The game's window program in a process of its own under Xvfb, with the autoplay bot: a run that can
/// be killed with -9 like any program a player's machine kills. Its ledger lines say what it had earned.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    /// <summary>No run here needs longer; past it the run is killed whatever the test does.</summary>
    public static readonly TimeSpan MaxLifetime = TimeSpan.FromMinutes(4);

    private readonly Process process;
    private readonly string dataDir;
    private readonly List<string> lines = new();
    private readonly System.Text.StringBuilder stdout = new();

    private GameProcess(Process process, string dataDir)
    {
        this.process = process;
        this.dataDir = dataDir;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public static string? XvfbRun => Programs.OnPath("xvfb-run");

    public static GameProcess Start(string serverUrl, string dataDir, float autoplaySeconds, int seed)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SeaSweep.Desktop.dll");
        Assert.True(File.Exists(dll), $"the desktop build is missing at {dll}");
        var info = new ProcessStartInfo("/usr/bin/timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "--signal=KILL", ((int)MaxLifetime.TotalSeconds).ToString(CultureInfo.InvariantCulture),
            XvfbRun!, "-a", "-s", "-screen 0 1280x1024x24", "dotnet", dll,
            "--server", serverUrl, "--data", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--autoplay", autoplaySeconds.ToString(CultureInfo.InvariantCulture),
        }) info.ArgumentList.Add(a);
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("the game did not start"), dataDir);
    }

    public IReadOnlyList<string> Lines()
    {
        lock (lines) return lines.ToArray();
    }

    /// <summary>The record the run last said it had on the sea, or null before it got there.</summary>
    public (long cycle, long trash, long cushions, long ads)? LastLedger() => Ledgers().LastOrDefault();

    public (long cycle, long trash, long cushions, long ads)? FirstLedger() => Ledgers().FirstOrDefault();

    private IEnumerable<(long, long, long, long)?> Ledgers() =>
        Lines().Select(l => LedgerLine().Match(l)).Where(m => m.Success)
            .Select(m => ((long, long, long, long)?)(long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));

    public int LedgerCount => Lines().Count(l => LedgerLine().IsMatch(l));

    [GeneratedRegex(@"^autoplay ledger: cycle (\d+), trash (\d+), cushions (\d+), ads (\d+)$")]
    private static partial Regex LedgerLine();

    /// <summary>Waits (polling the run's output) until the condition holds; false if the run ended or the time ran out.</summary>
    public bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited || clock.Elapsed > limit) return condition();
            process.WaitForExit(20);
        }
        return true;
    }

    /// <summary>
    /// SIGKILL to the game itself, then to what started it (the virtual display too): no shutdown, no
    /// last write. The game is found by its own command line (its data folder is this run's): killing
    /// only the wrapper scripts can leave it playing on as an orphan.
    /// </summary>
    public void KillNine()
    {
        foreach (var pid in GamePids()) Kill(pid);
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        // The exit, not the end of the output: a killed child may leave the pipes open a moment longer.
        process.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.Empty(GamePids());
    }

    private List<int> GamePids()
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            string command;
            try { command = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' '); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (command.Contains("SeaSweep.Desktop.dll", StringComparison.Ordinal) && command.Contains(dataDir, StringComparison.Ordinal)
                && !command.Contains("xvfb-run", StringComparison.Ordinal) && !command.Contains("timeout", StringComparison.Ordinal))
                found.Add(pid);
        }
        return found;
    }

    private static void Kill(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            p.Kill();
            p.WaitForExit(TimeSpan.FromSeconds(30));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    /// <summary>Waits for the run to end on its own; its exit code and closing line.</summary>
    public (int exit, string stdout) Finish(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            KillNine();
            throw new TimeoutException($"the game did not finish within {limit}:\n{string.Join('\n', Lines().TakeLast(30))}");
        }
        // Its output to the end (bounded: a stray child could hold the pipes).
        process.WaitForExit(TimeSpan.FromSeconds(30));
        lock (stdout) return (process.ExitCode, stdout.ToString());
    }

    public void Dispose()
    {
        try { KillNine(); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
