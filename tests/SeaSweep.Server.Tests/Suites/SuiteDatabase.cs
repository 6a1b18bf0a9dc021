using Npgsql;

namespace SeaSweep.Server.Tests.Suites;

/// <summary>
/// Where a suite's server keeps its data: a temporary folder (the SQLite file, the key files) and, for
/// PostgreSQL, a fresh schema that is dropped afterwards. Skips the PostgreSQL case when SEASWEEP_TEST_PG is unset.
/// </summary>
internal sealed class SuiteDatabase : IAsyncDisposable
{
    /// <summary>Per server process: several instances plus other test runs must fit the cluster's 100 connections.</summary>
    public const int PoolSizePerInstance = 20;

    private readonly PostgresSchema? schema;

    private SuiteDatabase(PostgresSchema? schema)
    {
        this.schema = schema;
        Folder = new TempFolder();
    }

    public TempFolder Folder { get; }
    public string? PostgresConnectionString =>
        schema is null ? null : new NpgsqlConnectionStringBuilder(schema.ConnectionString) { MaxPoolSize = PoolSizePerInstance }.ToString();

    public static async Task<SuiteDatabase> CreateAsync(string backend) => new(await PostgresSchema.CreateIfAsync(backend));

    public async ValueTask DisposeAsync()
    {
        Folder.Dispose();
        if (schema is not null) await schema.DisposeAsync();
    }
}
