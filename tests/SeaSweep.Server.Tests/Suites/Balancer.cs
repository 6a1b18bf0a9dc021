using System.Diagnostics;
using System.Net;
using System.Text;

namespace SeaSweep.Server.Tests.Suites;

/// <summary>
/// HAProxy (Debian's package) on a loopback port in front of server instances on loopback ports, in a
/// process of its own with its configuration in a temporary folder. Installed with apt-get when the
/// tests run as root; <see cref="Find"/> says why not otherwise.
/// </summary>
internal sealed class Balancer : IAsyncDisposable
{
    private const string Binary = "/usr/sbin/haproxy";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private static readonly SemaphoreSlim InstallGate = new(1, 1);

    private readonly Process process;
    private readonly TempFolder folder;
    private readonly StringBuilder log = new();

    private Balancer(Process process, TempFolder folder, int port)
    {
        this.process = process;
        this.folder = folder;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public string BaseUrl { get; }

    /// <summary>The haproxy binary, installed when it is missing and the tests run as root; null with the reason otherwise.</summary>
    public static async Task<(string? Path, string Why)> FindAsync()
    {
        if (!OperatingSystem.IsLinux()) return (null, "HAProxy is run from Debian's package, on Linux only");
        await InstallGate.WaitAsync();
        try
        {
            if (File.Exists(Binary)) return (Binary, "");
            if (Environment.UserName != "root") return (null, $"{Binary} is missing and the tests do not run as root to install it (apt-get install haproxy)");
            var apt = Process.Start(new ProcessStartInfo("apt-get", "install -y -q haproxy") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var output = apt.StandardOutput.ReadToEndAsync();
            string errors = await apt.StandardError.ReadToEndAsync();
            await output;
            await apt.WaitForExitAsync();
            return File.Exists(Binary) ? (Binary, "") : (null, $"apt-get install haproxy failed ({apt.ExitCode}): {errors.Trim()}");
        }
        finally
        {
            InstallGate.Release();
        }
    }

    /// <summary>
    /// Starts HAProxy on <paramref name="port"/> balancing round robin over the given loopback ports. A
    /// request that cannot connect to one instance goes to another; an instance is taken out after two
    /// failed health checks 200 ms apart and back in after two good ones. A request that reached an
    /// instance is never sent twice: a write whose instance died answers 502 and its client retries it
    /// with its request key.
    /// </summary>
    public static async Task<Balancer> StartAsync(string binary, int port, IReadOnlyList<int> instancePorts)
    {
        var folder = new TempFolder();
        var config = new StringBuilder();
        config.AppendLine("global");
        config.AppendLine("  maxconn 4096");
        config.AppendLine("defaults");
        config.AppendLine("  mode http");
        config.AppendLine("  timeout connect 2s");
        config.AppendLine("  timeout client 60s");
        config.AppendLine("  timeout server 60s");
        config.AppendLine("  retries 3");
        config.AppendLine("  option redispatch 1");
        config.AppendLine("frontend game");
        config.AppendLine($"  bind 127.0.0.1:{port}");
        config.AppendLine("  option forwardfor");
        config.AppendLine("  default_backend instances");
        config.AppendLine("backend instances");
        config.AppendLine("  balance roundrobin");
        config.AppendLine("  option httpchk GET /health");
        config.AppendLine("  default-server inter 200ms fall 2 rise 2");
        for (int i = 0; i < instancePorts.Count; i++) config.AppendLine($"  server i{i} 127.0.0.1:{instancePorts[i]} check");
        string file = Path.Combine(folder.Path, "haproxy.cfg");
        await File.WriteAllTextAsync(file, config.ToString());

        var info = new ProcessStartInfo("/usr/bin/timeout") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The same watchdog as the servers': a balancer left behind by a test host that died stops by itself.
        foreach (var arg in new[] { "--signal=KILL", "300", binary, "-db", "-f", file }) info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("haproxy did not start");
        var balancer = new Balancer(process, folder, port);
        process.OutputDataReceived += (_, e) => balancer.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => balancer.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await balancer.WaitHealthyAsync();
            return balancer;
        }
        catch
        {
            await balancer.DisposeAsync();
            throw;
        }
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (log) if (log.Length < 20_000) log.AppendLine(line);
    }

    public string Log()
    {
        lock (log) return log.ToString();
    }

    private async Task WaitHealthyAsync()
    {
        var passed = await Polling.WaitUntilHealthyOrExitedAsync(process, BaseUrl, TimeSpan.FromSeconds(2), StartTimeout);
        if (process.HasExited) throw new InvalidOperationException($"haproxy exited with {process.ExitCode}:\n{Log()}");
        if (passed) return;
        throw new TimeoutException($"haproxy did not pass a request within {StartTimeout.TotalSeconds} s:\n{Log()}");
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        folder.Dispose();
    }
}
