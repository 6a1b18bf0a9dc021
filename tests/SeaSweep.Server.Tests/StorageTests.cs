/*
 * Tests the SQL repository on SQLite and PostgreSQL: migration, concurrent sign-ins and nickname
 * changes, totals, stored dates, query plans, file modes and the connection pool. Most tests
 * create a Store, migrate it once, and then work through its Repo or through further instances
 * from Another, which share one database as several server processes would. Concurrent tests start
 * their calls with Task.Run and afterwards compare the stored state with sums or counts known
 * beforehand. The tests of file modes and of the pool go through a TestServer, since they depend
 * on how the server opens its database.
 */
using Microsoft.Data.Sqlite;
using SeaSweep.Server.Core;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Tests;

/// <summary>The repository itself, on a real SQLite file and on PostgreSQL.</summary>
public sealed class StorageTests
{
    /// <summary>
    /// Owns one temporary database and the repositories made on it. Create it with CreateAsync,
    /// which fills in the private fields; disposing it closes the repositories first and removes
    /// the database after them.
    /// </summary>
    private sealed class Store : IAsyncDisposable
    {
        private TempFolder folder = null!;
        private PostgresSchema? schema;
        /// <summary>
        /// This must be the very list that the factory in CreateAsync adds to, so the initializer
        /// there replaces the empty default. With a separate list, repositories made later through
        /// Another would not be disposed.
        /// </summary>
        private List<SqlGameRepository> made = [];

        public required SqlGameRepository Repo { get; init; }
        /// <summary>
        /// Makes another repository on the same database, with its own dialect object. It does not
        /// migrate, so a test has to call MigrateAsync on one of the instances before using any
        /// data.
        /// </summary>
        public required Func<SqlGameRepository> Another { get; init; }

        public static async Task<Store> CreateAsync(string backend)
        {
            var schema = await PostgresSchema.CreateIfAsync(backend);
            var folder = new TempFolder();
            string file = Path.Combine(folder.Path, "game.db");
            var made = new List<SqlGameRepository>();
            Func<SqlGameRepository> make = () =>
            {
                // A null schema means the SQLite backend. Each call then opens the same file, or
                // on PostgreSQL uses the same schema, so instances differ but their data does not.
                var repo = schema is null
                    ? new SqlGameRepository(new SqliteDialect(file), Nicknames.Key)
                    : new SqlGameRepository(new PostgresDialect(schema.ConnectionString), Nicknames.Key);
                // Tests call the factory from several tasks at once, and List is not safe for
                // concurrent adds.
                lock (made) made.Add(repo);
                return repo;
            };
            return new Store { Repo = make(), Another = make, schema = schema, folder = folder, made = made };
        }

        public async ValueTask DisposeAsync()
        {
            List<SqlGameRepository> all;
            // The list is copied under the lock and disposed outside it, because C# does not allow
            // await inside a lock.
            lock (made) all = [.. made];
            foreach (var repo in all) await repo.DisposeAsync();
            // Pooled SQLite connections keep the file open even after their owners are disposed.
            // They have to go before the folder does, since Windows refuses to delete a file that
            // is open.
            SqliteConnection.ClearAllPools();
            folder.Dispose();
            if (schema is not null) await schema.DisposeAsync();
        }
    }

    private static readonly DateTimeOffset Now = new(2024, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task InstancesStartingTogetherMigrateOnceAndAgainIsANoOp(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        // ToList makes the four instances exactly once. Left as a lazy query, each later
        // enumeration would call Another again and yield new repositories.
        var instances = Enumerable.Range(0, 4).Select(_ => store.Another()).ToList();
        await Task.WhenAll(instances.Select(r => Task.Run(() => r.MigrateAsync())));
        await store.Repo.MigrateAsync();
        Assert.True(await store.Repo.PingAsync());
        long userNo = await store.Repo.SignInAsync("dev", "a", "Mina", Now);
        // The player was written through one instance and is read through another, so they are
        // shown to share the migrated database.
        Assert.Equal("Mina", (await instances[0].GetPlayerAsync(userNo))!.Nickname);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ConcurrentFirstSignInsOfOneIdentityMakeOnePlayer(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        await store.Repo.MigrateAsync();
        var repos = Enumerable.Range(0, 8).Select(_ => store.Another()).ToList();
        var ids = await Task.WhenAll(repos.Select(r => Task.Run(() => r.SignInAsync("dev", "same", "Mina", Now))));
        // All eight calls must return the same player number, including those that lost the race
        // to insert. None may fail, because Task.WhenAll would throw.
        Assert.Single(ids.Distinct());
        Assert.Equal(1, await store.Repo.CountNicknameAsync("Mina"));

        // Different identities asking for one nickname: exactly one gets it.
        var others = await Task.WhenAll(repos.Select((r, i) => Task.Run(() => r.SignInAsync("dev", "other" + i, "Sora", Now))));
        // Losing the race for the nickname must not cost anyone the account: there are eight
        // different players, though only one of them is called Sora.
        Assert.Equal(8, others.Distinct().Count());
        Assert.Equal(1, await store.Repo.CountNicknameAsync("Sora"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ConcurrentNicknameChangesLeaveOneOwner(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        await store.Repo.MigrateAsync();
        var players = new List<long>();
        for (int i = 0; i < 6; i++) players.Add(await store.Repo.SignInAsync("dev", "p" + i, null, Now));

        // One instance (its writes share batches and savepoints), then several instances.
        foreach (var (nickname, shared, cycle) in new[] { ("Wave", true, 10), ("Tide", false, 100) })
        {
            // Read anew in each round, because the first round changes one player's value to 10.
            // In the second round that player either wins and gets 100, or must still have 10.
            var before = await Task.WhenAll(players.Select(async p => (await store.Repo.GetPlayerAsync(p))!.Cycle));
            var outcomes = await Task.WhenAll(players.Select(p => Task.Run(() =>
                (shared ? store.Repo : store.Another()).UpdatePlayerAsync(p, new PlayerUpdate { Nickname = nickname, Cycle = cycle }, Now))));
            Assert.Single(outcomes, o => o == UpdateOutcome.Updated);
            Assert.Equal(5, outcomes.Count(o => o == UpdateOutcome.NicknameTaken));
            Assert.Equal(1, await store.Repo.CountNicknameAsync(nickname));
            // The refused changes stored none of their other fields.
            var after = await Task.WhenAll(players.Select(async p => (await store.Repo.GetPlayerAsync(p))!.Cycle));
            // Task.WhenAll returns results in the order of its tasks, so index i means the same
            // player in before, outcomes and after.
            for (int i = 0; i < players.Count; i++)
                Assert.Equal(outcomes[i] == UpdateOutcome.Updated ? cycle : before[i], after[i]);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task WorldTotalAndPlayerTotalsTrackEveryAddition(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        await store.Repo.MigrateAsync();
        long a = await store.Repo.SignInAsync("dev", "a", "Ann", Now);
        long b = await store.Repo.SignInAsync("dev", "b", "Ben", Now);
        var day1 = new DateOnly(2024, 6, 1);
        await store.Repo.AddTrashAsync(a, day1, 10);
        await store.Repo.AddTrashAsync(a, day1.AddDays(1), 20);
        // The largest int on top of Ann's 30 brings the world total to 2,147,483,677, which no
        // longer fits in 32 bits. The sums have to be kept and read as 64-bit numbers.
        await store.Repo.AddTrashAsync(b, day1, int.MaxValue);
        // An amount for an unknown player is refused with false, not with an exception. The world
        // total below shows that its 5 was not counted either.
        Assert.False(await store.Repo.AddTrashAsync(9999, day1, 5));

        Assert.Equal(30L + int.MaxValue, await store.Repo.GetWorldTotalAsync());
        // A null start leaves the range open at the beginning, and the end day is included. Days
        // come back in ascending order.
        Assert.Equal([10L, 20L], (await store.Repo.GetTrashAsync(a, null, day1.AddDays(1))).Select(d => d.Amount));
        Assert.Equal([20L], (await store.Repo.GetTrashAsync(a, day1.AddDays(1), day1.AddDays(1))).Select(d => d.Amount));
        Assert.Equal(["Ben", "Ann"], (await store.Repo.GetRankingAsync(10)).Select(r => r.Nickname));
    }

    /// <summary>Days at the edges of the stored day numbers: before and at 1970, a leap day, the last day there is.</summary>
    private static readonly DateOnly[] EdgeDays =
        [new(1969, 12, 31), new(1970, 1, 1), new(2024, 2, 29), new(2024, 3, 1), DateOnly.MaxValue];

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task DaysAndInstantsComeBackAsTheyWentInAsUtc(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        await store.Repo.MigrateAsync();
        // The last second of a UTC day, and a time with a fraction of a second, which the database keeps to the second.
        var lastSecond = new DateTimeOffset(2024, 2, 29, 23, 59, 59, TimeSpan.Zero);
        // 999 milliseconds tell cutting off from rounding: the stored instant must be 00:00:00,
        // whereas rounding to the nearest second would give 00:00:01.
        var withFraction = new DateTimeOffset(2024, 3, 1, 0, 0, 0, TimeSpan.Zero).AddMilliseconds(999);
        long userNo = await store.Repo.SignInAsync("dev", "edges", "Edge", lastSecond);

        var player = (await store.Repo.GetPlayerAsync(userNo))!;
        // Two DateTimeOffset values are equal when they name the same instant, whatever their
        // offsets. The offset is therefore compared separately, to make sure that the value comes
        // back as UTC.
        Assert.Equal((lastSecond, TimeSpan.Zero), (player.StartDate, player.StartDate.Offset));
        Assert.Equal(lastSecond, player.ConnectionDate);
        Assert.True(await store.Repo.TouchAsync(userNo, withFraction));
        Assert.Equal(withFraction.AddMilliseconds(-999), (await store.Repo.GetPlayerAsync(userNo))!.ConnectionDate);

        // Amounts 1 to 5 tie each amount to its day, so days that were swapped or merged would
        // show. EdgeDays must stay in ascending order, because the result is compared in order.
        for (int i = 0; i < EdgeDays.Length; i++) Assert.True(await store.Repo.AddTrashAsync(userNo, EdgeDays[i], i + 1));
        var days = await store.Repo.GetTrashAsync(userNo, null, DateOnly.MaxValue);
        Assert.Equal(EdgeDays.Select((d, i) => new DayAmount(d, i + 1)), days);
        // A range bounded by days on both sides of the epoch finds exactly the days inside it.
        Assert.Equal([new(1969, 12, 31), new(1970, 1, 1)],
            (await store.Repo.GetTrashAsync(userNo, new DateOnly(1969, 12, 31), new DateOnly(1970, 1, 1))).Select(d => d.Day));

        Assert.Equal(ItemWrite.Stored, await store.Repo.AddItemAsync(userNo, "5001", 1, withFraction));
        Assert.Equal(new HeldItem("5001", 1, withFraction.AddMilliseconds(-999)), (await store.Repo.GetItemsAsync(userNo)).Single());
        Assert.Equal(CodeWrite.Added, await store.Repo.AddCollectionAsync(userNo, "3001", lastSecond));
        Assert.Equal(new RecordedCode("3001", lastSecond), (await store.Repo.GetCollectionsAsync(userNo)).Single());
        // One second after 23:59:59 on 29 February is midnight on 1 March, so an error in handling
        // the leap day or the change of day would show in the result.
        Assert.Equal(CodeWrite.Added, await store.Repo.AddMissionAsync(userNo, "1001", lastSecond.AddSeconds(1)));
        var mission = (await store.Repo.GetMissionsAsync(userNo)).Single();
        Assert.Equal((new DateTimeOffset(2024, 3, 1, 0, 0, 0, TimeSpan.Zero), TimeSpan.Zero), (mission.Acquired, mission.Acquired.Offset));

        var seed = new NewsArticle { SeedKey = "edge", Language = 1, Title = "Edge", Published = withFraction };
        await store.Repo.UpsertArticlesAsync([seed]);
        var article = (await store.Repo.GetArticlesAsync(1)).Single();
        // Records compare by value, so this covers every field of the article. Only the number,
        // which the database assigns, and the time cut to the second are replaced in the expected
        // copy.
        Assert.Equal(seed with { No = article.No, Published = withFraction.AddMilliseconds(-999) }, article);
        Assert.Equal(article, await store.Repo.GetArticleAsync(article.No));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task TwoInstancesAddingForTheSamePlayersAtOnceLoseNothingAndNeverFail(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        await store.Repo.MigrateAsync();
        var other = store.Another();
        var players = new List<long>();
        for (int i = 0; i < 12; i++) players.Add(await store.Repo.SignInAsync("dev", "p" + i, null, Now));
        var day = new DateOnly(2024, 6, 1);

        // Each client adds 1..40 for every player, in its own order, through one of the two instances.
        var clients = Enumerable.Range(0, 16).Select(c => Task.Run(async () =>
        {
            // Even clients use the first instance and odd ones the second, eight on each. Clients
            // 0, 3, 6, 9, 12 and 15 go through the players backwards, so both instances see
            // opposing orders, the pattern in which row locks taken one by one can deadlock.
            var repo = c % 2 == 0 ? store.Repo : other;
            var order = c % 3 == 0 ? players.AsEnumerable().Reverse().ToList() : players;
            for (int k = 1; k <= 40; k++)
                await Task.WhenAll(order.Select(async p => Assert.True(await repo.AddTrashAsync(p, day, k))));
        })).ToList();
        await Task.WhenAll(clients);

        // 1 + 2 + ... + 40 is 820, and 16 clients make 13,120 for each player. With 12 players the
        // world total must be 157,440. One lost update would make the player's total, the day's
        // amount or the world total differ.
        long perPlayer = 16L * Enumerable.Range(1, 40).Sum();
        foreach (var p in players)
        {
            Assert.Equal(perPlayer, (await store.Repo.GetPlayerAsync(p))!.TotalAmount);
            Assert.Equal([perPlayer], (await other.GetTrashAsync(p, day, day)).Select(d => d.Amount));
        }
        Assert.Equal(perPlayer * players.Count, await other.GetWorldTotalAsync());
    }

    [SkippableFact]
    public async Task SqliteFileIsInWalMode()
    {
        await using var store = await Store.CreateAsync("sqlite");
        await store.Repo.MigrateAsync();
        var path = ((SqliteDialect)store.Repo.Dialect).Path;
        // WAL mode is stored in the database file itself, so a plain connection that knows nothing
        // of the repository's settings still reports it.
        await using var c = new SqliteConnection($"Data Source={path}");
        await c.OpenAsync();
        await using var cmd = new SqliteCommand("PRAGMA journal_mode", c);
        Assert.Equal("wal", (string?)await cmd.ExecuteScalarAsync());
    }

    [SkippableFact]
    public async Task TheStatisticsQueriesUseIndexesAndTheWorldTotalReadsOnlyItsShards()
    {
        await using var store = await Store.CreateAsync("sqlite");
        await store.Repo.MigrateAsync();
        var path = ((SqliteDialect)store.Repo.Dialect).Path;
        await using var c = new SqliteConnection($"Data Source={path}");
        await c.OpenAsync();
        // Returns SQLite's plan for a query as one string, without running the query. Column 3
        // holds the readable description of each step. The same four values are bound for every
        // query, whichever of them its text names.
        async Task<string> Plan(string sql)
        {
            await using var cmd = new SqliteCommand("EXPLAIN QUERY PLAN " + sql, c);
            cmd.Parameters.AddWithValue("@userNo", 1L);
            cmd.Parameters.AddWithValue("@from", 0L);
            cmd.Parameters.AddWithValue("@to", 30L);
            cmd.Parameters.AddWithValue("@top", 50L);
            await using var r = await cmd.ExecuteReaderAsync();
            var lines = new List<string>();
            while (await r.ReadAsync()) lines.Add(r.GetString(3));
            return string.Join(" | ", lines);
        }
        // The texts the repository runs.
        string days = await Plan("SELECT day, amount FROM daily_amounts WHERE user_no = @userNo AND day >= @from AND day <= @to ORDER BY day");
        Assert.Contains("SEARCH daily_amounts USING", days);
        // SQLite writes the bounds as > and < in its plan even where the query says >= and <=. The
        // text shows that the user and both ends of the range are resolved in the index, not by
        // filtering rows afterwards.
        Assert.Contains("(user_no=? AND day>? AND day<?)", days);
        Assert.DoesNotContain("TEMP B-TREE", days);   // the index's order is the answer's order
        // The total must come from its own small table. Reading the daily amounts or the players
        // instead would grow slower with every player and day.
        string world = await Plan("SELECT SUM(amount) FROM world_total");
        Assert.Contains("world_total", world);
        Assert.DoesNotContain("daily_amounts", world);
        Assert.DoesNotContain("players", world);
        Assert.Contains("players_ranking",
            await Plan(SqlGameRepository.RankingSql));
    }

    [SkippableFact]
    public async Task SqliteSyncsEveryCommitAndItsFilesAreOwnerOnly()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        // The sign-in and the report write to the database, so that the -wal and -shm files exist
        // when they are checked below. The server must still be running then, as SQLite normally
        // removes both when the last connection closes.
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "10"))).AssertStatus(System.Net.HttpStatusCode.OK);

        var dialect = (SqliteDialect)((SqlGameRepository)s.Repository).Dialect;
        await using (var c = dialect.CreateConnection())
        {
            await c.OpenAsync();
            // The synchronous setting belongs to a connection and not to the file, so the new
            // connection must go through the same preparation before its value means anything.
            await dialect.PrepareAsync(c, default);
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA synchronous";
            Assert.Equal(2L, (long)(await cmd.ExecuteScalarAsync())!);   // FULL
        }
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        foreach (string file in new[] { dialect.Path, dialect.Path + "-wal", dialect.Path + "-shm" })
        {
            Assert.True(File.Exists(file), $"{file} exists");
            Assert.Equal(ownerOnly, File.GetUnixFileMode(file));
        }
    }

    [SkippableFact]
    public async Task AnExistingSqliteFileReadableByOthersIsMadeOwnerOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "seasweep.db");
        await using (var first = await TestServer.StartAsync("sqlite", dataFolder: folder.Path))
            await first.SignInAsync("gp-1", "Mina");
        // Closes the pooled connections left from the first server, so that the second one really
        // opens the file again after its mode was changed.
        SqliteConnection.ClearAllPools();
        // This is mode 0644, readable by everyone. The second start has to take it back to 0600,
        // and the nickname count then shows that the file was kept with its data and not replaced.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using var second = await TestServer.StartAsync("sqlite", dataFolder: folder.Path);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(1, await second.Repository.CountNicknameAsync("Mina"));
    }

    [SkippableFact]
    public async Task AnExhaustedPoolAnswers503WithRetryAfterAndAnAbandonedRequestGivesItsConnectionBack()
    {
        await using var s = await TestServer.StartAsync("postgres", new Dictionary<string, string?>
        {
            // One writer and one reader connection; a reader waits at most a second for a connection.
            ["SeaSweep:Database:MaxPoolSize"] = "2",
            ["SeaSweep:Database:WriteLanes"] = "1",
            ["SeaSweep:Database:PoolWaitSeconds"] = "1",
        });
        var p = await s.SignInAsync("gp-1", "Mina");
        // A day on record, so listing the days reads no player row.
        (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "10"))).AssertStatus(System.Net.HttpStatusCode.OK);
        string connection = ((PostgresDialect)((SqlGameRepository)s.Repository).Dialect).ConnectionString;

        // Another client locks the players table, so a read of it holds the reader connection and waits.
        await using var locker = new Npgsql.NpgsqlConnection(connection);
        await locker.OpenAsync();
        await using var tx = await locker.BeginTransactionAsync();
        // ACCESS EXCLUSIVE is the one PostgreSQL lock mode that blocks even a plain SELECT. It
        // lasts until the transaction ends, so the rollback near the end is what lets /info work
        // again.
        await using (var cmd = new Npgsql.NpgsqlCommand("LOCK TABLE players IN ACCESS EXCLUSIVE MODE", locker, tx))
            await cmd.ExecuteNonQueryAsync();

        using var abandon = new CancellationTokenSource();
        using var stuck = new HttpRequestMessage(HttpMethod.Get, "/info");
        stuck.Headers.TryAddWithoutValidation("authorization", "Bearer " + p.Token);
        // Deliberately not awaited: the request hangs on the locked table and holds the only
        // reader connection in the meantime.
        var stuckAnswer = s.Http.SendAsync(stuck, abandon.Token);
        // The next request may start only once the database reports the query as blocked. Sent
        // earlier, it could take the reader connection first and be answered normally.
        await WaitUntilAsync(async () => await BlockedQueriesAsync(connection) > 0);

        using (var busy = new HttpRequestMessage(HttpMethod.Get, "/trash")
               { Content = new StringContent($"{{\"user_no\":\"{p.UserNo}\"}}", System.Text.Encoding.UTF8, "application/json") })
        {
            busy.Headers.TryAddWithoutValidation("authorization", "Bearer " + p.Token);
            // Listing the days does not touch the locked table, so only the missing connection can
            // hold this request up. After the configured wait of one second it must get 503 and a
            // Retry-After of 1.
            using var answer = await s.Http.SendAsync(busy);
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, answer.StatusCode);
            Assert.Equal("1", answer.Headers.GetValues("Retry-After").Single());
            Assert.Contains("\"status\":503", await answer.Content.ReadAsStringAsync());
        }

        // The client gives up: the server cancels the query and the connection is free again, the lock still held.
        await abandon.CancelAsync();
        // ThrowsAny also accepts derived types, which matters because HttpClient reports a
        // cancelled request as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => stuckAnswer);
        // The client sees its cancellation before the server has finished cancelling the query, so
        // the test waits until the database no longer lists it. The same request that got 503 must
        // now succeed while the table is still locked.
        await WaitUntilAsync(async () => await BlockedQueriesAsync(connection) == 0);
        (await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo))).AssertStatus(System.Net.HttpStatusCode.OK);
        await tx.RollbackAsync();
        (await s.GetAsync("/info", p.Token)).AssertStatus(System.Net.HttpStatusCode.OK);
    }

    private static async Task<long> BlockedQueriesAsync(string connection)
    {
        // Without pooling, each poll opens and really closes its own session, so the polling takes
        // no pooled connection and leaves no idle one behind.
        await using var c = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(connection) { Pooling = false }.ToString());
        await c.OpenAsync();
        // Counts sessions that wait for a lock while running a query with this beginning. The
        // pattern is tied to the SQL that reads a player: if that text changes, the count stays 0
        // and the first wait in the test runs into its time limit. This query starts differently
        // and so never counts itself.
        await using var cmd = new Npgsql.NpgsqlCommand(
            "SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event_type = 'Lock' AND query LIKE 'SELECT * FROM players%'", c);
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    /// <summary>Polls a condition another process makes true (the database's view of its sessions), for at most ten seconds.</summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition) =>
        Assert.True(await Polling.WaitUntilAsync(condition, TimeSpan.FromSeconds(10)), "the database did not reach the expected state within ten seconds");
}
