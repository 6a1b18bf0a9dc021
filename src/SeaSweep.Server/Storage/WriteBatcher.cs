using System.Data.Common;
using System.Threading.Channels;

namespace SeaSweep.Server.Storage;

/// <summary>What a batch gathers while its works run, applied once just before it commits.</summary>
internal sealed class BatchTotals
{
    /// <summary>Added to the world total, once a batch, after every player row of the batch is written.</summary>
    public long WorldDelta { get; set; }

    /// <summary>The lane running the batch (it picks the world total's shard).</summary>
    public int Lane { get; init; }

    /// <summary>The running work is the batch's last: it may write the world total itself, in the same round trip.</summary>
    public bool LastWork { get; set; }
}

/// <summary>
/// Group commit: writes that arrive together run in one transaction. A write that can be refused (a
/// taken nickname, say) runs inside its own savepoint and is rolled back alone; any other failure
/// fails the whole batch, so nothing of it is stored. One commit per batch instead of one per request
/// is what keeps SQLite's single writer, and PostgreSQL's row locks on one hot player, from
/// serialising the load. Nothing outlives a batch: each caller's task completes only after its batch
/// has committed.
///
/// Works that add up (trash amounts) can be merged: all those of one batch with the same merge key run
/// as one statement. Works that set values (a player's fields) are merged only within a run of one
/// player's works with nothing else of that player between them, so every other work sees the values
/// it would have seen one request at a time. The world total, which every trash report touches, is written once a batch, last,
/// so no batch holds it while it waits for a player's row.
///
/// There are one or more lanes, each with its own writer and connection; a key (the player) always
/// picks the same lane, so two lanes never wait on each other's row locks for one player. SQLite has
/// one lane (one writer per file). Within a batch, works run ordered by key (a player's own works keep
/// their order), so batches of several instances lock rows in the same order; a batch the database
/// still picks as a deadlock victim is run again.
///
/// A writer keeps its connection between batches. When the database drops it (a restart ends every
/// session), the writer opens a new one and runs the batch again, so the first batch after a restart
/// goes through; but not when the connection broke while committing, since that commit may have
/// landed: those works fail, and their callers answer "try again".
/// </summary>
internal sealed class WriteBatcher : IAsyncDisposable
{
    public const int MaxBatch = 128;
    private const int Attempts = 3;

    private abstract class Work
    {
        public long Key;
        public long Sequence;
        public bool Isolated;
        public CancellationToken Abandoned;
        public bool Failed { get; protected set; }
        public abstract void Commit();
        public abstract void Fail(Exception e);
    }

    private abstract class SingleWork : Work
    {
        public abstract Task RunAsync(DbConnection connection, DbTransaction tx, BatchTotals totals);
    }

    private sealed class Single<T>(Func<DbConnection, DbTransaction, Task<T>> body) : SingleWork
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        public Task<T> Task => done.Task;
        public override async Task RunAsync(DbConnection connection, DbTransaction tx, BatchTotals totals) => result = await body(connection, tx);
        public override void Commit() => done.TrySetResult(result!);
        public override void Fail(Exception e) { Failed = true; done.TrySetException(e); }
    }

    /// <summary>A work that runs together with the others of its batch that share its merge key.</summary>
    private abstract class MergeWork : Work
    {
        public required object MergeKey;
        /// <summary>Merged only with the works right next to it in the batch's order (one player's run of them).</summary>
        public bool Contiguous;
        public abstract Task RunGroupAsync(DbConnection connection, DbTransaction tx, BatchTotals totals, IReadOnlyList<MergeWork> group);
    }

    private sealed class Merged<TItem, TResult>(TItem item, Func<DbConnection, DbTransaction, BatchTotals, IReadOnlyList<TItem>, Task<IReadOnlyList<TResult>>> body)
        : MergeWork
    {
        private readonly TaskCompletionSource<TResult> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private TResult? result;
        public TItem Item => item;
        public Task<TResult> Task => done.Task;

        public override async Task RunGroupAsync(DbConnection connection, DbTransaction tx, BatchTotals totals, IReadOnlyList<MergeWork> group)
        {
            var items = new TItem[group.Count];
            for (int i = 0; i < items.Length; i++) items[i] = ((Merged<TItem, TResult>)group[i]).Item;
            var results = await body(connection, tx, totals, items);
            for (int i = 0; i < items.Length; i++) ((Merged<TItem, TResult>)group[i]).result = results[i];
        }

        public override void Commit() => done.TrySetResult(result!);
        public override void Fail(Exception e) { Failed = true; done.TrySetException(e); }
    }

    private sealed class Lane
    {
        public readonly Channel<Work> Queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
        public Task Loop = Task.CompletedTask;
        public long Sequence;
    }

    private readonly Lane[] lanes;
    private readonly Func<CancellationToken, Task<DbConnection>> open;
    private readonly Func<DbConnection, DbTransaction, int, BatchTotals, Task> beforeCommit;
    private readonly Func<Exception, bool> isRetryable;
    private readonly Func<Exception, bool> isConnectionLost;
    private readonly Action dropIdleConnections;
    private readonly Action<int>? batchCommitted;

    /// <param name="beforeCommit">applies a batch's totals (the lane number picks where), last in its transaction</param>
    /// <param name="isRetryable">a failure after which the whole batch is run again (a deadlock)</param>
    /// <param name="isConnectionLost">the database dropped the connection or cannot be reached: the batch runs again on a new one</param>
    /// <param name="dropIdleConnections">closes the pool's idle connections before a new one is opened after a lost one</param>
    /// <param name="batchCommitted">told the size of each committed batch (for the metrics)</param>
    public WriteBatcher(Func<CancellationToken, Task<DbConnection>> open, int laneCount,
        Func<DbConnection, DbTransaction, int, BatchTotals, Task> beforeCommit, Func<Exception, bool> isRetryable,
        Action<int>? batchCommitted = null, Func<Exception, bool>? isConnectionLost = null, Action? dropIdleConnections = null)
    {
        this.open = open;
        this.beforeCommit = beforeCommit;
        this.isRetryable = isRetryable;
        this.isConnectionLost = isConnectionLost ?? (_ => false);
        this.dropIdleConnections = dropIdleConnections ?? (() => { });
        this.batchCommitted = batchCommitted;
        lanes = new Lane[Math.Max(1, laneCount)];
        for (int i = 0; i < lanes.Length; i++)
        {
            var lane = lanes[i] = new Lane();
            int number = i;
            lane.Loop = Task.Run(() => LoopAsync(lane, number));
        }
    }

    public int Lanes => lanes.Length;

    /// <summary>Queues the work on the key's lane. Work whose request is abandoned before its batch starts is dropped, never run.</summary>
    public Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, bool isolated, long key = 0, CancellationToken abandoned = default)
    {
        var work = new Single<T>(body) { Key = key, Isolated = isolated, Abandoned = abandoned };
        Enqueue(work);
        return work.Task;
    }

    /// <summary>
    /// Queues a work that is merged with the others of its batch that have the same merge key: the body
    /// gets all their items at once and answers one result for each, in order.
    /// </summary>
    /// <param name="contiguous">merge only with the works of the same merge key right next to this one
    /// (for writes whose order matters to the player's other works)</param>
    public Task<TResult> RunMergedAsync<TItem, TResult>(object mergeKey, TItem item,
        Func<DbConnection, DbTransaction, BatchTotals, IReadOnlyList<TItem>, Task<IReadOnlyList<TResult>>> body,
        long key = 0, CancellationToken abandoned = default, bool contiguous = false)
    {
        var work = new Merged<TItem, TResult>(item, body) { MergeKey = mergeKey, Key = key, Abandoned = abandoned, Contiguous = contiguous };
        Enqueue(work);
        return work.Task;
    }

    private void Enqueue(Work work)
    {
        var lane = lanes[(int)((ulong)work.Key % (ulong)lanes.Length)];
        if (!lane.Queue.Writer.TryWrite(work)) throw new ObjectDisposedException(nameof(WriteBatcher));
    }

    private async Task LoopAsync(Lane lane, int number)
    {
        var batch = new List<Work>(MaxBatch);
        // The writer keeps its connection; it is opened again after a failure.
        DbConnection? connection = null;
        while (await lane.Queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && lane.Queue.Reader.TryRead(out var work))
            {
                if (work.Abandoned.IsCancellationRequested) work.Fail(new OperationCanceledException(work.Abandoned));
                else
                {
                    work.Sequence = lane.Sequence++;
                    batch.Add(work);
                }
            }
            if (batch.Count == 0) continue;
            // By player, and in arrival order within one player.
            batch.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Sequence.CompareTo(b.Sequence));
            var run = new BatchRun();
            for (int attempt = 1; ; attempt++)
            {
                run.Committing = false;
                try
                {
                    connection ??= await open(CancellationToken.None);
                    await RunBatchAsync(connection, batch, number, run);
                    foreach (var work in batch) if (!work.Failed) work.Commit();
                    batchCommitted?.Invoke(batch.Count);
                    break;
                }
                catch (Exception e)
                {
                    if (connection is not null) await DisposeQuietlyAsync(connection);
                    connection = null;
                    bool lost = isConnectionLost(e);
                    if (lost) dropIdleConnections();
                    if (attempt < Attempts && (isRetryable(e) || (lost && !run.Committing))) continue;
                    foreach (var work in batch) if (!work.Failed) work.Fail(e);
                    break;
                }
            }
        }
        if (connection is not null) await connection.DisposeAsync();
    }

    /// <summary>How far a batch's attempt got: a commit that broke off may have landed.</summary>
    private sealed class BatchRun
    {
        public bool Committing;
    }

    /// <summary>A broken connection can fail its own closing too; it is gone either way.</summary>
    private static async ValueTask DisposeQuietlyAsync(DbConnection connection)
    {
        try
        {
            await connection.DisposeAsync();
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
        {
        }
    }

    private async Task RunBatchAsync(DbConnection connection, List<Work> batch, int lane, BatchRun run)
    {
        await using var tx = await connection.BeginTransactionAsync();
        var totals = new BatchTotals { Lane = lane };
        var done = new bool[batch.Count];
        for (int i = 0; i < batch.Count; i++)
        {
            var work = batch[i];
            if (work.Failed || done[i]) continue;
            if (work is MergeWork m)
            {
                var group = new List<MergeWork>();
                for (int j = i; j < batch.Count; j++)
                {
                    bool same = batch[j] is MergeWork other && other.MergeKey.Equals(m.MergeKey);
                    if (m.Contiguous && !same && !batch[j].Failed) break;
                    if (!same || batch[j].Failed) continue;
                    group.Add((MergeWork)batch[j]);
                    done[j] = true;
                }
                totals.LastWork = true;
                for (int j = i + 1; j < batch.Count; j++)
                    if (!done[j] && !batch[j].Failed) { totals.LastWork = false; break; }
                await m.RunGroupAsync(connection, tx, totals, group);
                totals.LastWork = false;
                continue;
            }
            var single = (SingleWork)work;
            if (!single.Isolated || batch.Count == 1)
            {
                await single.RunAsync(connection, tx, totals);
                continue;
            }
            await tx.SaveAsync("w");
            try
            {
                await single.RunAsync(connection, tx, totals);
                await tx.ReleaseAsync("w");
            }
            catch (Exception e) when (!isRetryable(e) && !isConnectionLost(e))
            {
                await tx.RollbackAsync("w");
                single.Fail(e);
            }
        }
        if (totals.WorldDelta != 0) await beforeCommit(connection, tx, lane, totals);
        run.Committing = true;
        await tx.CommitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var lane in lanes) lane.Queue.Writer.TryComplete();
        foreach (var lane in lanes) await lane.Loop;
    }
}
