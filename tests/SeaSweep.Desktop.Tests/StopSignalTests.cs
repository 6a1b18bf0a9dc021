using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace SeaSweep.Desktop.Tests;

/// <summary>A stop signal ends the game the way closing the window does, with the embedded server still answering to the end.</summary>
public class StopSignalTests
{
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "SeaSweep.Desktop.dll");

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void TheSignalEndsTheRunWithTheRecordWrittenTheFiguresReportedAndExitZero(string signal)
    {
        Skip.If(Programs.OnPath("xvfb-run") == null, "xvfb-run is not installed (Debian package xvfb)");
        var tmp = Directory.CreateTempSubdirectory("seasweep-signal-").FullName;
        try
        {
            var data = Path.Combine(tmp, "data");
            var pidFile = Path.Combine(tmp, "pid");
            // exec keeps the shell's process id, so the pid file names the game itself.
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "echo $$ > \"$0\"; exec dotnet \"$1\" --autoplay 600 --seed 5 --data \"$2\"", pidFile, DesktopDll, data })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = new StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            var stdout = p.StandardOutput.ReadToEndAsync();
            string Err() { lock (stderr) return stderr.ToString(); }

            // Until the bot has signed in, thrown on the sea and gone to process its first hold: a run with play to keep.
            Assert.True(Polling.WaitUntil(() => p.HasExited || Err().Contains(": upcycle button"), TimeSpan.FromMinutes(3)),
                "the bot never processed a hold: " + Err());
            Assert.False(p.HasExited, "the game ended by itself: " + Err());
            Assert.Contains(": throwing", Err());
            var pid = File.ReadAllText(pidFile).Trim();
            using (var kill = Process.Start("kill", ["-" + signal, pid])) kill.WaitForExit();

            if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                using (var hard = Process.Start("kill", ["-KILL", pid])) hard.WaitForExit();
                Assert.Fail("the game did not end on SIG" + signal + ": " + Err());
            }
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {Err()}");
            Assert.Contains("stopped by SIG" + signal, Err());

            // The closing line still had the server's answers, and the record on disk agrees with them.
            var line = stdout.Result.Split('\n').Single(l => l.StartsWith("{\"autoplay_seconds\"", StringComparison.Ordinal));
            var summary = JsonDocument.Parse(line).RootElement;
            Assert.Equal(JsonValueKind.Number, summary.GetProperty("server_cycle").ValueKind);
            var record = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "user_data.json"))).RootElement;
            Assert.Equal(summary.GetProperty("server_cycle").GetInt32(), record.GetProperty("cycle").GetInt32());
            Assert.Equal(1, record.GetProperty("tutorial").GetInt32());
        }
        finally
        {
            try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        }
    }
}
