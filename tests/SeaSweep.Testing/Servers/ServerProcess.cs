using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Security.Cryptography;

namespace SeaSweep.Testing;

/// <summary>
/// The standalone server (SeaSweep.Server.dll) in a process of its own on a loopback port, configured
/// through SeaSweep__... environment variables the way an operator would. Killing it is a real kill -9.
/// The in-process form is <see cref="TestServer"/>; both relax the same limits.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private const int LogTail = 40;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    /// <summary>No suite needs a server for longer; past it the watchdog kills it whatever happened to the tests.</summary>
    private static readonly TimeSpan MaxLifetime = TimeSpan.FromMinutes(5);

    private readonly Process process;
    private readonly Queue<string> tail = new();

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public int Port { get; }
    public string BaseUrl { get; }
    public bool HasExited => process.HasExited;

    /// <summary>A fresh base64 signing key of 32 bytes, as an operator would put in SeaSweep__Auth__SigningKey.</summary>
    public static string NewSigningKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    /// <summary>Settings every suite uses: the development sign-in on, quiet logs, sign-in limits out of the way.</summary>
    public static Dictionary<string, string> BaseSettings(string dataFolder, string signingKey, string? postgres)
    {
        var env = new Dictionary<string, string>
        {
            ["SeaSweep__DataFolder"] = dataFolder,
            ["SeaSweep__AppVersion"] = "1.0.2",
            ["SeaSweep__DevIdentity__Enabled"] = "true",
            ["SeaSweep__Auth__SigningKey"] = signingKey,
            ["SeaSweep__Database__Provider"] = postgres is null ? "sqlite" : "postgres",
            ["SeaSweep__Database__ConnectionString"] = postgres ?? "",
            ["Logging__LogLevel__Default"] = "Warning",
            ["Logging__LogLevel__Microsoft.AspNetCore"] = "Warning",
            ["DOTNET_ENVIRONMENT"] = "Production",
            ["ASPNETCORE_ENVIRONMENT"] = "Production",
        };
        // The load suites send far more trash a player than a person could: the limits' own tests set them.
        foreach (var (key, value) in TestServer.RelaxedLimits) env[EnvironmentName(key)] = value;
        env["SeaSweep__RateLimits__SignInPermits"] = "100000";
        env["SeaSweep__RateLimits__NicknameCheckPermits"] = "100000";
        return env;
    }

    /// <summary>A configuration key as an environment variable: "SeaSweep:Auth:SigningKey" is SeaSweep__Auth__SigningKey.</summary>
    public static string EnvironmentName(string configurationKey) => configurationKey.Replace(":", "__", StringComparison.Ordinal);

    /// <summary>
    /// Starts the server on a free loopback port (or on <paramref name="port"/>, as a restarted instance
    /// behind a balancer must) and waits until GET /health answers 200.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> environment, int? port = null)
    {
        string dll = FindServerDll();
        for (int attempt = 1; ; attempt++)
        {
            int listen = port ?? FreeLoopbackPort();
            var server = Launch(dll, listen, environment);
            try
            {
                await server.WaitHealthyAsync();
                return server;
            }
            catch (Exception) when (attempt < 3 && port is null && server.HasExited && server.Tail().Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
                // Another process took the port between the probe and the bind: try another.
                await server.DisposeAsync();
            }
            catch
            {
                await server.DisposeAsync();
                throw;
            }
        }
    }

    /// <summary>
    /// Runs the server on <paramref name="url"/> until it exits by itself (a start that fails): its exit
    /// status and everything it wrote. A server that is still running after a minute is killed.
    /// </summary>
    public static async Task<(int ExitCode, string Output)> RunUntilExitAsync(IReadOnlyDictionary<string, string> environment, string url)
    {
        await using var server = Launch(FindServerDll(), 0, environment, url);
        using var timeout = new CancellationTokenSource(StartTimeout);
        await server.process.WaitForExitAsync(timeout.Token);
        server.process.WaitForExit(); // the output's last lines
        lock (server.tail) return (server.process.ExitCode, string.Join("\n", server.tail));
    }

    private static ServerProcess Launch(string dll, int port, IReadOnlyDictionary<string, string> environment, string? url = null)
    {
        // Under coreutils' timeout where there is one: a server left behind by a test host that died stops by itself.
        string? watchdog = OperatingSystem.IsWindows() ? null : Programs.OnPath("timeout");
        var info = new ProcessStartInfo(watchdog ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        if (watchdog is not null)
        {
            info.ArgumentList.Add("--signal=KILL");
            info.ArgumentList.Add(((int)MaxLifetime.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture));
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(url ?? $"http://127.0.0.1:{port}");
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("SeaSweep__", StringComparison.Ordinal) || k == "ASPNETCORE_URLS").ToList())
            info.Environment.Remove(key);
        foreach (var (key, value) in environment) info.Environment[key] = value;

        var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var server = new ServerProcess(process, port);
        process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (tail)
        {
            tail.Enqueue(line);
            while (tail.Count > LogTail) tail.Dequeue();
        }
    }

    /// <summary>The last lines the server wrote, for failure messages.</summary>
    public string Tail()
    {
        lock (tail) return string.Join('\n', tail);
    }

    private async Task WaitHealthyAsync()
    {
        var answered = await Polling.WaitUntilHealthyOrExitedAsync(process, BaseUrl, TimeSpan.FromSeconds(5), StartTimeout);
        if (process.HasExited)
        {
            await process.WaitForExitAsync();
            throw new InvalidOperationException($"the server exited with {process.ExitCode} before it was healthy:\n{Tail()}");
        }
        if (answered) return;
        throw new TimeoutException($"the server was not healthy within {StartTimeout.TotalSeconds} s:\n{Tail()}");
    }

    /// <summary>SIGKILL: no shutdown hooks, no flushing, exactly what a crash or kill -9 leaves.</summary>
    public async Task KillAsync()
    {
        // The whole tree: the watchdog and the server under it, each with SIGKILL.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        try { await KillAsync(); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    public static int FreeLoopbackPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// The server's own build output of the same configuration as these tests (the solution build makes it);
    /// failing that, the copy next to the test assembly, which carries its own deps and runtime config.
    /// </summary>
    private static string FindServerDll()
    {
        string configuration = typeof(ServerProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Name;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "SeaSweep.slnx"))) continue;
            string built = Path.Combine(dir.FullName, "src", "SeaSweep.Server", "bin", configuration, framework, "SeaSweep.Server.dll");
            if (File.Exists(built) && File.Exists(Path.ChangeExtension(built, ".runtimeconfig.json"))) return built;
            break;
        }
        string copy = Path.Combine(AppContext.BaseDirectory, "SeaSweep.Server.dll");
        if (File.Exists(copy) && File.Exists(Path.ChangeExtension(copy, ".runtimeconfig.json"))) return copy;
        throw new FileNotFoundException("SeaSweep.Server.dll not found; build the solution first (dotnet build SeaSweep.slnx)");
    }
}
