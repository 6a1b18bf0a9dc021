using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using SeaSweep.Server;

namespace SeaSweep.Benchmarks.Server;

/// <summary>
/// POST /trash (with and without a request key) and PUT /info next to a bare endpoint of the same server, under 64 concurrent loopback
/// clients. One invocation is a bounded burst (64 clients x 100 requests, capped at 20 s); the reported
/// time is per request, so req/s compares the three cases directly.
/// Goals: the two game calls keep at least half the bare throughput, p99 under 10 ms.
/// </summary>
[Config(typeof(Config))]
public class ServerLoadBenchmarks
{
    public const int Clients = 64;
    public const int RequestsPerClient = 100;

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithWarmupCount(2)
                .WithIterationCount(8)
                .WithInvocationCount(1)
                .WithUnrollFactor(1));
            AddColumn(new ThroughputColumn(), new LatencyColumn("p50", 0.50), new LatencyColumn("p99", 0.99));
        }
    }

    private EmbeddedServer server = null!;
    private HttpClient http = null!;
    private string folder = "";
    private (string Token, string UserNo)[] players = [];

    /// <summary>SQLite always; PostgreSQL too when SEASWEEP_TEST_PG names one.</summary>
    public static IEnumerable<string> Databases() =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("SEASWEEP_TEST_PG")) ? ["sqlite"] : ["sqlite", "postgres"];

    [ParamsSource(nameof(Databases))]
    public string Database { get; set; } = "sqlite";

    [GlobalSetup]
    public async Task SetupAsync()
    {
        (server, http, folder, _) = await LoopbackLoad.StartBenchAsync(Database, Clients);
        players = new (string, string)[Clients];
        for (int i = 0; i < Clients; i++) players[i] = await LoopbackLoad.SignInAsync(http, $"bench-{i}");
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        await LoopbackLoad.StopBenchAsync(server, http, folder);
    }

    private string Key(string method) => $"{method}|Database={Database}";

    [Benchmark(Baseline = true, OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task Bare() => LoopbackLoad.RunAsync(Key(nameof(Bare)), Clients, RequestsPerClient,
        (_, _) => new HttpRequestMessage(HttpMethod.Get, "/bench/bare"), http);

    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task PostTrash() => LoopbackLoad.RunAsync(Key(nameof(PostTrash)), Clients, RequestsPerClient, (c, i) =>
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/trash")
        {
            Content = LoopbackLoad.Json($"{{\"user_no\":\"{players[c].UserNo}\",\"today_amount\":\"{10 + i % 7}\"}}"),
        };
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + players[c].Token);
        return request;
    }, http);

    private long keys;

    /// <summary>POST /trash as the game's outbox sends it: each report with a key of its own, claimed and answered in the write's transaction.</summary>
    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task PostTrashWithKey() => LoopbackLoad.RunAsync(Key(nameof(PostTrashWithKey)), Clients, RequestsPerClient, (c, i) =>
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/trash")
        {
            Content = LoopbackLoad.Json($"{{\"user_no\":\"{players[c].UserNo}\",\"today_amount\":\"{10 + i % 7}\"}}"),
        };
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + players[c].Token);
        request.Headers.TryAddWithoutValidation("Idempotency-Key", "k" + Interlocked.Increment(ref keys));
        return request;
    }, http);

    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task PutInfo() => LoopbackLoad.RunAsync(Key(nameof(PutInfo)), Clients, RequestsPerClient, (c, i) =>
    {
        var request = new HttpRequestMessage(HttpMethod.Put, "/info")
        {
            Content = LoopbackLoad.Json($"{{\"user_no\":\"{players[c].UserNo}\",\"cycle\":\"{i * 10}\"}}"),
        };
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + players[c].Token);
        return request;
    }, http);
}
