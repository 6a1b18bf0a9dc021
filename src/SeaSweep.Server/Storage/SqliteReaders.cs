using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace SeaSweep.Server.Storage;

/// <summary>
/// Open SQLite connections kept for the hottest reads, each with its statements prepared once:
/// preparing a statement costs more than running it, and the driver prepares afresh for every new
/// command. A reader takes a connection, runs, and gives it back; a connection that failed is dropped.
/// </summary>
internal sealed class SqliteReaders(string connectionString) : IAsyncDisposable
{
    /// <summary>Kept connections; more readers than this at once open extra ones and close them after.</summary>
    public const int Kept = 64;

    internal sealed class Reader(SqliteConnection connection)
    {
        private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);
        public SqliteConnection Connection => connection;

        /// <summary>The prepared command for this text, with its parameters cleared of values.</summary>
        public SqliteCommand Command(string sql, params string[] parameters)
        {
            if (!commands.TryGetValue(sql, out var command))
            {
                command = connection.CreateCommand();
                command.CommandText = sql;
                foreach (string name in parameters) command.Parameters.Add(new SqliteParameter(name, SqliteType.Integer));
                command.Prepare();
                commands[sql] = command;
            }
            return command;
        }

        public void Dispose()
        {
            foreach (var c in commands.Values) c.Dispose();
            connection.Dispose();
        }
    }

    private readonly ConcurrentBag<Reader> idle = [];
    // Connections in the idle bag.
    private int kept;

    public Reader Rent()
    {
        if (idle.TryTake(out var reader))
        {
            Interlocked.Decrement(ref kept);
            return reader;
        }
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new Reader(connection);
    }

    public void Return(Reader reader, bool healthy)
    {
        if (healthy && Interlocked.Increment(ref kept) <= Kept)
        {
            idle.Add(reader);
            return;
        }
        if (healthy) Interlocked.Decrement(ref kept);
        reader.Dispose();
    }

    public ValueTask DisposeAsync()
    {
        while (idle.TryTake(out var reader)) reader.Dispose();
        return ValueTask.CompletedTask;
    }
}
