/*
 * Tests WriteBatcher against a temporary SQLite file. Each test queues its works while OpenAsync
 * holds the writer's first connection at the gate, then opens the gate and awaits the results. The
 * writer is disposed at the end of its block, and only then does ReadAsync look at the file
 * through a connection of its own. Table t shows which works were committed, and totals shows what
 * AddTotalAsync wrote for the batches.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Tests;

/// <summary>The group-commit writer on a real SQLite file: merging, the batch totals, runs again after a deadlock, abandoned work.</summary>
public sealed class WriteBatcherTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Asynchronous continuations keep SetResult from running the writer's waiting code inline on
    /// the test's own thread.
    /// </summary>
    private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Counts connections opened through OpenAsync; only the first waits for the gate, so a later
    /// one cannot hang.
    /// </summary>
    private int opened;

    private string File => Path.Combine(folder.Path, "b.db");

    /// <summary>
    /// xUnit creates a new instance for each test and calls this first, so no test sees another's
    /// rows. The single row in totals is needed because AddTotalAsync only updates.
    /// </summary>
    public async Task InitializeAsync()
    {
        await using var c = new SqliteConnection($"Data Source={File}");
        await c.OpenAsync();
        await using var cmd = new SqliteCommand("CREATE TABLE t (v INTEGER NOT NULL); CREATE TABLE totals (amount INTEGER NOT NULL); INSERT INTO totals VALUES (0)", c);
        await cmd.ExecuteNonQueryAsync();
    }

    public Task DisposeAsync()
    {
        // Pooled connections keep the database file open, which on Windows would stop the folder
        // from being deleted.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>The writer's connection opens only when the test lets it, so the works queued meanwhile form one batch.</summary>
    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        if (Interlocked.Increment(ref opened) == 1) await gate.Task;
        var c = new SqliteConnection($"Data Source={File}");
        await c.OpenAsync(ct);
        return c;
    }

    /// <summary>
    /// Handed to the writer, which calls it with the batch's connection and transaction, so the
    /// total commits or rolls back with the rows.
    /// </summary>
    private static async Task AddTotalAsync(DbConnection c, DbTransaction tx, int lane, BatchTotals totals)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"UPDATE totals SET amount = amount + {totals.WorldDelta}";
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// SQLite returns integers as long, hence the cast. It throws on NULL or on no row, so a sum
    /// over a possibly empty table needs COALESCE.
    /// </summary>
    private async Task<long> ReadAsync(string sql)
    {
        await using var c = new SqliteConnection($"Data Source={File}");
        await c.OpenAsync();
        await using var cmd = new SqliteCommand(sql, c);
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    [Fact]
    public async Task WorksThatArriveTogetherMergeIntoOneRunAndTheirTotalIsWrittenOnce()
    {
        var batches = new List<int>();
        int merges = 0;
        await using (var writer = new WriteBatcher(OpenAsync, 1, AddTotalAsync, _ => false, n => { lock (batches) batches.Add(n); }))
        {
            // Receives the merged items together and returns one result for each, in the same
            // order; that is how each caller gets double its own number back.
            async Task<IReadOnlyList<int>> Body(DbConnection c, DbTransaction tx, BatchTotals totals, IReadOnlyList<int> items)
            {
                Interlocked.Increment(ref merges);
                await using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = $"INSERT INTO t (v) VALUES ({items.Sum()})";
                await cmd.ExecuteNonQueryAsync();
                totals.WorldDelta += items.Sum();
                return items.Select(i => i * 2).ToList();
            }
            var first = writer.RunMergedAsync<int, int>("k", 1, Body, key: 7);
            // The keys are mixed on purpose: without contiguous, works of different keys still
            // merge.
            var rest = Enumerable.Range(2, 50).Select(i => writer.RunMergedAsync<int, int>("k", i, Body, key: i % 5)).ToList();
            gate.SetResult();
            Assert.Equal(2, await first);
            Assert.Equal(Enumerable.Range(2, 50).Select(i => i * 2), await Task.WhenAll(rest));
        }
        // At most the first work alone, then all the others together.
        Assert.True(merges <= 2, $"{merges} merged runs for 51 works");
        // The callback's counts add up to 51, so no work is missed or counted twice, however the
        // batches were cut.
        Assert.Equal(51, batches.Sum());
        // 1 to 51 add up to 51 * 52 / 2 = 1326, both in the rows and in the separately written
        // total.
        Assert.Equal(Enumerable.Range(1, 51).Sum(), await ReadAsync("SELECT SUM(v) FROM t"));
        Assert.Equal(Enumerable.Range(1, 51).Sum(), await ReadAsync("SELECT amount FROM totals"));
    }

    [Fact]
    public async Task ContiguousMergesStopAtAnotherWorkOfTheSamePlayerSoItSeesTheValueOfItsTurn()
    {
        var groups = new List<string>();
        await using (var writer = new WriteBatcher(OpenAsync, 1, AddTotalAsync, _ => false))
        {
            async Task<IReadOnlyList<int>> Set(DbConnection c, DbTransaction tx, BatchTotals totals, IReadOnlyList<int> items)
            {
                // Records which items were merged, in order, since the table keeps only the last
                // value.
                lock (groups) groups.Add(string.Join(",", items));
                // Last value wins, as a player's absolute fields do.
                await Execute(c, tx, $"DELETE FROM t; INSERT INTO t (v) VALUES ({items[^1]})");
                return items.ToList();
            }
            async Task<long> Read(DbConnection c, DbTransaction tx)
            {
                await using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "SELECT v FROM t";
                return (long)(await cmd.ExecuteScalarAsync())!;
            }
            var works = new List<Task>
            {
                writer.RunMergedAsync<int, int>("set", 1, Set, key: 3, contiguous: true),
                writer.RunMergedAsync<int, int>("set", 2, Set, key: 3, contiguous: true),
            };
            // Queued between the two pairs under the same key, so it has to see 2. Had 3 and 4
            // been merged into the earlier run, it would read 4.
            var between = writer.RunAsync(Read, isolated: false, key: 3);
            works.Add(writer.RunMergedAsync<int, int>("set", 3, Set, key: 3, contiguous: true));
            works.Add(writer.RunMergedAsync<int, int>("set", 4, Set, key: 3, contiguous: true));
            var after = writer.RunAsync(Read, isolated: false, key: 3);
            gate.SetResult();
            await Task.WhenAll(works);
            Assert.Equal(2, await between);
            Assert.Equal(4, await after);
        }
        // The first work may have had a batch to itself; the others merged only up to the read between them.
        Assert.Contains(groups, g => g is "1,2" or "2");
        // These two had no other work between them and were both queued before the gate opened, so
        // they must share a run.
        Assert.Contains("3,4", groups);
        Assert.Equal(4, await ReadAsync("SELECT v FROM t"));

        static async Task Execute(DbConnection c, DbTransaction tx, string sql)
        {
            await using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            await cmd.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// The predicate given to the writer recognises only this type, so a second run can be provoked
    /// without a real database deadlock.
    /// </summary>
    private sealed class Deadlock : Exception;

    [Fact]
    public async Task ABatchPickedAsADeadlockVictimRunsAgainAndAbandonedWorkNeverRuns()
    {
        int runs = 0;
        await using (var writer = new WriteBatcher(OpenAsync, 1, AddTotalAsync, e => e is Deadlock))
        {
            using var abandoned = new CancellationTokenSource();
            // Cancelled before the work is queued, so the outcome does not depend on timing. Had
            // it run, its 1000 would show in the final sum.
            await abandoned.CancelAsync();
            var dropped = writer.RunAsync<int>(async (c, tx) => { await Insert(c, tx, 1000); return 0; }, isolated: false, key: 1, abandoned.Token);
            var flaky = writer.RunAsync(async (c, tx) =>
            {
                // The insert comes before the throw so that the failed attempt leaves something to
                // roll back: a sum of 10 instead of 5 would mean that it was kept.
                await Insert(c, tx, 5);
                if (Interlocked.Increment(ref runs) == 1) throw new Deadlock();
                return runs;
            }, isolated: false, key: 2);
            gate.SetResult();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => dropped);
            // The result is the number of attempts: the first throws and the second returns 2.
            Assert.Equal(2, await flaky);
        }
        // The first attempt was rolled back: the row is there once, and the abandoned one never.
        Assert.Equal(5, await ReadAsync("SELECT COALESCE(SUM(v), 0) FROM t"));

        static async Task Insert(DbConnection c, DbTransaction tx, int v)
        {
            await using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = $"INSERT INTO t (v) VALUES ({v})";
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
