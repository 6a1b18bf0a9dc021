using Npgsql;

namespace SeaSweep.Desktop.Tests.Faults;

/// <summary>
/// Where a suite's standalone server keeps its data: a temporary folder (the SQLite file, the key files)
/// and, for PostgreSQL, a fresh schema in the database named by SEASWEEP_TEST_PG, dropped afterwards.
/// </summary>
public sealed class SuiteStore : IAsyncDisposable
{
    private readonly PostgresSchema? schema;

    private SuiteStore(PostgresSchema? schema)
    {
        this.schema = schema;
        Folder = Directory.CreateTempSubdirectory("seasweep-faults-").FullName;
    }

    public string Folder { get; }

    /// <summary>The connection string of the fresh schema, or null on SQLite.</summary>
    public string? Postgres(int maxPoolSize) => schema is null ? null
        : new NpgsqlConnectionStringBuilder(schema.ConnectionString) { MaxPoolSize = maxPoolSize }.ToString();

    /// <summary>
    /// Holds a lock on the players' and the daily amounts' tables from a connection of the test's own until disposed: every
    /// request that reads or writes a player waits, as behind a stalled database.
    /// </summary>
    public IDisposable StallPlayers()
    {
        Assert.NotNull(schema);
        var c = new NpgsqlConnection(Postgres(1));
        c.Open();
        var t = c.BeginTransaction();
        using (var cmd = new NpgsqlCommand("LOCK TABLE players, daily_amounts IN ACCESS EXCLUSIVE MODE", c, t)) cmd.ExecuteNonQuery();
        return new Stall(c, t);
    }

    private sealed class Stall(NpgsqlConnection connection, NpgsqlTransaction transaction) : IDisposable
    {
        public void Dispose()
        {
            transaction.Rollback();
            connection.Dispose();
        }
    }

    public static async Task<SuiteStore> CreateAsync(string backend) => new(await PostgresSchema.CreateIfAsync(backend));

    public async ValueTask DisposeAsync()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (schema is not null) await schema.DisposeAsync();
    }
}
