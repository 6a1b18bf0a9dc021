/*
 * Runs the console's SQL through Dapper on connections made by the dialect. Reads open a
 * connection for one call and dispose it; changes go through WriteAsync, which wraps the work in
 * the dialect's write gate and a transaction. Audited changes write their line inside that work,
 * and when no row was changed they answer false or null and write none. Where the audit line needs
 * a value known only after the statement ran, such as a new article's number, the caller passes a
 * function that builds it. The key ring methods stand apart: they are synchronous and bypass
 * WriteAsync.
 */
using System.Data.Common;
using Dapper;
using SeaSweep.Server.Core;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operators;

/// <summary>
/// Dapper fills the properties by column name, and the insert takes its parameters from them, so a
/// renamed property needs its SQL changed too.
/// </summary>
internal sealed class OperatorRow
{
    public string Name { get; set; } = "";
    public string Role { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public long Created { get; set; }
}

internal sealed class AuditRow
{
    public long Id { get; set; }
    public long At { get; set; }
    public string OperatorName { get; set; } = "";
    public string Action { get; set; } = "";
    public string Target { get; set; } = "";
    public string BeforeValue { get; set; } = "";
    public string AfterValue { get; set; } = "";
}

/// <summary>One line of the audit log, written in the same transaction as the change it records.</summary>
internal sealed record AuditEntry(string Operator, string Action, string Target, string Before, string After);

/// <summary>
/// Filled by both the ranking and the player search, which must select the same columns under these
/// names.
/// </summary>
internal sealed class PlayerSummary
{
    public long UserNo { get; set; }
    public string? Nickname { get; set; }
    public long TotalAmount { get; set; }
    public long ConnectionDate { get; set; }
    public long UnconnectionDate { get; set; }
    /// <summary>
    /// Not a column of players: the search computes 1 or 0 from ranking_hidden, and the ranking
    /// selects a constant 0.
    /// </summary>
    public long Hidden { get; set; }
}

internal sealed class HiddenRow
{
    public long UserNo { get; set; }
    public string Reason { get; set; } = "";
    public string HiddenBy { get; set; } = "";
    public long HiddenAt { get; set; }
}

/// <summary>
/// ActiveWeek includes today. Days holds just the days that have rows, so whoever draws it must
/// fill the gaps.
/// </summary>
internal sealed record WorldGlance(long Players, long ActiveToday, long ActiveWeek, long TodayAmount, long WorldTotal,
    IReadOnlyList<DayAmount> Days, IReadOnlyList<PlayerSummary> Top);

/// <summary>
/// What the console reads and writes beside the game's own repository, on the same database and
/// dialect. Console writes are rare: each runs in a transaction of its own, together with its audit line.
/// </summary>
internal sealed class OperatorStore(SqlDialect dialect)
{
    /// <summary>
    /// Lets Dapper map password_hash to PasswordHash. The switch is global to the process, and the
    /// static constructor sets it before the first store is created, hence before any of its
    /// queries.
    /// </summary>
    static OperatorStore() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    public SqlDialect Dialect => dialect;

    /// <summary>
    /// The caller owns the connection and must dispose it. When opening fails it is disposed here,
    /// and an error the dialect calls busy becomes StorageBusy; others pass through unchanged.
    /// </summary>
    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = dialect.CreateConnection();
        try
        {
            await c.OpenAsync(ct);
            return c;
        }
        catch (Exception e)
        {
            await c.DisposeAsync();
            if (dialect.IsBusy(e)) throw new StorageBusy("no database connection came free in time", e);
            throw;
        }
    }

    /// <summary>
    /// The gate is taken before the connection, and disposal runs in reverse: transaction,
    /// connection, gate. If work throws, the commit is never reached and disposing the transaction
    /// rolls everything back, the audit line included. The result is handed out after the commit,
    /// so a caller never sees the outcome of a change that was not kept.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        using var gate = await dialect.EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await dialect.PrepareAsync(c, ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var result = await work(c, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    private static CommandDefinition Cmd(string sql, object? args, DbTransaction? tx, CancellationToken ct) => new(sql, args, tx, cancellationToken: ct);

    /// <summary>
    /// Must get the connection and transaction of the change it describes, so that both are kept or
    /// dropped together. Like the other statements inside WriteAsync, it runs without the caller's
    /// token; cancellation acts on the steps around the work, such as opening and committing.
    /// </summary>
    private static Task AuditAsync(DbConnection c, DbTransaction tx, AuditEntry e, long at) =>
        c.ExecuteAsync(Cmd(
            "INSERT INTO operator_audit (at, operator_name, action, target, before_value, after_value) VALUES (@at, @op, @action, @target, @before, @after)",
            new { at, op = e.Operator, action = e.Action, target = e.Target, before = e.Before, after = e.After }, tx, default));

    /// <summary>An audit line on its own, for a change made through the game's own services.</summary>
    public Task AppendAuditAsync(AuditEntry entry, DateTimeOffset now, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            await AuditAsync(c, tx, entry, StoredTime.Instant(now));
            return 0;
        }, ct);

    // Operators

    /// <summary>False when the name is taken.</summary>
    public async Task<bool> AddOperatorAsync(OperatorRow row, AuditEntry audit, CancellationToken ct)
    {
        // The insert itself tests whether the name is free: with a look-up first, two commands
        // could both find it free. The exception is caught outside WriteAsync, when the
        // transaction has already been rolled back.
        try
        {
            return await WriteAsync(async (c, tx) =>
            {
                await c.ExecuteAsync(Cmd("INSERT INTO operators (name, role, password_hash, created) VALUES (@Name, @Role, @PasswordHash, @Created)", row, tx, default));
                await AuditAsync(c, tx, audit, row.Created);
                return true;
            }, ct);
        }
        catch (Exception e) when (dialect.IsUniqueViolation(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Null when no operator has exactly this name.
    /// </summary>
    public async Task<OperatorRow?> GetOperatorAsync(string name, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await c.QuerySingleOrDefaultAsync<OperatorRow>(Cmd("SELECT name, role, password_hash, created FROM operators WHERE name = @name", new { name }, null, ct));
    }

    /// <summary>
    /// Writes no audit line, as sign-in calls it to renew a hash for an unchanged password. An
    /// unknown name updates nothing.
    /// </summary>
    public Task SetPasswordHashAsync(string name, string hash, CancellationToken ct) =>
        WriteAsync(async (c, tx) => await c.ExecuteAsync(Cmd("UPDATE operators SET password_hash = @hash WHERE name = @name", new { hash, name }, tx, default)), ct);

    /// <summary>
    /// Ordered by id rather than by time, so lines with the same time keep a fixed order from page
    /// to page.
    /// </summary>
    public async Task<IReadOnlyList<AuditRow>> GetAuditAsync(int limit, int offset, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return (await c.QueryAsync<AuditRow>(Cmd(
            "SELECT id, at, operator_name, action, target, before_value, after_value FROM operator_audit ORDER BY id DESC LIMIT @limit OFFSET @offset",
            new { limit = (long)limit, offset = (long)offset }, null, ct))).AsList();
    }

    public async Task<long> CountAuditAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await c.ExecuteScalarAsync<long>(Cmd("SELECT COUNT(*) FROM operator_audit", null, null, ct));
    }

    // The world at a glance

    public async Task<WorldGlance> GlanceAsync(DateOnly today, int days, int top, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Two scales are in use: daily_amounts is compared by day number, the players' dates by
        // instants. Both must start at the same UTC midnight, or the activity counts would mix
        // periods.
        long todayNo = StoredTime.Day(today);
        long dayStart = StoredTime.Instant(new DateTimeOffset(today.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero));
        // Six days back plus today makes seven: for 10 March the week starts on 4 March at 00:00
        // UTC. The day-number filter uses todayNo - 6 to match.
        long weekStart = dayStart - 6 * 86400;
        long players = await c.ExecuteScalarAsync<long>(Cmd("SELECT COUNT(*) FROM players", null, null, ct));
        // Active: signed in, changed the record or reported trash in the period (all in UTC days).
        const string Active =
            "SELECT COUNT(*) FROM players p WHERE p.connection_date >= @since OR p.unconnection_date >= @since " +
            "OR EXISTS (SELECT 1 FROM daily_amounts d WHERE d.user_no = p.user_no AND d.day >= @fromDay)";
        long activeToday = await c.ExecuteScalarAsync<long>(Cmd(Active, new { since = dayStart, fromDay = todayNo }, null, ct));
        long activeWeek = await c.ExecuteScalarAsync<long>(Cmd(Active, new { since = weekStart, fromDay = todayNo - 6 }, null, ct));
        // SUM over no rows is NULL, not 0, hence the nullable read and the fallback.
        long todayAmount = await c.ExecuteScalarAsync<long?>(Cmd("SELECT SUM(amount) FROM daily_amounts WHERE day = @todayNo", new { todayNo }, null, ct)) ?? 0;
        long world = await c.ExecuteScalarAsync<long?>(Cmd("SELECT SUM(amount) FROM world_total", null, null, ct)) ?? 0;
        // The lower bound is exclusive, so the span is exactly the number of days asked for: with
        // todayNo 100 and days 30, it covers 71 to 100.
        var byDay = (await c.QueryAsync<DailyRow>(Cmd(
            "SELECT day, SUM(amount) AS amount FROM daily_amounts WHERE day > @from AND day <= @todayNo GROUP BY day ORDER BY day",
            new { from = todayNo - days, todayNo }, null, ct))).Select(r => r.ToDayAmount()).ToList();
        // Hidden players are filtered out before the limit, so the list still fills up to top.
        // Equal totals are ordered by user number, which keeps the ranking stable between visits.
        var best = (await c.QueryAsync<PlayerSummary>(Cmd(
            "SELECT p.user_no, p.nickname, p.total_amount, p.connection_date, p.unconnection_date, 0 AS hidden FROM players p " +
            "WHERE p.total_amount > 0 AND NOT EXISTS (SELECT 1 FROM ranking_hidden h WHERE h.user_no = p.user_no) " +
            "ORDER BY p.total_amount DESC, p.user_no LIMIT @top", new { top = (long)top }, null, ct))).AsList();
        return new WorldGlance(players, activeToday, activeWeek, todayAmount, world, byDay, best);
    }

    // Players

    /// <summary>A number finds that player; text finds nicknames that contain it, ignoring case.</summary>
    public async Task<IReadOnlyList<PlayerSummary>> FindPlayersAsync(string query, int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        const string Columns = "p.user_no, p.nickname, p.total_amount, p.connection_date, p.unconnection_date, " +
                               "CASE WHEN EXISTS (SELECT 1 FROM ranking_hidden h WHERE h.user_no = p.user_no) THEN 1 ELSE 0 END AS hidden";
        var found = new List<PlayerSummary>();
        // NumberStyles.None accepts digits alone: "0012" finds player 12, while "+12" or " 12" is
        // treated as text only.
        if (long.TryParse(query, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long number))
            found.AddRange(await c.QueryAsync<PlayerSummary>(Cmd($"SELECT {Columns} FROM players p WHERE p.user_no = @number", new { number }, null, ct)));
        // Backslashes are doubled first; done last, that would also double the ones added before %
        // and _. The query a_b% becomes %a\_b\%%, which finds that literal text. An empty query
        // becomes %%, matching every nickname that is not NULL.
        string pattern = "%" + query.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        // A number is searched as text too, since a nickname may contain digits. The player found
        // by number stays first and is not added twice; as the limit covers the nickname matches
        // alone, the list can hold one more than limit.
        foreach (var p in await c.QueryAsync<PlayerSummary>(Cmd(
                     $"SELECT {Columns} FROM players p WHERE LOWER(p.nickname) LIKE LOWER(@pattern) ESCAPE '\\' ORDER BY p.total_amount DESC, p.user_no LIMIT @limit",
                     new { pattern, limit = (long)limit }, null, ct)))
            if (found.All(f => f.UserNo != p.UserNo)) found.Add(p);
        return found;
    }

    /// <summary>
    /// Null when the player is not hidden.
    /// </summary>
    public async Task<HiddenRow?> GetHiddenAsync(long userNo, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await c.QuerySingleOrDefaultAsync<HiddenRow>(Cmd("SELECT user_no, reason, hidden_by, hidden_at FROM ranking_hidden WHERE user_no = @userNo", new { userNo }, null, ct));
    }

    /// <summary>False when the player does not exist or is hidden already.</summary>
    public async Task<bool> HideAsync(long userNo, string reason, AuditEntry audit, DateTimeOffset now, CancellationToken ct)
    {
        long at = StoredTime.Instant(now);
        try
        {
            // There are two ways to false: for an unknown player the SELECT yields no row, so
            // nothing is inserted or audited; for one already hidden the insert breaks the unique
            // key, and the catch below answers. The first reason and operator therefore stay as
            // they were.
            return await WriteAsync(async (c, tx) =>
            {
                int added = await c.ExecuteAsync(Cmd(
                    "INSERT INTO ranking_hidden (user_no, reason, hidden_by, hidden_at) SELECT @userNo, @reason, @by, @at WHERE EXISTS (SELECT 1 FROM players WHERE user_no = @userNo)",
                    new { userNo, reason, by = audit.Operator, at }, tx, default));
                if (added == 1) await AuditAsync(c, tx, audit, at);
                return added == 1;
            }, ct);
        }
        catch (Exception e) when (dialect.IsUniqueViolation(e))
        {
            return false;
        }
    }

    /// <summary>
    /// False when the player was not hidden, and then nothing is audited.
    /// </summary>
    public Task<bool> UnhideAsync(long userNo, AuditEntry audit, DateTimeOffset now, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            int removed = await c.ExecuteAsync(Cmd("DELETE FROM ranking_hidden WHERE user_no = @userNo", new { userNo }, tx, default));
            if (removed == 1) await AuditAsync(c, tx, audit, StoredTime.Instant(now));
            return removed == 1;
        }, ct);

    /// <summary>
    /// Removes a player's day and takes its amount off the player's total and the world total, all in
    /// one transaction; the amount removed is what the row held at that moment. Null when there was no such day.
    /// </summary>
    public Task<long?> TakeBackDayAsync(long userNo, DateOnly day, Func<long, AuditEntry> audit, DateTimeOffset now, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // The player's row first, as a trash report locks it before its day and the world total:
            // taking the day first, the two could each wait for the other.
            await c.ExecuteAsync(Cmd("UPDATE players SET total_amount = total_amount WHERE user_no = @userNo", new { userNo }, tx, default));
            // Deleting and reading in one statement leaves no moment for the amount to change in
            // between. If the row held 120, then 120 comes off the player's total and the world
            // total, and the audit entry is built from the same 120.
            long? amount = await c.ExecuteScalarAsync<long?>(Cmd(
                "DELETE FROM daily_amounts WHERE user_no = @userNo AND day = @day RETURNING amount",
                new { userNo, day = StoredTime.Day(day) }, tx, default));
            // No such day: the totals stay untouched, and the transaction commits without an
            // effect.
            if (amount is not { } a) return null;
            await c.ExecuteAsync(Cmd("UPDATE players SET total_amount = total_amount - @a WHERE user_no = @userNo", new { a, userNo }, tx, default));
            // The world total is the sum of its shards; any one of them may carry the correction.
            await c.ExecuteAsync(Cmd("UPDATE world_total SET amount = amount - @a WHERE id = 1", new { a }, tx, default));
            await AuditAsync(c, tx, audit(a), StoredTime.Instant(now));
            return amount;
        }, ct);

    // Articles

    public async Task<IReadOnlyList<ArticleRow>> ListArticlesAsync(CancellationToken ct)
    {
        // Retired articles and those with a future time are included, unlike a list meant for
        // players would need.
        await using var c = await OpenAsync(ct);
        return (await c.QueryAsync<ArticleRow>(Cmd("SELECT * FROM articles ORDER BY published DESC, no DESC", null, null, ct))).AsList();
    }

    public async Task<ArticleRow?> GetArticleAsync(long no, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await c.QuerySingleOrDefaultAsync<ArticleRow>(Cmd("SELECT * FROM articles WHERE no = @no", new { no }, null, ct));
    }

    /// <summary>Stores a new article (its key made from a fresh id: seeds never collide with it) and answers its number.</summary>
    public Task<long> CreateArticleAsync(ArticleRow a, Func<long, AuditEntry> audit, DateTimeOffset now, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // Overwrites whatever key the caller's row carries. The key is "console-" and 32
            // hexadecimal digits, 40 characters in all.
            a.SeedKey = "console-" + Guid.NewGuid().ToString("N");
            // A new article is stored as live and edited whatever the row says; RETURNING gives
            // the number the database assigned, which the audit line and the caller's redirect
            // need.
            long no = await c.ExecuteScalarAsync<long>(Cmd(
                "INSERT INTO articles (seed_key, language, nickname, title, contents, page_link, image_url, published, retired, edited) " +
                "VALUES (@SeedKey, @Language, @Nickname, @Title, @Contents, @PageLink, @ImageUrl, @Published, 0, 1) RETURNING no", a, tx, default));
            await AuditAsync(c, tx, audit(no), StoredTime.Instant(now));
            return no;
        }, ct);

    /// <summary>
    /// Leaves retired and the seed key alone, so saving a retired article does not bring it back.
    /// False when the number is unknown.
    /// </summary>
    public Task<bool> UpdateArticleAsync(ArticleRow a, AuditEntry audit, DateTimeOffset now, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            int changed = await c.ExecuteAsync(Cmd(
                "UPDATE articles SET language = @Language, nickname = @Nickname, title = @Title, contents = @Contents, page_link = @PageLink, " +
                "image_url = @ImageUrl, published = @Published, edited = 1 WHERE no = @No", a, tx, default));
            if (changed == 1) await AuditAsync(c, tx, audit, StoredTime.Instant(now));
            return changed == 1;
        }, ct);

    /// <summary>Retires an article or brings it back; marks it changed, so seeding does not undo it.</summary>
    public Task<bool> SetRetiredAsync(long no, bool retired, AuditEntry audit, DateTimeOffset now, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // The condition on retired makes a repeated request match no row: retiring a retired
            // article answers false and adds no second audit line.
            int changed = await c.ExecuteAsync(Cmd("UPDATE articles SET retired = @r, edited = 1 WHERE no = @no AND retired <> @r",
                new { r = retired ? 1L : 0L, no }, tx, default));
            if (changed == 1) await AuditAsync(c, tx, audit, StoredTime.Instant(now));
            return changed == 1;
        }, ct);

    // The cookie key ring, shared by every instance on this database.

    public IReadOnlyList<string> ReadKeys()
    {
        // Opened directly rather than through OpenAsync, so a failure here arrives as the
        // provider's own exception, not as StorageBusy.
        using var c = dialect.CreateConnection();
        c.Open();
        return c.Query<string>("SELECT xml FROM operator_keys ORDER BY name").AsList();
    }

    /// <summary>
    /// The first key stored under a name stays; storing that name again is ignored without an
    /// error.
    /// </summary>
    public void StoreKey(string name, string xml)
    {
        using var c = dialect.CreateConnection();
        c.Open();
        c.Execute("INSERT INTO operator_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING", new { name, xml });
    }
}
