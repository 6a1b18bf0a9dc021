/*
 * Measures the top-50 ranking twice, once over HTTP with a signed-in player and once straight on
 * the repository, against a table seeded with many players. Setup starts the server first, because
 * the seeding writes through a second connection into the tables of that server's database.
 * BenchPostgres supplies a separate schema for each PostgreSQL run and remembers its name until
 * the shared cleanup drops it.
 */
using BenchmarkDotNet.Attributes;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using SeaSweep.Server;
using SeaSweep.Server.Core;
using SeaSweep.Server.Storage;

namespace SeaSweep.Benchmarks.Server;

/// <summary>GET /trash/ranking (top 50) over loopback with 100,000 players holding amounts. Goal: under 5 ms.</summary>
[Config(typeof(InProcessConfig))]
public class RankingBenchmarks
{
    /// <summary>
    /// Number of seeded rows; the player who signs in during setup comes on top of them.
    /// </summary>
    public const int Players = 100_000;

    private EmbeddedServer server = null!;
    private HttpClient http = null!;
    private string folder = "";
    private string token = "";
    /// <summary>
    /// Taken from the running server's own services, so it reads the same database the HTTP case
    /// does.
    /// </summary>
    private IGameRepository repo = null!;

    public static IEnumerable<string> Databases() => ServerLoadBenchmarks.Databases();

    [ParamsSource(nameof(Databases))]
    public string Database { get; set; } = "sqlite";

    [GlobalSetup]
    public async Task SetupAsync()
    {
        (server, http, folder, var pg) = await LoopbackLoad.StartBenchAsync(Database, 4);
        token = (await LoopbackLoad.SignInAsync(http, "ranker")).Token;
        repo = server.Services.GetRequiredService<IGameRepository>();

        // Seed straight into the tables in one transaction; signing in 100,000 players one by one adds nothing here.
        await using System.Data.Common.DbConnection c = pg is null
            ? new SqliteConnection($"Data Source={Path.Combine(folder, "seasweep.db")}")
            : new NpgsqlConnection(pg);
        await c.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // The fixed seed gives the same amounts on every run, which keeps results comparable. Next
        // excludes its upper bound, so totals run from 1 to 4,999,999.
        var random = new Random(42);
        var rows = Enumerable.Range(0, Players).Select(i => new { nickname = $"p{i:D6}", total = (long)random.Next(1, 5_000_000) });
        // Dapper runs the insert once for each element of the chunk. The rows are generated lazily
        // from the random source, so they must be enumerated only once.
        foreach (var chunk in rows.Chunk(1000))
            await c.ExecuteAsync(
                "INSERT INTO players (nickname, total_amount, start_date, connection_date, unconnection_date) VALUES (@nickname, @total, 0, 0, 0)",
                chunk, tx);
        await tx.CommitAsync();
        // Refreshes the planner's statistics, which would otherwise not reflect the bulk insert.
        // The command type is spelled out because Dapper can take a single word without spaces for
        // a stored procedure's name.
        await c.ExecuteAsync(pg is null ? "ANALYZE" : "ANALYZE players", commandType: System.Data.CommandType.Text);
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        await LoopbackLoad.StopBenchAsync(server, http, folder);
    }

    [Benchmark]
    public async Task<int> RankingOverHttp()
    {
        // The count travels as a string in a JSON body, even though this is a GET.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/trash/ranking") { Content = LoopbackLoad.Json("{\"top\":\"50\"}") };
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadAsByteArrayAsync()).Length;
    }

    /// <summary>
    /// Leaves out HTTP and the JSON reply, so comparing it with the case above shows what they
    /// cost.
    /// </summary>
    [Benchmark]
    public async Task<int> RankingQueryOnly() => (await repo.GetRankingAsync(50)).Count;
}

/// <summary>Fresh schemas in the PostgreSQL named by SEASWEEP_TEST_PG for the PostgreSQL cases.</summary>
internal static class BenchPostgres
{
    /// <summary>
    /// Schemas created but not yet dropped; every access holds the lock on the list itself.
    /// </summary>
    private static readonly List<string> Schemas = [];

    /// <summary>
    /// Needs SEASWEEP_TEST_PG to be set; Databases offers "postgres" only when it is. The returned
    /// connection string has the new schema as its search path, so unqualified table names resolve
    /// there.
    /// </summary>
    public static async Task<string> FreshSchemaAsync()
    {
        string baseConnection = Environment.GetEnvironmentVariable("SEASWEEP_TEST_PG")!;
        string name = "bench_" + Guid.NewGuid().ToString("N");
        await using var c = new NpgsqlConnection(baseConnection);
        await c.OpenAsync();
        await c.ExecuteAsync($"CREATE SCHEMA \"{name}\"");
        lock (Schemas) Schemas.Add(name);
        return new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = name }.ToString();
    }

    public static async Task DropSchemasAsync()
    {
        string? baseConnection = Environment.GetEnvironmentVariable("SEASWEEP_TEST_PG");
        string[] names;
        // Copying and clearing under one lock means each name is taken by one caller only, and a
        // call with nothing to drop returns early.
        lock (Schemas) { names = [.. Schemas]; Schemas.Clear(); }
        if (names.Length == 0 || baseConnection is null) return;
        // Closes idle pooled connections that still point at the schemas. CASCADE then removes the
        // tables along with each schema.
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(baseConnection);
        await c.OpenAsync();
        foreach (var n in names) await c.ExecuteAsync($"DROP SCHEMA IF EXISTS \"{n}\" CASCADE");
    }
}
