using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using SeaSweep.Server.Core;

namespace SeaSweep.Server.Storage;

/// <summary>What differs between the two databases; all SQL text of the queries is shared.</summary>
internal abstract class SqlDialect : IAsyncDisposable
{
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    public abstract string Name { get; }

    /// <summary>Group-commit writers (see WriteBatcher), each holding one connection.</summary>
    public abstract int WriteLanes { get; }

    /// <summary>The most connections this instance opens at once; 0 when the driver does not bound it.</summary>
    public virtual int PoolLimit => 0;

    /// <summary>Column type of an auto-numbered primary key.</summary>
    public abstract string IdentityKey { get; }

    public abstract DbConnection CreateConnection();

    public abstract bool IsUniqueViolation(Exception e);

    /// <summary>
    /// No connection within the bounded wait, the database refuses more clients, or it cannot serve
    /// for now (out of disk or memory, read-only while a standby takes over): worth a retry later.
    /// </summary>
    public abstract bool IsBusy(Exception e);

    /// <summary>Runs on every connection that writes (the group-commit writers, migrations).</summary>
    public virtual Task PrepareAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Held around each write transaction.</summary>
    public virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    public virtual Task BeforeMigrationAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    /// <summary>A failure after which the whole transaction can simply run again (a deadlock victim).</summary>
    public virtual bool IsRetryable(Exception e) => false;

    /// <summary>
    /// The database cannot be reached, is shutting down or starting, or dropped the connection (a
    /// restart ends every connection). The transaction did not commit unless it broke while
    /// committing; it can run again on a new connection once the database is back.
    /// </summary>
    public virtual bool IsConnectionLost(Exception e) => false;

    /// <summary>Closes the pool's idle connections: after a lost connection, they are as stale as it was.</summary>
    public virtual void DropIdleConnections() { }

    /// <summary>
    /// Adds each player's amount to the player's total and to the day, in one go for a whole batch;
    /// answers the players that exist (the others are left untouched). Players come sorted, one entry each.
    /// </summary>
    /// <param name="worldShard">when set, the dialect may add the players' sum to this world-total shard in the same
    /// round trip (answering WorldAdded); it is set only when nothing else of the batch comes after</param>
    public virtual async Task<(HashSet<long> Existing, bool WorldAdded)> AddTrashAsync(DbConnection c, DbTransaction tx, long day,
        IReadOnlyList<(long User, long Amount)> sums, long? worldShard)
    {
        var existing = new HashSet<long>();
        foreach (var (user, amount) in sums)
        {
            // Each statement changes one row when the player exists and none otherwise.
            int changed = await ExecutePreparedAsync(c, tx,
                "UPDATE players SET total_amount = total_amount + @amount WHERE user_no = @user; " +
                "INSERT INTO daily_amounts (user_no, day, amount) SELECT @user, @day, @amount " +
                "WHERE EXISTS (SELECT 1 FROM players WHERE user_no = @user) " +
                "ON CONFLICT (user_no, day) DO UPDATE SET amount = daily_amounts.amount + excluded.amount",
                ("user", user), ("day", day), ("amount", amount));
            if (changed == 2) existing.Add(user);
        }
        return (existing, false);
    }

    /// <summary>
    /// Takes the rows of the players' trash in the current minute (a row of another minute starts again
    /// at 0) and answers what each player has reported in it so far; players that do not exist are left
    /// out. The rows stay locked until the transaction ends, so instances sharing the database count
    /// one after the other. Players come sorted.
    /// </summary>
    public virtual async Task<Dictionary<long, long>> ClaimMinuteAsync(DbConnection c, DbTransaction tx, long minute, IReadOnlyList<long> users)
    {
        var counted = new Dictionary<long, long>();
        foreach (long user in users)
        {
            long? amount = await Dapper.SqlMapper.ExecuteScalarAsync<long?>(c, new Dapper.CommandDefinition(
                "INSERT INTO trash_minutes (user_no, minute, amount) SELECT @user, @minute, 0 " +
                "WHERE EXISTS (SELECT 1 FROM players WHERE user_no = @user) " +
                "ON CONFLICT (user_no) DO UPDATE SET amount = CASE WHEN trash_minutes.minute = excluded.minute THEN trash_minutes.amount ELSE 0 END, " +
                "minute = excluded.minute RETURNING amount", new { user, minute }, tx));
            if (amount is { } a) counted[user] = a;
        }
        return counted;
    }

    /// <summary>Adds the accepted amounts to the players' rows of the minute taken by <see cref="ClaimMinuteAsync"/>.</summary>
    public virtual async Task AddMinuteAsync(DbConnection c, DbTransaction tx, IReadOnlyList<(long User, long Amount)> added)
    {
        foreach (var (user, amount) in added)
            await ExecutePreparedAsync(c, tx, "UPDATE trash_minutes SET amount = amount + @amount WHERE user_no = @user", ("amount", amount), ("user", user));
    }

    /// <summary>
    /// Claims request keys together with the answer each will keep if its write goes through; answers,
    /// for each, whether it was claimed (false: the key was taken, or comes twice in the list).
    /// </summary>
    public virtual async Task<bool[]> ClaimKeysAsync(DbConnection c, DbTransaction tx, IReadOnlyList<(long User, string Key, long At, StoredAnswer Answer)> keys)
    {
        var claimed = new bool[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var (user, key, at, answer) = keys[i];
            claimed[i] = await ExecutePreparedAsync(c, tx,
                "INSERT INTO request_keys (user_no, request_key, created, status, body) VALUES (@user, @key, @at, @status, @body) " +
                "ON CONFLICT (user_no, request_key) DO NOTHING",
                ("user", user), ("key", key), ("at", at), ("status", (long)answer.Status), ("body", answer.Body)) == 1;
        }
        return claimed;
    }

    /// <summary>
    /// Records codes for one player in a table of (user_no, code column, acquired), each the first time
    /// only, if the player exists; answers the codes that were new. Table and column come from the
    /// repository's fixed names, never from a request.
    /// </summary>
    public virtual async Task<HashSet<string>> AddCodesAsync(DbConnection c, DbTransaction tx, string table, string column, long user,
        IReadOnlyList<(string Code, long At)> codes)
    {
        var added = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (code, at) in codes)
            if (await ExecutePreparedAsync(c, tx,
                    $"INSERT INTO {table} (user_no, {column}, acquired) SELECT @user, @code, @at " +
                    $"WHERE EXISTS (SELECT 1 FROM players WHERE user_no = @user) ON CONFLICT (user_no, {column}) DO NOTHING",
                    ("user", user), ("code", code), ("at", at)) == 1)
                added.Add(code);
        return added;
    }

    /// <summary>Sets counts held of one player's items (one row per code, the last count given), if the player exists; false when not.</summary>
    public virtual async Task<bool> SetItemsAsync(DbConnection c, DbTransaction tx, long user, IReadOnlyList<(string Code, long Count, long At)> items)
    {
        bool found = false;
        foreach (var (code, count, at) in items)
            found |= await ExecutePreparedAsync(c, tx,
                "INSERT INTO items (user_no, item_code, item_count, acquired) SELECT @user, @code, @count, @at " +
                "WHERE EXISTS (SELECT 1 FROM players WHERE user_no = @user) " +
                "ON CONFLICT (user_no, item_code) DO UPDATE SET item_count = excluded.item_count",
                ("user", user), ("code", code), ("count", count), ("at", at)) == 1;
        return found;
    }

    /// <summary>Prepare kept commands by hand (PostgreSQL's driver prepares repeated statements itself).</summary>
    protected virtual bool PrepareExplicitly => false;

    // Commands kept per writer connection: the writers run the same few statements all the time, and
    // preparing one costs more than running it. They go with their connection.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> prepared = new();

    /// <summary>Runs a statement on a writer's connection, prepared the first time that connection runs this text.</summary>
    public async Task<int> ExecutePreparedAsync(DbConnection c, DbTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        var cache = prepared.GetOrCreateValue(c);
        if (!cache.TryGetValue(sql, out var command))
        {
            command = c.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in args)
            {
                var p = command.CreateParameter();
                p.ParameterName = name;
                command.Parameters.Add(p);
            }
            if (PrepareExplicitly)
            {
                command.Transaction = tx;
                foreach (var (name, value) in args) command.Parameters[name].Value = value ?? DBNull.Value;
                await command.PrepareAsync();
            }
            cache[sql] = command;
        }
        command.Transaction = tx;
        for (int i = 0; i < args.Length; i++) command.Parameters[i].Value = args[i].Value ?? DBNull.Value;
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>Keeps concurrently starting instances from migrating at the same time.</summary>
    public virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;
}

internal sealed class SqliteDialect : SqlDialect
{
    private readonly string connectionString;
    // SQLite has one writer per file; queueing writers here avoids busy-retry sleeps inside the driver.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public SqliteDialect(string path)
    {
        // The file holds every player's record: only the server's own user may read it. SQLite gives
        // the -wal and -shm files the mode of the database file.
        if (!File.Exists(path))
        {
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) create.UnixCreateMode = OwnerOnly;
            try
            {
                using (new FileStream(path, create)) { }
            }
            catch (IOException) when (File.Exists(path))
            {
            }
        }
        if (!OperatingSystem.IsWindows())
            foreach (string file in new[] { path, path + "-wal", path + "-shm" })
                if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerOnly) != 0)
                    File.SetUnixFileMode(file, OwnerOnly);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        Path = path;
    }

    public string Path { get; }

    /// <summary>Kept connections with prepared statements for the hottest reads.</summary>
    public SqliteReaders Readers => readers ??= new SqliteReaders(connectionString);
    private SqliteReaders? readers;

    public override async ValueTask DisposeAsync()
    {
        if (readers is not null) await readers.DisposeAsync();
    }

    public override string Name => "sqlite";

    public override int WriteLanes => 1;

    protected override bool PrepareExplicitly => true;

    public override string IdentityKey => "INTEGER PRIMARY KEY AUTOINCREMENT";

    public override DbConnection CreateConnection() => new SqliteConnection(connectionString);

    public override async Task BeforeMigrationAsync(DbConnection connection, CancellationToken ct)
    {
        // WAL lets readers run beside the writer; the mode is kept in the file and cannot change inside a transaction.
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        await command.ExecuteNonQueryAsync(ct);
    }

    public override bool IsUniqueViolation(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19 } s && s.SqliteExtendedErrorCode is 2067 or 1555;

    // SQLITE_BUSY after the busy timeout, SQLITE_LOCKED, and the file's faults: SQLITE_IOERR, SQLITE_FULL, SQLITE_CANTOPEN.
    public override bool IsBusy(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 or 10 or 13 or 14 };

    public override async Task PrepareAsync(DbConnection connection, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        // An acknowledged write survives power loss: FULL syncs the WAL at every commit. The group
        // commit makes that one fsync a batch, not one a request.
        command.CommandText = "PRAGMA synchronous=FULL;";
        await command.ExecuteNonQueryAsync(ct);
    }

    public override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct)
    {
        await writeGate.WaitAsync(ct);
        return new Release(writeGate);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) gate.Release();
        }
    }
}

internal sealed class PostgresDialect : SqlDialect
{
    private readonly NpgsqlDataSource dataSource;

    /// <param name="maxPoolSize">connections this instance may hold</param>
    /// <param name="poolWaitSeconds">longest wait for a free connection</param>
    /// <param name="writeLanes">group-commit writers, each keeping one of the pool's connections</param>
    public PostgresDialect(string connectionString, int maxPoolSize = 20, int poolWaitSeconds = 5, int writeLanes = 4)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            Pooling = true,
            MaxPoolSize = maxPoolSize,
            // Npgsql's Timeout bounds the wait for a pooled connection as well as the connect.
            Timeout = poolWaitSeconds,
            // The same few statements run all the time: prepare them once per connection, and keep
            // them across pool returns (the server sets no session state that a reset would clear).
            MaxAutoPrepare = 32,
            NoResetOnClose = true,
        };
        if (builder.MinPoolSize > maxPoolSize) builder.MinPoolSize = 0;
        ConnectionString = connectionString;
        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        WriteLanes = Math.Clamp(writeLanes, 1, Math.Max(1, maxPoolSize - 1));
        MaxPoolSize = maxPoolSize;
    }

    public int MaxPoolSize { get; }

    /// <summary>The connection string as configured (it holds the password: never log it).</summary>
    public string ConnectionString { get; }

    public override int PoolLimit => MaxPoolSize;

    public override int WriteLanes { get; }

    public override bool IsRetryable(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure };

    // The connection classes (08...), the server ending sessions (57P01 admin shutdown, 57P02 crash
    // shutdown, 57P03 starting or stopping), and a socket that was refused, reset or closed.
    public override bool IsConnectionLost(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal)
            || p.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow,
        NpgsqlException n => n.InnerException is IOException or System.Net.Sockets.SocketException
            || (n.InnerException is NpgsqlException inner && IsConnectionLost(inner)),
        _ => false,
    };

    public override void DropIdleConnections() => dataSource.Clear();

    public override async Task<(HashSet<long> Existing, bool WorldAdded)> AddTrashAsync(DbConnection c, DbTransaction tx, long day,
        IReadOnlyList<(long User, long Amount)> sums, long? worldShard)
    {
        // One round trip for the batch: lock the players in order (so instances never deadlock on
        // them), add to their totals, then to their days, and (when it is the batch's last work) to
        // the world total, whose row is locked after every player's.
        await using var command = new NpgsqlCommand(
            "WITH d AS (SELECT u AS user_no, a AS amount FROM unnest(@users, @amounts) AS t(u, a)), " +
            "l AS (SELECT p.user_no FROM players p JOIN d ON d.user_no = p.user_no ORDER BY p.user_no FOR UPDATE OF p), " +
            "t AS (UPDATE players SET total_amount = players.total_amount + d.amount FROM d, l " +
            "      WHERE players.user_no = d.user_no AND l.user_no = d.user_no RETURNING players.user_no, d.amount)" +
            (worldShard is null ? " " :
             ", w AS (UPDATE world_total SET amount = amount + (SELECT COALESCE(SUM(amount), 0) FROM t) WHERE id = @shard) ") +
            "INSERT INTO daily_amounts (user_no, day, amount) SELECT user_no, @day, amount FROM t " +
            "ON CONFLICT (user_no, day) DO UPDATE SET amount = daily_amounts.amount + excluded.amount RETURNING user_no",
            (NpgsqlConnection)c, (NpgsqlTransaction)tx);
        if (worldShard is { } shard) command.Parameters.Add(new NpgsqlParameter<long>("shard", shard));
        command.Parameters.Add(new NpgsqlParameter<long[]>("users", sums.Select(s => s.User).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<long[]>("amounts", sums.Select(s => s.Amount).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<long>("day", day));
        var existing = new HashSet<long>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) existing.Add(reader.GetInt64(0));
        return (existing, worldShard is not null);
    }

    public override async Task<Dictionary<long, long>> ClaimMinuteAsync(DbConnection c, DbTransaction tx, long minute, IReadOnlyList<long> users)
    {
        // One round trip; the rows are locked in player order, as the players themselves are.
        await using var command = new NpgsqlCommand(
            "INSERT INTO trash_minutes (user_no, minute, amount) " +
            "SELECT u, @minute, 0 FROM unnest(@users) AS u WHERE EXISTS (SELECT 1 FROM players WHERE user_no = u) ORDER BY u " +
            "ON CONFLICT (user_no) DO UPDATE SET amount = CASE WHEN trash_minutes.minute = excluded.minute THEN trash_minutes.amount ELSE 0 END, " +
            "minute = excluded.minute RETURNING user_no, amount", (NpgsqlConnection)c, (NpgsqlTransaction)tx);
        command.Parameters.Add(new NpgsqlParameter<long>("minute", minute));
        command.Parameters.Add(new NpgsqlParameter<long[]>("users", users.ToArray()));
        var counted = new Dictionary<long, long>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) counted[reader.GetInt64(0)] = reader.GetInt64(1);
        return counted;
    }

    public override async Task AddMinuteAsync(DbConnection c, DbTransaction tx, IReadOnlyList<(long User, long Amount)> added)
    {
        await using var command = new NpgsqlCommand(
            "UPDATE trash_minutes SET amount = trash_minutes.amount + d.a FROM unnest(@users, @amounts) AS d(u, a) WHERE trash_minutes.user_no = d.u",
            (NpgsqlConnection)c, (NpgsqlTransaction)tx);
        command.Parameters.Add(new NpgsqlParameter<long[]>("users", added.Select(a => a.User).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<long[]>("amounts", added.Select(a => a.Amount).ToArray()));
        await command.ExecuteNonQueryAsync();
    }

    public override async Task<bool[]> ClaimKeysAsync(DbConnection c, DbTransaction tx, IReadOnlyList<(long User, string Key, long At, StoredAnswer Answer)> keys)
    {
        // One round trip for all the batch's keys: a key taken before (or by another instance's open
        // transaction, which this waits for) or listed twice is not returned.
        await using var command = new NpgsqlCommand(
            "INSERT INTO request_keys (user_no, request_key, created, status, body) " +
            "SELECT * FROM unnest(@users, @keys, @ats, @statuses, @bodies) " +
            "ON CONFLICT (user_no, request_key) DO NOTHING RETURNING user_no, request_key",
            (NpgsqlConnection)c, (NpgsqlTransaction)tx);
        command.Parameters.Add(new NpgsqlParameter<long[]>("users", keys.Select(k => k.User).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<string[]>("keys", keys.Select(k => k.Key).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<long[]>("ats", keys.Select(k => k.At).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<int[]>("statuses", keys.Select(k => k.Answer.Status).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<string[]>("bodies", keys.Select(k => k.Answer.Body).ToArray()));
        var inserted = new HashSet<(long, string)>();
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync()) inserted.Add((reader.GetInt64(0), reader.GetString(1)));
        // Each inserted key counts once, for the first report that carries it.
        return keys.Select(k => inserted.Remove((k.User, k.Key))).ToArray();
    }

    public override async Task<HashSet<string>> AddCodesAsync(DbConnection c, DbTransaction tx, string table, string column, long user,
        IReadOnlyList<(string Code, long At)> codes)
    {
        // One round trip for the whole run of codes.
        await using var command = new NpgsqlCommand(
            $"INSERT INTO {table} (user_no, {column}, acquired) SELECT @user, u.code, u.at FROM unnest(@codes, @ats) AS u(code, at) " +
            $"WHERE EXISTS (SELECT 1 FROM players WHERE user_no = @user) ON CONFLICT (user_no, {column}) DO NOTHING RETURNING {column}",
            (NpgsqlConnection)c, (NpgsqlTransaction)tx);
        command.Parameters.Add(new NpgsqlParameter<long>("user", user));
        command.Parameters.Add(new NpgsqlParameter<string[]>("codes", codes.Select(x => x.Code).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<long[]>("ats", codes.Select(x => x.At).ToArray()));
        var added = new HashSet<string>(StringComparer.Ordinal);
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) added.Add(reader.GetString(0));
        return added;
    }

    public override async Task<bool> SetItemsAsync(DbConnection c, DbTransaction tx, long user, IReadOnlyList<(string Code, long Count, long At)> items)
    {
        // One round trip for the whole run; the codes are distinct, so no row is touched twice.
        await using var command = new NpgsqlCommand(
            "INSERT INTO items (user_no, item_code, item_count, acquired) SELECT @user, u.code, u.count, u.at FROM unnest(@codes, @counts, @ats) AS u(code, count, at) " +
            "WHERE EXISTS (SELECT 1 FROM players WHERE user_no = @user) " +
            "ON CONFLICT (user_no, item_code) DO UPDATE SET item_count = excluded.item_count",
            (NpgsqlConnection)c, (NpgsqlTransaction)tx);
        command.Parameters.Add(new NpgsqlParameter<long>("user", user));
        command.Parameters.Add(new NpgsqlParameter<string[]>("codes", items.Select(x => x.Code).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<long[]>("counts", items.Select(x => x.Count).ToArray()));
        command.Parameters.Add(new NpgsqlParameter<long[]>("ats", items.Select(x => x.At).ToArray()));
        return await command.ExecuteNonQueryAsync() > 0;
    }

    // The pool wait ran out (Npgsql wraps a TimeoutException), too many clients, the server is starting,
    // out of resources (class 53), a statement timeout, a system or I/O error, or a read-only standby.
    public override bool IsBusy(Exception e) =>
        e is NpgsqlException { InnerException: TimeoutException }
        || e is PostgresException { SqlState: PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.QueryCanceled
            or PostgresErrorCodes.SystemError or PostgresErrorCodes.IoError or PostgresErrorCodes.ReadOnlySqlTransaction }
        || e is PostgresException p && p.SqlState.StartsWith("53", StringComparison.Ordinal);

    public override string Name => "postgres";

    public override string IdentityKey => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";

    public override DbConnection CreateConnection() => dataSource.CreateConnection();

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();

    public override bool IsUniqueViolation(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT pg_advisory_xact_lock(72710301)";
        await command.ExecuteNonQueryAsync(ct);
    }
}
