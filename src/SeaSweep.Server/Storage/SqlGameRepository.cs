using System.Data.Common;
using Dapper;
using SeaSweep.Server.Core;

namespace SeaSweep.Server.Storage;

/// <summary>The repository over SQLite or PostgreSQL; every value travels as a Dapper parameter.</summary>
internal sealed class SqlGameRepository : IGameRepository, IAsyncDisposable
{
    private const long Int32Max = int.MaxValue;

    private readonly SqlDialect dialect;

    static SqlGameRepository() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    private readonly WriteBatcher writes;
    private readonly Func<string, string> nicknameKey;
    private int open;

    private readonly Action<double, bool>? connectionWaited;

    /// <param name="nicknameKey">the skeleton of a nickname, stored beside it and unique (Core's rule)</param>
    /// <param name="batchCommitted">told the size of each committed write batch</param>
    /// <param name="connectionWaited">told how long each wait for a connection took, and whether it ran out</param>
    public SqlGameRepository(SqlDialect dialect, Func<string, string> nicknameKey, Action<int>? batchCommitted = null,
        Action<double, bool>? connectionWaited = null)
    {
        this.dialect = dialect;
        this.connectionWaited = connectionWaited;
        this.nicknameKey = nicknameKey;
        writes = new WriteBatcher(OpenWriterAsync, dialect.WriteLanes, AddWorldTotalAsync, dialect.IsRetryable, batchCommitted,
            dialect.IsConnectionLost, dialect.DropIdleConnections);
        // Instances spread their lanes over the shards from different starting points.
        shardOffset = Random.Shared.Next(Schema.WorldTotalShards);
    }

    private readonly int shardOffset;

    private Task AddWorldTotalAsync(DbConnection c, DbTransaction tx, int lane, BatchTotals totals) =>
        dialect.ExecutePreparedAsync(c, tx, "UPDATE world_total SET amount = amount + @amount WHERE id = @shard",
            ("amount", totals.WorldDelta), ("shard", Shard(lane)));

    private long Shard(int lane) => 1 + (shardOffset + lane) % Schema.WorldTotalShards;

    public async ValueTask DisposeAsync()
    {
        await writes.DisposeAsync();
        await dialect.DisposeAsync();
    }

    public SqlDialect Dialect => dialect;

    /// <summary>Connections this instance holds open right now (readers and the writers).</summary>
    public int OpenConnections => Volatile.Read(ref open);

    /// <summary>A writer's connection, with the settings that make its commits durable.</summary>
    private async Task<DbConnection> OpenWriterAsync(CancellationToken ct)
    {
        var connection = await OpenAsync(ct);
        try
        {
            await dialect.PrepareAsync(connection, ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Runs a read on a connection of its own. A connection the database dropped (a restart leaves
    /// the pool's idle ones dead) is given up with the rest of the idle ones and the read runs once
    /// more on a new one; a database that cannot be reached is busy (503) to the caller.
    /// </summary>
    private async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken ct)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var c = await OpenAsync(ct);
                return await read(c);
            }
            catch (Exception e) when (dialect.IsConnectionLost(e))
            {
                dialect.DropIdleConnections();
                if (attempt > 1) throw new StorageBusy("the database cannot be reached", e);
            }
            catch (Exception e) when (e is not StorageBusy && dialect.IsBusy(e))
            {
                throw new StorageBusy("the database is busy", e);
            }
        }
    }

    /// <summary>
    /// Which writes of a merged run count: one without a key always, one with a key only when it claims
    /// it now (a key seen before, in this run or an earlier one, is a repeat). A key is claimed with the
    /// answer of <paramref name="claimedWith"/>, the write's usual outcome.
    /// </summary>
    private async Task<bool[]> CountedAsync<TOutcome>(DbConnection c, DbTransaction tx, IReadOnlyList<KeyedWrite<TOutcome>?> keys, TOutcome claimedWith)
    {
        var counted = new bool[keys.Count];
        var keyedAt = new List<int>();
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] is null) counted[i] = true;
            else keyedAt.Add(i);
        }
        if (keyedAt.Count == 0) return counted;
        var claims = await dialect.ClaimKeysAsync(c, tx, keyedAt.Select(i => keys[i]!)
            .Select(k => (k.UserNo, k.Key, StoredTime.Instant(k.At), k.AnswerFor(claimedWith) ?? throw new InvalidOperationException($"a keyed write keeps an answer for {claimedWith}")))
            .ToList());
        for (int j = 0; j < keyedAt.Count; j++) counted[keyedAt[j]] = claims[j];
        return counted;
    }

    /// <summary>A write through the batcher, with a busy or unreachable database told as <see cref="StorageBusy"/>.</summary>
    private async Task<T> Translated<T>(Func<Task<T>> write)
    {
        try
        {
            return await write();
        }
        catch (Exception e) when (e is not StorageBusy && dialect.IsBusy(e))
        {
            throw new StorageBusy("the database is busy", e);
        }
        catch (Exception e) when (dialect.IsConnectionLost(e))
        {
            throw new StorageBusy("the database cannot be reached", e);
        }
    }

    /// <summary>A reader's connection.</summary>
    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = dialect.CreateConnection();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            await connection.OpenAsync(ct);
            connectionWaited?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, false);
            Interlocked.Increment(ref open);
            connection.StateChange += (_, e) =>
            {
                if (e.CurrentState == System.Data.ConnectionState.Closed) Interlocked.Decrement(ref open);
            };
            return connection;
        }
        catch (Exception e)
        {
            await connection.DisposeAsync();
            if (dialect.IsBusy(e))
            {
                connectionWaited?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, true);
                throw new StorageBusy("no database connection came free in time", e);
            }
            throw;
        }
    }

    /// <summary>Runs a unit of work atomically, committed together with the writes that arrive beside it.</summary>
    /// Batched work runs without the caller's cancellation: cancelling one statement on a shared
    /// connection could hit a neighbour's statement instead.
    /// <param name="refusable">the work may throw an expected refusal (a unique violation) that must undo only itself</param>
    /// <param name="key">the player the work writes for: one player's writes share a lane</param>
    /// <param name="keyed">the request key to claim and the answer to keep, in the work's own transaction</param>
    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct, bool refusable = false, long key = 0,
        KeyedWrite<T>? keyed = null)
    {
        ct.ThrowIfCancellationRequested();
        if (keyed is null) return await RunAsync(work);
        bool replayed = false;
        var result = await RunAsync(async (c, tx) =>
        {
            // Set on every run: a batch that a deadlock ended runs again from the start.
            replayed = !await ClaimKeyAsync(c, tx, keyed.UserNo, keyed.Key, StoredTime.Instant(keyed.At));
            if (replayed) return default!;
            var applied = await work(c, tx);
            await KeepAnswerAsync(c, tx, keyed.UserNo, keyed.Key, keyed.AnswerFor(applied));
            return applied;
        });
        if (replayed) throw await ReplayAsync(keyed.UserNo, keyed.Key, ct);
        return result;

        Task<TResult> RunAsync<TResult>(Func<DbConnection, DbTransaction, Task<TResult>> body) =>
            Translated(() => writes.RunAsync(body, refusable, key, ct));
    }

    /// <summary>
    /// Claims a player's request key: false when it is taken. On PostgreSQL a claim that another
    /// instance's open transaction holds waits for it, and finds the key taken once that commits.
    /// </summary>
    private async Task<bool> ClaimKeyAsync(DbConnection c, DbTransaction tx, long userNo, string key, long at) =>
        await dialect.ExecutePreparedAsync(c, tx,
            "INSERT INTO request_keys (user_no, request_key, created) VALUES (@user, @key, @at) ON CONFLICT (user_no, request_key) DO NOTHING",
            ("user", userNo), ("key", key), ("at", at)) == 1;

    /// <summary>Keeps the answer with the claimed key, or gives the key back when there is none to keep.</summary>
    private Task KeepAnswerAsync(DbConnection c, DbTransaction tx, long userNo, string key, StoredAnswer? answer) =>
        answer is null
            ? dialect.ExecutePreparedAsync(c, tx, "DELETE FROM request_keys WHERE user_no = @user AND request_key = @key", ("user", userNo), ("key", key))
            : dialect.ExecutePreparedAsync(c, tx, "UPDATE request_keys SET status = @status, body = @body WHERE user_no = @user AND request_key = @key",
                ("status", (long)answer.Status), ("body", answer.Body), ("user", userNo), ("key", key));

    /// <summary>The replay of a key found taken; read after the write's batch committed, so the first answer is there.</summary>
    private async Task<Exception> ReplayAsync(long userNo, string key, CancellationToken ct) =>
        await GetAnswerAsync(userNo, key, ct) is { } answer
            ? new AnswerReplayed(answer)
            // The request that held the key was refused and gave it back: a retry runs again.
            : new StorageBusy("a request with the same key was being answered");

    public async Task<StoredAnswer?> GetAnswerAsync(long userNo, string key, CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            var row = await c.QuerySingleOrDefaultAsync<(long? Status, string? Body)>(Cmd(
                "SELECT status, body FROM request_keys WHERE user_no = @userNo AND request_key = @key", new { userNo, key }, null, ct));
            return row is { Status: { } status, Body: { } body } ? new StoredAnswer((int)status, body) : null;
        }, ct);
    }

    public Task RememberAnswerAsync<T>(KeyedWrite<T> keyed, T result, CancellationToken ct = default) =>
        WriteAsync((_, _) => Task.FromResult(result), ct, key: keyed.UserNo, keyed: keyed);

    public Task<int> PruneAnswersAsync(DateTimeOffset before, CancellationToken ct = default) =>
        WriteAsync((c, tx) => c.ExecuteAsync(Cmd("DELETE FROM request_keys WHERE created < @before",
            new { before = StoredTime.Instant(before) }, tx, default)), ct);

    /// <summary>A transaction of its own, for schema changes.</summary>
    private async Task<T> WriteAloneAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        using var gate = await dialect.EnterWriteAsync(ct);
        await using var connection = await OpenWriterAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var result = await work(connection, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    private static CommandDefinition Cmd(string sql, object? args, DbTransaction? tx, CancellationToken ct) =>
        new(sql, args, tx, cancellationToken: ct);

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using (var connection = await OpenAsync(ct))
            await dialect.BeforeMigrationAsync(connection, ct);

        await WriteAloneAsync(async (c, tx) =>
        {
            await dialect.LockForMigrationAsync(c, tx, default);
            await c.ExecuteAsync(Cmd("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", null, tx, default));
            long current = await c.ExecuteScalarAsync<long?>(Cmd("SELECT MAX(version) FROM schema_version", null, tx, default)) ?? 0;
            var steps = Schema.Migrations(dialect);
            for (int i = (int)current; i < steps.Count; i++)
            {
                foreach (var statement in steps[i])
                {
                    if (statement == Schema.FillNicknameKeys) await FillNicknameKeysAsync(c, tx);
                    else await c.ExecuteAsync(Cmd(statement, null, tx, default));
                }
                await c.ExecuteAsync(Cmd("INSERT INTO schema_version (version) VALUES (@v)", new { v = i + 1 }, tx, default));
            }
            return 0;
        }, ct);
    }

    /// <summary>
    /// Gives every stored nickname its skeleton. Of players whose names turn out to share one, the first
    /// (by user number) holds it; the others keep their names without a key, so their names stay
    /// theirs, and no one new can take any of the look-alikes.
    /// </summary>
    private async Task FillNicknameKeysAsync(DbConnection c, DbTransaction tx)
    {
        var rows = (await c.QueryAsync<(long UserNo, string Nickname)>(Cmd(
            "SELECT user_no, nickname FROM players WHERE nickname IS NOT NULL ORDER BY user_no", null, tx, default))).AsList();
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (userNo, nickname) in rows)
        {
            string key = nicknameKey(nickname);
            if (!held.Add(key)) continue;
            await c.ExecuteAsync(Cmd("UPDATE players SET nickname_key = @key WHERE user_no = @userNo", new { key, userNo }, tx, default));
        }
    }

    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            return await c.ExecuteScalarAsync<long>(Cmd("SELECT COUNT(*) FROM world_total", null, null, ct)) == Schema.WorldTotalShards;
        }, ct);
    }

    public async Task<long> SignInAsync(string provider, string subject, string? nicknameHint, DateTimeOffset now, CancellationToken ct = default)
    {
        long at = StoredTime.Instant(now);
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return await WriteAsync(async (c, tx) =>
                {
                    long? existing = await c.ExecuteScalarAsync<long?>(Cmd(
                        "SELECT user_no FROM identities WHERE provider = @provider AND subject = @subject",
                        new { provider, subject }, tx, default));
                    if (existing is { } userNo)
                    {
                        await c.ExecuteAsync(Cmd("UPDATE players SET connection_date = @at WHERE user_no = @userNo", new { at, userNo }, tx, default));
                        return userNo;
                    }
                    string? nickname = attempt == 0 ? nicknameHint : null;
                    string? key = nickname is null ? null : nicknameKey(nickname);
                    if (nickname is not null && await c.ExecuteScalarAsync<long>(Cmd(
                            "SELECT COUNT(*) FROM players WHERE nickname = @nickname OR nickname_key = @key", new { nickname, key }, tx, default)) > 0)
                        (nickname, key) = (null, null);
                    long created = await c.ExecuteScalarAsync<long>(Cmd(
                        "INSERT INTO players (nickname, nickname_key, start_date, connection_date, unconnection_date) VALUES (@nickname, @key, @at, @at, @at) RETURNING user_no",
                        new { nickname, key, at }, tx, default));
                    await c.ExecuteAsync(Cmd(
                        "INSERT INTO identities (provider, subject, user_no) VALUES (@provider, @subject, @created)",
                        new { provider, subject, created }, tx, default));
                    return created;
                }, ct, refusable: true, key: StableKey(provider, subject));
            }
            catch (Exception e) when (attempt < 3 && dialect.IsUniqueViolation(e))
            {
                // Another instance created the same identity or took the nickname meanwhile: look again.
            }
        }
    }

    private static long StableKey(string provider, string subject)
    {
        // string.GetHashCode differs between processes; any stable spread will do.
        ulong h = 14695981039346656037;
        foreach (char ch in provider + "\n" + subject) h = (h ^ ch) * 1099511628211;
        return (long)(h >> 1);
    }

    public Task<bool> TouchAsync(long userNo, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) => await c.ExecuteAsync(Cmd(
            "UPDATE players SET connection_date = @at WHERE user_no = @userNo",
            new { at = StoredTime.Instant(now), userNo }, tx, default)) == 1, ct, key: userNo);

    public async Task<Player?> GetPlayerAsync(long userNo, CancellationToken ct = default)
    {
        if (dialect is SqliteDialect sqlite) return ReadPlayer(sqlite.Readers, userNo)?.ToPlayer();
        var row = await ReadAsync(async c =>
        {
            return await c.QuerySingleOrDefaultAsync<PlayerRow>(Cmd("SELECT * FROM players WHERE user_no = @userNo", new { userNo }, null, ct));
        }, ct);
        return row?.ToPlayer();
    }

    private const string PlayerColumns =
        "user_no, nickname, cycle, debris, message_consent, cushion_count, ads_count, tutorial, accept_terms, current_ship, " +
        "current_paint, current_lamp, current_accessories, country, fcm_token, total_amount, start_date, connection_date, unconnection_date";

    /// <summary>The record read on a kept connection with its statement prepared (the call every session makes most).</summary>
    private static PlayerRow? ReadPlayer(SqliteReaders readers, long userNo)
    {
        var reader = readers.Rent();
        bool healthy = false;
        try
        {
            var command = reader.Command($"SELECT {PlayerColumns} FROM players WHERE user_no = $u", "$u");
            command.Parameters[0].Value = userNo;
            PlayerRow? row = null;
            using (var r = command.ExecuteReader())
            {
                if (r.Read())
                {
                    string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
                    row = new PlayerRow
                    {
                        UserNo = r.GetInt64(0), Nickname = Text(1), Cycle = r.GetInt64(2), Debris = r.GetInt64(3),
                        MessageConsent = r.GetInt64(4), CushionCount = r.GetInt64(5), AdsCount = r.GetInt64(6), Tutorial = r.GetInt64(7),
                        AcceptTerms = r.GetInt64(8), CurrentShip = Text(9), CurrentPaint = Text(10), CurrentLamp = Text(11),
                        CurrentAccessories = Text(12), Country = r.GetInt64(13), FcmToken = Text(14), TotalAmount = r.GetInt64(15),
                        StartDate = r.GetInt64(16), ConnectionDate = r.GetInt64(17), UnconnectionDate = r.GetInt64(18),
                    };
                }
            }
            healthy = true;
            return row;
        }
        finally
        {
            readers.Return(reader, healthy);
        }
    }

    /// <summary>The columns an update sets, with their values; column names come from this fixed list only.</summary>
    private IEnumerable<(string Column, object? Value)> Columns(PlayerUpdate update)
    {
        if (update.Cycle is { } cycle) yield return ("cycle", (long)cycle);
        if (update.Debris is { } debris) yield return ("debris", (long)debris);
        if (update.CushionCount is { } cushion) yield return ("cushion_count", (long)cushion);
        if (update.AdsCount is { } ads) yield return ("ads_count", (long)ads);
        if (update.Tutorial is { } tutorial) yield return ("tutorial", (long)tutorial);
        if (update.AcceptTerms is { } terms) yield return ("accept_terms", (long)terms);
        if (update.Country is { } country) yield return ("country", (long)country);
        if (update.Nickname is { } nickname)
        {
            yield return ("nickname", nickname);
            // The skeleton beside it, whose unique index refuses a look-alike.
            yield return ("nickname_key", update.NicknameKey ?? nicknameKey(nickname));
        }
        foreach (var column in PlayerUpdate.SlotColumns)
            if (update.Slots.TryGetValue(column, out var code)) yield return (column, code);
    }

    /// <summary>One UPDATE of a player's row: the last connection time and the given columns; every value is a parameter.</summary>
    private Task<int> UpdateColumnsAsync(DbConnection c, DbTransaction tx, long userNo, long at, IEnumerable<(string Column, object? Value)> columns)
    {
        var sets = new List<string> { "unconnection_date = @at" };
        var args = new List<(string, object?)> { ("at", at) };
        foreach (var (column, value) in columns)
        {
            sets.Add($"{column} = @{column}");
            args.Add((column, value));
        }
        args.Add(("userNo", userNo));
        return dialect.ExecutePreparedAsync(c, tx, $"UPDATE players SET {string.Join(", ", sets)} WHERE user_no = @userNo", args.ToArray());
    }

    private static readonly string[] MergedColumns =
        ["cycle", "debris", "cushion_count", "ads_count", "tutorial", "accept_terms", "country", .. PlayerUpdate.SlotColumns];

    private enum InfoApplied { Updated, UnknownPlayer, Replayed }

    private sealed record InfoUpdate(PlayerUpdate Update, long At, KeyedWrite<UpdateOutcome>? Keyed);

    public async Task<UpdateOutcome> UpdatePlayerAsync(long userNo, PlayerUpdate update, DateTimeOffset now, KeyedWrite<UpdateOutcome>? keyed = null,
        CancellationToken ct = default)
    {
        long at = StoredTime.Instant(now);
        if (update.Nickname is not null)
        {
            // A new nickname can be refused (taken): it runs alone, in a savepoint of its own.
            try
            {
                return await WriteAsync(async (c, tx) => await UpdateColumnsAsync(c, tx, userNo, at, Columns(update)) == 1 ? UpdateOutcome.Updated : UpdateOutcome.UnknownPlayer,
                    ct, refusable: true, key: userNo, keyed: keyed);
            }
            catch (Exception e) when (dialect.IsUniqueViolation(e))
            {
                // The refusal undid the key's claim with the rest of the work; it is kept on its own.
                if (keyed is not null) await RememberAnswerAsync(keyed, UpdateOutcome.NicknameTaken, ct);
                return UpdateOutcome.NicknameTaken;
            }
        }

        ct.ThrowIfCancellationRequested();
        // A run of one player's updates in a batch is one statement: each field takes the last value
        // sent, in the order the updates came.
        var applied = await Translated(() => writes.RunMergedAsync<InfoUpdate, InfoApplied>(("info", userNo), new InfoUpdate(update, at, keyed),
            UpdateRunAsync, userNo, ct, contiguous: true));
        if (applied == InfoApplied.Replayed) throw await ReplayAsync(userNo, keyed!.Key, ct);
        return applied == InfoApplied.Updated ? UpdateOutcome.Updated : UpdateOutcome.UnknownPlayer;

        async Task<IReadOnlyList<InfoApplied>> UpdateRunAsync(DbConnection c, DbTransaction tx, BatchTotals totals, IReadOnlyList<InfoUpdate> items)
        {
            // An update with a key counts only when it claims it (a repeat of a key in this run too).
            var counted = await CountedAsync(c, tx, items.Select(x => x.Keyed).ToList(), UpdateOutcome.Updated);
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            long last = 0;
            bool any = false;
            for (int i = 0; i < items.Count; i++)
            {
                if (!counted[i]) continue;
                any = true;
                last = items[i].At;
                foreach (var (column, value) in Columns(items[i].Update)) values[column] = value;
            }
            // The columns in a fixed order: the same set of fields is the same statement, prepared once.
            bool found = any && await UpdateColumnsAsync(c, tx, userNo, last,
                MergedColumns.Where(values.ContainsKey).Select(k => (k, values[k]))) == 1;
            var results = new InfoApplied[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                results[i] = !counted[i] ? InfoApplied.Replayed : found ? InfoApplied.Updated : InfoApplied.UnknownPlayer;
                // An update of a player who is gone keeps no answer: its key is given back.
                if (results[i] == InfoApplied.UnknownPlayer && items[i].Keyed is { } k)
                    await KeepAnswerAsync(c, tx, k.UserNo, k.Key, k.AnswerFor(UpdateOutcome.UnknownPlayer));
            }
            return results;
        }
    }

    public async Task<int> CountNicknameAsync(string nickname, CancellationToken ct = default) => await CountNicknameAsync(nickname, null, ct);

    public async Task<int> CountNicknameAsync(string nickname, long? exceptUserNo, CancellationToken ct = default)
    {
        string key = nicknameKey(nickname);
        return await ReadAsync(async c =>
        {
            // One indexed lookup: the name itself is held under its key (or, for a look-alike kept from
            // before keys, under its own name).
            return (int)await c.ExecuteScalarAsync<long>(Cmd(
                "SELECT COUNT(*) FROM players WHERE (nickname_key = @key OR nickname = @nickname) AND user_no <> @except",
                new { key, nickname, except = exceptUserNo ?? 0 }, null, ct));
        }, ct);
    }

    public Task<bool> UpdatePushAsync(long userNo, string? fcmToken, int? messageConsent, KeyedWrite<bool>? keyed = null, CancellationToken ct = default)
    {
        var sets = new List<string>();
        var args = new DynamicParameters();
        args.Add("userNo", userNo);
        if (fcmToken is not null) { sets.Add("fcm_token = @fcm"); args.Add("fcm", fcmToken); }
        if (messageConsent is { } consent) { sets.Add("message_consent = @consent"); args.Add("consent", (long)consent); }
        if (sets.Count == 0) return Task.FromResult(true);
        return WriteAsync(async (c, tx) => await c.ExecuteAsync(Cmd(
            $"UPDATE players SET {string.Join(", ", sets)} WHERE user_no = @userNo", args, tx, default)) == 1, ct, key: userNo, keyed: keyed);
    }

    private enum TrashApplied { Added, UnknownPlayer, OverMinuteLimit, Replayed }

    private sealed record TrashReport(long User, long Amount, KeyedWrite<TrashWrite>? Keyed);

    public async Task<bool> AddTrashAsync(long userNo, DateOnly day, int amount, KeyedWrite<bool>? keyed = null, CancellationToken ct = default) =>
        await AddTrashAsync(userNo, day, amount, null, keyed?.From<TrashWrite>(w => w == TrashWrite.Added), ct) == TrashWrite.Added;

    public Task<TrashWrite> AddTrashAsync(long userNo, DateOnly day, int amount, MinuteLimit limit, KeyedWrite<TrashWrite>? keyed = null, CancellationToken ct = default) =>
        AddTrashAsync(userNo, day, amount, (MinuteLimit?)limit, keyed, ct);

    private async Task<TrashWrite> AddTrashAsync(long userNo, DateOnly day, int amount, MinuteLimit? limit, KeyedWrite<TrashWrite>? keyed, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        // Every report of one day (and minute limit) in a batch is merged: one statement for all of them, one sum per player.
        var applied = await Translated(() => writes.RunMergedAsync<TrashReport, TrashApplied>(("trash", day, limit), new TrashReport(userNo, amount, keyed),
            AddTrashBatchAsync, userNo, ct));
        return applied switch
        {
            TrashApplied.Replayed => throw await ReplayAsync(userNo, keyed!.Key, ct),
            TrashApplied.OverMinuteLimit => TrashWrite.OverMinuteLimit,
            TrashApplied.UnknownPlayer => TrashWrite.UnknownPlayer,
            _ => TrashWrite.Added,
        };

        async Task<IReadOnlyList<TrashApplied>> AddTrashBatchAsync(DbConnection c, DbTransaction tx, BatchTotals totals, IReadOnlyList<TrashReport> items)
        {
            // Reports with a key count only when they claim it; a repeat of a key (in this batch too) adds
            // nothing. The claim keeps the answer of a report that is added, the usual outcome.
            var results = new TrashApplied[items.Count];
            var keyedAt = new List<int>();
            for (int i = 0; i < items.Count; i++)
                if (items[i].Keyed is not null) keyedAt.Add(i);
            if (keyedAt.Count > 0)
            {
                var claims = await dialect.ClaimKeysAsync(c, tx, keyedAt.Select(i => items[i].Keyed!)
                    .Select(k => (k.UserNo, k.Key, StoredTime.Instant(k.At), k.AnswerFor(TrashWrite.Added) ?? throw new InvalidOperationException("an added report keeps an answer")))
                    .ToList());
                for (int j = 0; j < keyedAt.Count; j++)
                    if (!claims[j]) results[keyedAt[j]] = TrashApplied.Replayed;
            }
            var accepted = new List<TrashReport>(items.Count);
            if (limit is { } l)
            {
                // The minute's counts of the reports that counted, locked for the rest of the batch;
                // reports are taken in arrival order while they fit.
                var users = items.Where((_, i) => results[i] != TrashApplied.Replayed).Select(i => i.User).Distinct().Order().ToList();
                var counted = users.Count == 0 ? [] : await dialect.ClaimMinuteAsync(c, tx, StoredTime.Minute(l.Minute), users);
                var added = new Dictionary<long, long>();
                for (int i = 0; i < items.Count; i++)
                {
                    if (results[i] == TrashApplied.Replayed) continue;
                    var (user, sum, _) = items[i];
                    if (!counted.TryGetValue(user, out long so)) { results[i] = TrashApplied.UnknownPlayer; continue; }
                    if (so + sum > l.PerMinute) { results[i] = TrashApplied.OverMinuteLimit; continue; }
                    counted[user] = so + sum;
                    added[user] = added.GetValueOrDefault(user) + sum;
                    accepted.Add(items[i]);
                }
                if (added.Count > 0)
                    await dialect.AddMinuteAsync(c, tx, added.OrderBy(a => a.Key).Select(a => (a.Key, a.Value)).ToList());
            }
            else accepted.AddRange(items.Where((_, i) => results[i] != TrashApplied.Replayed));
            var sums = accepted.GroupBy(i => i.User)
                .Select(g => (User: g.Key, Amount: g.Sum(i => i.Amount))).OrderBy(s => s.User).ToList();
            var existing = new HashSet<long>();
            if (sums.Count > 0)
            {
                (existing, bool worldAdded) = await dialect.AddTrashAsync(c, tx, StoredTime.Day(day), sums,
                    totals.LastWork ? Shard(totals.Lane) : null);
                if (!worldAdded)
                    foreach (var (user, sum) in sums) if (existing.Contains(user)) totals.WorldDelta += sum;
            }
            for (int i = 0; i < items.Count; i++)
            {
                if (results[i] == TrashApplied.Added && !existing.Contains(items[i].User)) results[i] = TrashApplied.UnknownPlayer;
                // A refused report (a player who is gone, or past the minute's limit) keeps no answer: its key is given back.
                if (results[i] is (TrashApplied.UnknownPlayer or TrashApplied.OverMinuteLimit) && items[i].Keyed is { } k)
                    await KeepAnswerAsync(c, tx, k.UserNo, k.Key,
                        k.AnswerFor(results[i] == TrashApplied.UnknownPlayer ? TrashWrite.UnknownPlayer : TrashWrite.OverMinuteLimit));
            }
            return results;
        }
    }

    public async Task<IReadOnlyList<DayAmount>> GetTrashAsync(long userNo, DateOnly? from, DateOnly to, CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            var rows = await c.QueryAsync<DailyRow>(Cmd(
                "SELECT day, amount FROM daily_amounts WHERE user_no = @userNo AND day >= @from AND day <= @to ORDER BY day",
                new { userNo, from = from is { } f ? StoredTime.Day(f) : long.MinValue, to = StoredTime.Day(to) }, null, ct));
            return rows.Select(r => r.ToDayAmount()).ToList();
        }, ct);
    }

    /// <summary>The ranking's query: players an operator hid are left out.</summary>
    internal const string RankingSql =
        "SELECT nickname, total_amount FROM players WHERE total_amount > 0 " +
        "AND NOT EXISTS (SELECT 1 FROM ranking_hidden h WHERE h.user_no = players.user_no) " +
        "ORDER BY total_amount DESC, user_no LIMIT @top";

    public async Task<IReadOnlyList<RankEntry>> GetRankingAsync(int top, CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            var rows = await c.QueryAsync<RankRow>(Cmd(
                RankingSql,
                new { top = (long)top }, null, ct));
            return rows.Select(r => r.ToRankEntry()).ToList();
        }, ct);
    }

    public async Task<long> GetWorldTotalAsync(CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            return await c.ExecuteScalarAsync<long>(Cmd("SELECT SUM(amount) FROM world_total", null, null, ct));
        }, ct);
    }

    private static async Task<bool> PlayerExistsAsync(DbConnection c, DbTransaction tx, long userNo) =>
        await c.ExecuteScalarAsync<long?>(Cmd("SELECT 1 FROM players WHERE user_no = @userNo", new { userNo }, tx, default)) is not null;

    // Item, collection and mission writes check that the player exists in the same statement, so the
    // usual outcome takes one round trip; only a statement that changed nothing asks which case it was.
    private const string IfPlayerExists = "WHERE EXISTS (SELECT 1 FROM players WHERE user_no = @user) ";

    public Task<ItemWrite> AddItemAsync(long userNo, string itemCode, int count, DateTimeOffset now, KeyedWrite<ItemWrite>? keyed = null, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            int changed = await dialect.ExecutePreparedAsync(c, tx,
                "INSERT INTO items (user_no, item_code, item_count, acquired) SELECT @user, @code, @count, @at " + IfPlayerExists +
                "ON CONFLICT (user_no, item_code) DO UPDATE SET item_count = items.item_count + excluded.item_count " +
                "WHERE items.item_count + excluded.item_count <= @max",
                ("user", userNo), ("code", itemCode), ("count", (long)count), ("at", StoredTime.Instant(now)), ("max", Int32Max));
            return changed == 1 ? ItemWrite.Stored : await PlayerExistsAsync(c, tx, userNo) ? ItemWrite.Overflow : ItemWrite.UnknownPlayer;
        }, ct, key: userNo, keyed: keyed);

    private enum SetApplied { Stored, UnknownPlayer, Replayed }

    private sealed record ItemSet(string Code, long Count, long At, KeyedWrite<ItemWrite>? Keyed);

    /// <summary>Sets a count held; a run of one player's counts in a batch is one statement, each code taking its last count.</summary>
    public async Task<ItemWrite> SetItemAsync(long userNo, string itemCode, int count, DateTimeOffset now, KeyedWrite<ItemWrite>? keyed = null, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        var applied = await Translated(() => writes.RunMergedAsync<ItemSet, SetApplied>(("items-set", userNo), new ItemSet(itemCode, count, StoredTime.Instant(now), keyed),
            RunAsync, userNo, ct, contiguous: true));
        if (applied == SetApplied.Replayed) throw await ReplayAsync(userNo, keyed!.Key, ct);
        return applied == SetApplied.Stored ? ItemWrite.Stored : ItemWrite.UnknownPlayer;

        async Task<IReadOnlyList<SetApplied>> RunAsync(DbConnection c, DbTransaction tx, BatchTotals totals, IReadOnlyList<ItemSet> items)
        {
            var counted = await CountedAsync(c, tx, items.Select(x => x.Keyed).ToList(), ItemWrite.Stored);
            // Each code's last count; a new row keeps the time of the first request that made it.
            var last = new Dictionary<string, (long Count, long At)>(StringComparer.Ordinal);
            for (int i = 0; i < items.Count; i++)
                if (counted[i])
                    last[items[i].Code] = (items[i].Count, last.TryGetValue(items[i].Code, out var before) ? before.At : items[i].At);
            bool found = last.Count > 0 && await dialect.SetItemsAsync(c, tx, userNo, last.OrderBy(x => x.Key, StringComparer.Ordinal).Select(x => (x.Key, x.Value.Count, x.Value.At)).ToList());
            var results = new SetApplied[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                results[i] = !counted[i] ? SetApplied.Replayed : found ? SetApplied.Stored : SetApplied.UnknownPlayer;
                if (results[i] == SetApplied.UnknownPlayer && items[i].Keyed is { } k)
                    await KeepAnswerAsync(c, tx, k.UserNo, k.Key, k.AnswerFor(ItemWrite.UnknownPlayer));
            }
            return results;
        }
    }

    public async Task<IReadOnlyList<HeldItem>> GetItemsAsync(long userNo, CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            return (await c.QueryAsync<ItemRow>(Cmd(
                "SELECT item_code, item_count, acquired FROM items WHERE user_no = @userNo ORDER BY acquired, item_code",
                new { userNo }, null, ct))).Select(r => r.ToHeldItem()).ToList();
        }, ct);
    }

    public Task<CodeWrite> AddCollectionAsync(long userNo, string trashCode, DateTimeOffset now, KeyedWrite<CodeWrite>? keyed = null, CancellationToken ct = default) =>
        AddCodeAsync("collections", "trash_code", userNo, trashCode, now, keyed, ct);

    private enum CodeApplied { Added, AlreadyHeld, UnknownPlayer, Replayed }

    private sealed record CodeAdd(string Code, long At, KeyedWrite<CodeWrite>? Keyed);

    /// <summary>A collection or mission code recorded once; a run of one player's codes in a batch is one statement.</summary>
    private async Task<CodeWrite> AddCodeAsync(string table, string column, long userNo, string code, DateTimeOffset now, KeyedWrite<CodeWrite>? keyed,
        CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var applied = await Translated(() => writes.RunMergedAsync<CodeAdd, CodeApplied>((table, userNo), new CodeAdd(code, StoredTime.Instant(now), keyed),
            RunAsync, userNo, ct, contiguous: true));
        return applied switch
        {
            CodeApplied.Replayed => throw await ReplayAsync(userNo, keyed!.Key, ct),
            CodeApplied.Added => CodeWrite.Added,
            CodeApplied.AlreadyHeld => CodeWrite.AlreadyHeld,
            _ => CodeWrite.UnknownPlayer,
        };

        async Task<IReadOnlyList<CodeApplied>> RunAsync(DbConnection c, DbTransaction tx, BatchTotals totals, IReadOnlyList<CodeAdd> items)
        {
            // Keys are claimed with the answer of a new code, the usual outcome; the others get theirs below.
            var counted = await CountedAsync(c, tx, items.Select(x => x.Keyed).ToList(), CodeWrite.Added);
            var codes = items.Where((_, i) => counted[i]).GroupBy(x => x.Code, StringComparer.Ordinal).Select(g => (g.Key, g.First().At)).ToList();
            var added = codes.Count == 0 ? [] : await dialect.AddCodesAsync(c, tx, table, column, userNo, codes);
            // Nothing new: held before, or the player is gone.
            bool exists = added.Count > 0 || codes.Count == 0 || await PlayerExistsAsync(c, tx, userNo);
            var results = new CodeApplied[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                // The first request of a new code added it; a repeat in the same run finds it held.
                results[i] = !counted[i] ? CodeApplied.Replayed : !exists ? CodeApplied.UnknownPlayer
                    : added.Remove(items[i].Code) ? CodeApplied.Added : CodeApplied.AlreadyHeld;
                if (results[i] is CodeApplied.AlreadyHeld or CodeApplied.UnknownPlayer && items[i].Keyed is { } k)
                    await KeepAnswerAsync(c, tx, k.UserNo, k.Key,
                        k.AnswerFor(results[i] == CodeApplied.AlreadyHeld ? CodeWrite.AlreadyHeld : CodeWrite.UnknownPlayer));
            }
            return results;
        }
    }

    public async Task<IReadOnlyList<RecordedCode>> GetCollectionsAsync(long userNo, CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            return (await c.QueryAsync<CodeRow>(Cmd(
                "SELECT trash_code AS code, acquired FROM collections WHERE user_no = @userNo ORDER BY acquired, trash_code",
                new { userNo }, null, ct))).Select(r => r.ToRecordedCode()).ToList();
        }, ct);
    }

    public Task<CodeWrite> AddMissionAsync(long userNo, string missionCode, DateTimeOffset now, KeyedWrite<CodeWrite>? keyed = null, CancellationToken ct = default) =>
        AddCodeAsync("missions", "mission_code", userNo, missionCode, now, keyed, ct);

    public async Task<IReadOnlyList<RecordedCode>> GetMissionsAsync(long userNo, CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            return (await c.QueryAsync<CodeRow>(Cmd(
                "SELECT mission_code AS code, acquired FROM missions WHERE user_no = @userNo ORDER BY acquired, mission_code",
                new { userNo }, null, ct))).Select(r => r.ToRecordedCode()).ToList();
        }, ct);
    }

    public Task<PurchaseRow> PurchaseAsync(long userNo, long price, string itemCode, int count, DateTimeOffset now, KeyedWrite<PurchaseRow>? keyed = null, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            // The player's row first, as every write of a player does: its lock orders concurrent
            // purchases (on several instances too), and the balance is judged under it.
            long? cycle = await c.ExecuteScalarAsync<long?>(Cmd(
                "UPDATE players SET cycle = cycle - @price WHERE user_no = @userNo AND (@price = 0 OR cycle >= @price) RETURNING cycle",
                new { userNo, price }, tx, default));
            if (cycle is null)
            {
                long? balance = await c.ExecuteScalarAsync<long?>(Cmd("SELECT cycle FROM players WHERE user_no = @userNo", new { userNo }, tx, default));
                return balance is { } b ? new PurchaseRow(PurchaseWrite.NotEnoughCycle, b, 0) : new PurchaseRow(PurchaseWrite.UnknownPlayer, 0, 0);
            }
            long? held = await c.ExecuteScalarAsync<long?>(Cmd(
                "INSERT INTO items (user_no, item_code, item_count, acquired) VALUES (@userNo, @itemCode, @count, @at) " +
                "ON CONFLICT (user_no, item_code) DO UPDATE SET item_count = items.item_count + excluded.item_count " +
                "WHERE items.item_count + excluded.item_count <= @max RETURNING item_count",
                new { userNo, itemCode, count = (long)count, at = StoredTime.Instant(now), max = Int32Max }, tx, default));
            if (held is null)
            {
                // The count would not fit: give the charge back in the same transaction.
                long back = await c.ExecuteScalarAsync<long>(Cmd(
                    "UPDATE players SET cycle = cycle + @price WHERE user_no = @userNo RETURNING cycle", new { userNo, price }, tx, default));
                return new PurchaseRow(PurchaseWrite.Overflow, back, 0);
            }
            return new PurchaseRow(PurchaseWrite.Bought, cycle.Value, held.Value);
        }, ct, key: userNo, keyed: keyed);

    public Task<ClaimRow> ClaimMissionAsync(long userNo, string missionCode, long reward, DateTimeOffset now, KeyedWrite<ClaimRow>? keyed = null, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            // The player's row first (as a purchase does), then the mission: a repeat takes the reward back.
            long? cycle = await c.ExecuteScalarAsync<long?>(Cmd(
                "UPDATE players SET cycle = cycle + @reward WHERE user_no = @userNo RETURNING cycle", new { userNo, reward }, tx, default));
            if (cycle is null) return new ClaimRow(ClaimWrite.UnknownPlayer, 0);
            int added = await c.ExecuteAsync(Cmd(
                "INSERT INTO missions (user_no, mission_code, acquired) VALUES (@userNo, @missionCode, @at) ON CONFLICT (user_no, mission_code) DO NOTHING",
                new { userNo, missionCode, at = StoredTime.Instant(now) }, tx, default));
            if (added == 1) return new ClaimRow(ClaimWrite.Paid, cycle.Value);
            long balance = await c.ExecuteScalarAsync<long>(Cmd(
                "UPDATE players SET cycle = cycle - @reward WHERE user_no = @userNo RETURNING cycle", new { userNo, reward }, tx, default));
            return new ClaimRow(ClaimWrite.AlreadyClaimed, balance);
        }, ct, key: userNo, keyed: keyed);

    public Task UpsertArticlesAsync(IEnumerable<NewsArticle> seeds, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            foreach (var a in seeds.Select(ArticleRow.From))
                await c.ExecuteAsync(Cmd(
                    "INSERT INTO articles (seed_key, language, nickname, title, contents, page_link, image_url, published) " +
                    "VALUES (@SeedKey, @Language, @Nickname, @Title, @Contents, @PageLink, @ImageUrl, @Published) " +
                    "ON CONFLICT (seed_key) DO UPDATE SET language = excluded.language, nickname = excluded.nickname, " +
                    "title = excluded.title, contents = excluded.contents, page_link = excluded.page_link, " +
                    "image_url = excluded.image_url, published = excluded.published " +
                    // An article an operator changed is theirs now: a restart does not put the seed back.
                    "WHERE articles.edited = 0", a, tx, default));
            return 0;
        }, ct);

    public async Task<IReadOnlyList<NewsArticle>> GetArticlesAsync(int language, CancellationToken ct = default)
    {
        return await ReadAsync(async c =>
        {
            return (await c.QueryAsync<ArticleRow>(Cmd(
                "SELECT * FROM articles WHERE language = @language ORDER BY published DESC, no DESC",
                new { language = (long)language }, null, ct))).Select(r => r.ToArticle()).ToList();
        }, ct);
    }

    public async Task<NewsArticle?> GetArticleAsync(long no, CancellationToken ct = default)
    {
        var row = await ReadAsync(async c =>
        {
            return await c.QuerySingleOrDefaultAsync<ArticleRow>(Cmd("SELECT * FROM articles WHERE no = @no", new { no }, null, ct));
        }, ct);
        return row?.ToArticle();
    }
}
