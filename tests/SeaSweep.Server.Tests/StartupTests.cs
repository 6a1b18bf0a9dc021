/*
 * Tests starting the server, both as a separate process that is expected to exit with an error and
 * as a running TestServer. The failing starts build their environment with Settings, run through
 * ServerProcess.RunUntilExitAsync, and are judged by exit status and printed output. The others
 * start a TestServer and check what startup did to the data folder, or which address the API
 * document names.
 */
using System.Net;
using SeaSweep.Server.Tests.Suites;

namespace SeaSweep.Server.Tests;

/// <summary>How the server starts and fails to start, as an operator sees it.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// Starts from the base settings, with a "data" folder below the temporary one and a new
    /// signing key, then applies the extra pairs. Assigning by key lets a pair replace a base
    /// setting of the same name.
    /// </summary>
    private static Dictionary<string, string> Settings(TempFolder data, params (string Key, string Value)[] more)
    {
        var env = ServerProcess.BaseSettings(Path.Combine(data.Path, "data"), ServerProcess.NewSigningKey(), null);
        foreach (var (key, value) in more) env[key] = value;
        return env;
    }

    /// <summary>A start that fails: exit status 1, one line a problem that names what to mend, no stack trace.</summary>
    public static TheoryData<string[], string, string[]> Failures => new()
    {
        {
            ["SeaSweep__Database__MaxPoolSize", "1", "SeaSweep__TrashLimits__MaxPerReport", "0"], "http://127.0.0.1:0",
            ["SeaSweep:Database:MaxPoolSize must be 2 to 1000", "SeaSweep:Database:WriteLanes must be at least 1", "SeaSweep:TrashLimits:MaxPerReport must be 1 or more"]
        },
        { [], "http://game-server.invalid:5080", ["--urls holds \"http://game-server.invalid:5080\": its host must be an IP address"] },
        {
            ["SeaSweep__Database__Provider", "postgres", "SeaSweep__Database__ConnectionString", "Host=127.0.0.1;Port=1;Database=seasweep;Username=u;Password=hunter2"],
            "http://127.0.0.1:0", ["could not open the PostgreSQL database seasweep on 127.0.0.1:1 (SeaSweep:Database:ConnectionString)"]
        },
        { ["SeaSweep__Database__SqliteFile", "sub"], "http://127.0.0.1:0", ["could not open the SQLite database", "(SeaSweep:Database:SqliteFile)"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AStartThatFailsSaysWhatToMendInOneLineAProblemAndExits1(string[] settings, string url, string[] lines)
    {
        using var data = new TempFolder();
        // A folder where the SQLite file should be.
        Directory.CreateDirectory(Path.Combine(data.Path, "data", "sub"));
        // The settings come as a flat list of names and values: four strings give the pairs (0, 1)
        // and (2, 3). A name without a value at the end would be dropped by the integer division,
        // so keep the list even.
        var pairs = Enumerable.Range(0, settings.Length / 2).Select(i => (settings[2 * i], settings[2 * i + 1])).ToArray();
        var (exit, output) = await ServerProcess.RunUntilExitAsync(Settings(data, pairs), url);
        Assert.True(exit == 1, $"exit {exit}: {output}");
        var problems = output.Split('\n').Where(l => l.StartsWith("SeaSweep server: ", StringComparison.Ordinal)).ToList();
        // Only the row with three expected texts describes three separate problems. The SQLite row
        // has two texts, but both are parts of one line, so the count is not simply the number of
        // texts. A new row with several problems needs this rule changed.
        Assert.Equal(lines.Length == 3 ? 3 : 1, problems.Count);
        foreach (var line in lines) Assert.Contains(problems, p => p.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", output);
        // Stack frames in .NET begin with this indented "at". The next check looks for the
        // password from the PostgreSQL row, which the message about that connection must not
        // repeat.
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("hunter2", output);
    }

    [Fact]
    public async Task AMetricsPortInUseIsNamedWithItsSetting()
    {
        using var data = new TempFolder();
        // Port 0 lets the system pick a free port, which is known only after Start, so the end
        // point is read after that. The listener stays open until the test ends, which keeps the
        // port occupied while the server tries it.
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        string endPoint = taken.LocalEndpoint.ToString()!;
        var (exit, output) = await ServerProcess.RunUntilExitAsync(Settings(data, ("SeaSweep__Metrics__Listen", endPoint)), "http://127.0.0.1:0");
        Assert.True(exit == 1, $"exit {exit}: {output}");
        Assert.Contains($"SeaSweep server: could not open the metrics listener on {endPoint} (SeaSweep:Metrics:Listen)", output);
        Assert.DoesNotContain("   at ", output);
    }

    [SkippableFact]
    public async Task AnExistingDataFolderIsMadeOwnerOnlyAtEveryStart()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix modes");
        if (OperatingSystem.IsWindows()) return;
        using var data = new TempFolder();
        File.SetUnixFileMode(data.Path, (UnixFileMode)0b111_101_101); // 0755
        // Starting and stopping is enough, since the mode is set during startup. The expected
        // result is 0700: the group and others lose the access that 0755 gave them.
        await using (await TestServer.StartAsync("sqlite", dataFolder: data.Path)) { }
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(data.Path));
    }

    [Theory]
    [InlineData("https://game.example.org")]
    [InlineData("")]
    public async Task TheApiDocumentNamesThePublicAddressNeverTheRequestsHost(string publicBaseUrl)
    {
        await using var s = await TestServer.StartAsync("sqlite", new Dictionary<string, string?> { ["SeaSweep:PublicBaseUrl"] = publicBaseUrl });
        using var request = new HttpRequestMessage(HttpMethod.Get, "/openapi/v1.json");
        // This changes only the header, not where the request is sent. With no public address
        // configured, the document must name the address the server listens on, and the list
        // comparison below allows no second entry.
        request.Headers.Host = "attacker.example";
        using var answer = await s.Http.SendAsync(request);
        using var doc = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var servers = doc.RootElement.GetProperty("servers").EnumerateArray().Select(e => e.GetProperty("url").GetString()).ToList();
        Assert.Equal([publicBaseUrl.Length > 0 ? publicBaseUrl : s.BaseUrl], servers);
    }
}
