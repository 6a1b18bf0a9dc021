using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace SeaSweep.Server.Tests;

/// <summary>
/// A PostgreSQL cluster of the test's own (initdb into a temporary folder, a free loopback port),
/// which the test may stop and restart; it is removed afterwards. The shared cluster that other
/// tests use is never touched. As root the cluster runs as the postgres user. Skips when Debian's
/// PostgreSQL binaries are missing.
/// </summary>
internal sealed class PrivatePostgres : IAsyncDisposable
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(90);

    private readonly string bin;
    private readonly string folder;
    private readonly bool asPostgresUser;

    private PrivatePostgres(string bin, string folder, int port, bool asPostgresUser)
    {
        this.bin = bin;
        this.folder = folder;
        this.asPostgresUser = asPostgresUser;
        Port = port;
    }

    public int Port { get; }

    private string Data => Path.Combine(folder, "data");

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Timeout=5";

    public static async Task<PrivatePostgres> StartAsync()
    {
        string? bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
                .FirstOrDefault()
            : null;
        Skip.If(bin is null, "PostgreSQL's binaries (initdb, pg_ctl under /usr/lib/postgresql/*/bin) are missing: database fault cases skipped");

        bool root = Environment.UserName == "root";
        string folder = Path.Combine(Path.GetTempPath(), "seasweep-pgfault-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var cluster = new PrivatePostgres(bin!, folder, FreePort(), root);
        try
        {
            // PostgreSQL refuses to run as root: the folder goes to its own user.
            if (root) await RunAsync("chown", ["postgres:postgres", folder], asPostgres: false);
            await cluster.RunPgAsync("initdb", "-D", cluster.Data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync");
            await cluster.StartAgainAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts the stopped cluster and waits until it takes connections.</summary>
    public Task StartAgainAsync() => RunPgAsync("pg_ctl", "-D", Data, "-l", Path.Combine(folder, "log"), "-w", "-t", "60",
        "-o", $"-p {Port} -c listen_addresses=127.0.0.1 -k {folder} -c fsync=off", "start");

    /// <summary>Stops it as an operator would for maintenance: sessions end at once (57P01), nothing is lost.</summary>
    public Task StopAsync() => RunPgAsync("pg_ctl", "-D", Data, "-m", "fast", "-w", "-t", "60", "stop");

    /// <summary>A restart, as a deployment or a failover does.</summary>
    public Task RestartAsync() => RunPgAsync("pg_ctl", "-D", Data, "-m", "fast", "-w", "-t", "60", "restart");

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (File.Exists(Path.Combine(Data, "postmaster.pid"))) await RunPgAsync("pg_ctl", "-D", Data, "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException) { }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private Task RunPgAsync(string tool, params string[] args) => RunAsync(Path.Combine(bin, tool), args, asPostgresUser);

    private static async Task RunAsync(string program, string[] args, bool asPostgres)
    {
        var info = new ProcessStartInfo(asPostgres ? "runuser" : program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (asPostgres)
        {
            foreach (string a in new[] { "-u", "postgres", "--", program }) info.ArgumentList.Add(a);
        }
        foreach (string a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        // The server pg_ctl starts writes to its log file, not to these pipes, so they end with pg_ctl.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(CommandTimeout);
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited with {process.ExitCode}: {await output} {await errors}");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
