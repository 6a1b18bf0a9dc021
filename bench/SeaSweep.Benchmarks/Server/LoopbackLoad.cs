/*
 * Gives the server benchmarks a server of their own, signed-in players, a concurrent request load
 * and the report columns that show its results. A benchmark class calls StartBenchAsync in its
 * setup, may sign players in, and hands what it got back to StopBenchAsync in its cleanup.
 * RunAsync stores each request's latency in the static Latencies under a case name, and
 * LatencyColumn later reads it from there through Percentile. That works only because the
 * benchmarks run in the host's own process, and only if the name given to RunAsync equals what
 * LoadCase.Key builds. ThroughputColumn needs none of this and uses the measured mean.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using SeaSweep.Server;

namespace SeaSweep.Benchmarks.Server;

/// <summary>
/// A bounded loopback load: a fixed number of concurrent clients, each sending a fixed number of
/// requests, with a hard time cap. Latencies of every request are kept per benchmark case.
/// </summary>
internal static class LoopbackLoad
{
    /// <summary>
    /// Case name to latencies in ms, one array per client for each RunAsync call. Repeated calls
    /// with the same name add to the same bag, so the percentiles cover all of them together.
    /// </summary>
    public static readonly ConcurrentDictionary<string, ConcurrentBag<double[]>> Latencies = new();

    /// <summary>
    /// Checked before each request is sent, so a request already under way at the deadline still
    /// runs to its end.
    /// </summary>
    public static readonly TimeSpan TimeCap = TimeSpan.FromSeconds(20);

    /// <summary>A server of its own for one benchmark class: a fresh data folder, and a fresh schema on PostgreSQL.</summary>
    public static async Task<(EmbeddedServer server, HttpClient http, string folder, string? postgres)> StartBenchAsync(string database, int clients)
    {
        // The random part of the name keeps runs apart, so each one starts with an empty data
        // folder.
        var folder = Path.Combine(Path.GetTempPath(), "seasweep-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? pg = database == "postgres" ? await BenchPostgres.FreshSchemaAsync() : null;
        var server = await StartServerAsync(folder, pg);
        return (server, Client(server.BaseUrl, clients), folder, pg);
    }

    /// <summary>Stops what <see cref="StartBenchAsync"/> started and removes its folder and schemas.</summary>
    public static async Task StopBenchAsync(EmbeddedServer server, HttpClient http, string folder)
    {
        // The order matters: the client goes first, then the server, then SQLite's pooled
        // connections, which can keep the database file open after the server has stopped. Only
        // then can the folder be deleted on systems that refuse to remove open files.
        http.Dispose();
        await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        await BenchPostgres.DropSchemasAsync();
    }

    /// <summary>
    /// A null connection string leaves PostgreSQL unset, and the SQLite cases then find their
    /// database in the data folder.
    /// </summary>
    public static async Task<EmbeddedServer> StartServerAsync(string dataFolder, string? postgres) =>
        await ServerHost.StartAsync(new ServerSettings
        {
            DataFolder = dataFolder,
            PostgresConnectionString = postgres,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Error,
            // The load reports far more trash a player than a person could: the limits are the tests' business.
            Configuration = new Dictionary<string, string?>
            {
                ["SeaSweep:RateLimits:SignInPermits"] = "100000",
                ["SeaSweep:TrashLimits:MaxPerReport"] = "2147483647",
                ["SeaSweep:TrashLimits:MaxPerMinute"] = "2147483647",
            },
            // The comparison point: routing, Kestrel and JSON, no token and no database.
            MapExtraEndpoints = app => app.MapGet("/bench/bare", () => Results.Ok(new { status = 200 })),
        });

    /// <summary>
    /// The connection limit should match the number of concurrent clients; with fewer, requests
    /// would queue inside the client and that wait would count as latency.
    /// </summary>
    public static HttpClient Client(string baseUrl, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = new Uri(baseUrl),
        };

    /// <summary>
    /// Takes three calls: the development identity endpoint gives an id token, the login exchanges
    /// it for the server's access token, and /info read with that token gives the user number. The
    /// two GET requests from here on check no status, so a refusal shows up as a missing JSON
    /// property.
    /// </summary>
    public static async Task<(string Token, string UserNo)> SignInAsync(HttpClient http, string playerId)
    {
        var idToken = await PostJsonAsync(http, "/dev/identity/token", null, $"{{\"player_id\":\"{playerId}\",\"name\":\"{playerId}\"}}");
        string id = idToken.GetProperty("id_token").GetString()!;
        using var login = new HttpRequestMessage(HttpMethod.Get, "/google/login") { Content = Json($"{{\"access_token\":\"{id}\"}}") };
        using var response = await http.SendAsync(login);
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        string token = body.GetProperty("access_token").GetString()!;
        using var info = new HttpRequestMessage(HttpMethod.Get, "/info");
        info.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var infoResponse = await http.SendAsync(info);
        var record = JsonDocument.Parse(await infoResponse.Content.ReadAsStringAsync()).RootElement;
        return (token, record.GetProperty("userinfo").GetProperty("user_no").GetString()!);
    }

    /// <summary>
    /// Throws on a non-success status. Clone makes the returned element independent of the
    /// JsonDocument it was parsed from.
    /// </summary>
    private static async Task<JsonElement> PostJsonAsync(HttpClient http, string path, string? token, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = Json(json) };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Builds new content on each call, because disposing a request message disposes its content as
    /// well.
    /// </summary>
    public static ByteArrayContent Json(string json)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    /// <summary>Runs the clients to completion (or the time cap) and records each request's latency in ms.</summary>
    public static async Task RunAsync(string caseName, int clients, int requestsPerClient, Func<int, int, HttpRequestMessage> makeRequest, HttpClient http)
    {
        // Stopwatch ticks differ in length between machines, so the cap is converted with
        // Frequency before it is added to the timestamp.
        var deadline = Stopwatch.GetTimestamp() + (long)(TimeCap.TotalSeconds * Stopwatch.Frequency);
        var all = new double[clients][];
        // Each client is a loop that sends its next request only after the previous reply, so at
        // most one request per client is in flight. makeRequest is called from several threads at
        // once, must be thread-safe, and must return a new message each time, since a message can
        // be sent only once.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = new double[requestsPerClient];
            int done = 0;
            for (; done < requestsPerClient && Stopwatch.GetTimestamp() < deadline; done++)
            {
                using var request = makeRequest(c, done);
                long start = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request);
                // The body is read in full before the clock stops, so the latency covers the whole
                // reply and not only its headers.
                await response.Content.LoadIntoBufferAsync();
                mine[done] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // One failed request fails its client and with it the whole run. The latencies are
                // then not stored, as that happens only after all clients have finished.
                if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{caseName}: HTTP {(int)response.StatusCode}");
            }
            // Cuts off the slots the deadline left unused; their zeros would otherwise pull the
            // percentiles down. Each client writes only its own slot of the outer array, so no
            // lock is needed.
            all[c] = mine[..done];
        })));
        var bag = Latencies.GetOrAdd(caseName, _ => []);
        foreach (var a in all) bag.Add(a);
    }

    /// <summary>
    /// Nearest-rank percentile, with p above 0 and at most 1. With five latencies, p = 0.5 gives
    /// ceil(2.5) - 1 = index 2, the middle one, and p = 0.99 gives ceil(4.95) - 1 = index 4, the
    /// largest. NaN means nothing was recorded under that name.
    /// </summary>
    public static double Percentile(string caseName, double p)
    {
        if (!Latencies.TryGetValue(caseName, out var bag)) return double.NaN;
        var sorted = bag.SelectMany(a => a).Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}

/// <summary>Per-request latency percentiles of a load case (benchmarks run in-process, so the host sees them).</summary>
internal sealed class LatencyColumn(string name, double percentile) : IColumn
{
    public string Id => "latency-" + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"{percentile * 100:0}th percentile of single request latency under load (ms)";
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A case that never went through RunAsync has no entry under its key and shows "-".
        string key = LoadCase.Key(benchmarkCase);
        double v = LoopbackLoad.Percentile(key, percentile);
        return double.IsNaN(v) ? "-" : v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ms";
    }
}

/// <summary>Requests per second from the measured mean time of one request.</summary>
internal sealed class ThroughputColumn : IColumn
{
    public string Id => "throughput";
    public string ColumnName => "req/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 1;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "requests per second (1 / mean time per request, all clients together)";
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        // A case without results, such as one that failed, has no statistics to read.
        if (report?.ResultStatistics is not { } stats) return "-";
        // Mean is in nanoseconds per operation, so 50,000 ns becomes 20,000 requests a second. The
        // benchmark must declare its requests as OperationsPerInvoke, or this would count whole
        // bursts.
        return (1e9 / stats.Mean).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Builds names such as "PostTrash|Database=sqlite". ServerLoadBenchmarks.Key writes the same form
/// by hand, so a change to either, or a further parameter there, must be made in both.
/// </summary>
internal static class LoadCase
{
    public static string Key(BenchmarkCase c) =>
        c.Descriptor.WorkloadMethod.Name + "|" + string.Join(",", c.Parameters.Items.Select(p => $"{p.Name}={p.Value}"));
}
