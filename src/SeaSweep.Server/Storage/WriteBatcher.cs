using System.Data.Common;
using System.Threading.Channels;

namespace SeaSweep.Server.Storage;

/// <summary>
/// Group commit: writes that arrive together run in one transaction. A write that can be refused (a
/// taken nickname, say) runs inside its own savepoint and is rolled back alone; any other failure
/// fails the whole batch, so nothing of it is stored. One commit per batch instead of one per request
/// is what keeps SQLite's single writer, and PostgreSQL's row locks on one hot player, from
/// serialising the load. Nothing outlives a batch: each caller's task completes only after its batch
/// has committed.
///
/// There are one or more lanes, each with its own writer and connection; a key (the player) always
/// picks the same lane, so two lanes never wait on each other's row locks for one player. SQLite has
/// one lane (one writer per file).
/// </summary>
internal sealed class WriteBatcher : IAsyncDisposable
{
    public const int MaxBatch = 128;

    private interface IWork
    {
        CancellationToken Abandoned { get; }
        Task RunAsync(DbConnection connection, DbTransaction tx);
        void Commit();
        void Fail(Exception e);
        bool Failed { get; }
        bool Isolated { get; }
    }

    private sealed class Work<T>(Func<DbConnection, DbTransaction, Task<T>> body, bool isolated, CancellationToken abandoned) : IWork
    {
        public bool Isolated => isolated;
        public CancellationToken Abandoned => abandoned;
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => done.Task;
        public bool Failed { get; private set; }

        public async Task RunAsync(DbConnection connection, DbTransaction tx) => result = await body(connection, tx);
        public void Commit() => done.TrySetResult(result!);

        public void Fail(Exception e)
        {
            Failed = true;
            done.TrySetException(e);
        }
    }

    private sealed class Lane
    {
        public readonly Channel<IWork> Queue = Channel.CreateUnbounded<IWork>(new UnboundedChannelOptions { SingleReader = true });
        public Task Loop = Task.CompletedTask;
    }

    private readonly Lane[] lanes;
    private readonly Func<CancellationToken, Task<DbConnection>> open;
    private readonly Action<int>? batchCommitted;

    /// <param name="batchCommitted">told the size of each committed batch (for the metrics)</param>
    public WriteBatcher(Func<CancellationToken, Task<DbConnection>> open, int laneCount = 1, Action<int>? batchCommitted = null)
    {
        this.open = open;
        this.batchCommitted = batchCommitted;
        lanes = new Lane[Math.Max(1, laneCount)];
        for (int i = 0; i < lanes.Length; i++)
        {
            var lane = lanes[i] = new Lane();
            lane.Loop = Task.Run(() => LoopAsync(lane));
        }
    }

    public int Lanes => lanes.Length;

    /// <summary>Queues the work on the key's lane. Work whose request is abandoned before its batch starts is dropped, never run.</summary>
    public Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, bool isolated, long key = 0, CancellationToken abandoned = default)
    {
        var work = new Work<T>(body, isolated, abandoned);
        var lane = lanes[(int)((ulong)key % (ulong)lanes.Length)];
        if (!lane.Queue.Writer.TryWrite(work)) throw new ObjectDisposedException(nameof(WriteBatcher));
        return work.Task;
    }

    private async Task LoopAsync(Lane lane)
    {
        var batch = new List<IWork>(MaxBatch);
        // The writer keeps its connection; it is opened again after a failure.
        DbConnection? connection = null;
        while (await lane.Queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && lane.Queue.Reader.TryRead(out var work))
            {
                if (work.Abandoned.IsCancellationRequested) work.Fail(new OperationCanceledException(work.Abandoned));
                else batch.Add(work);
            }
            if (batch.Count == 0) continue;
            try
            {
                connection ??= await open(CancellationToken.None);
                await using var tx = await connection.BeginTransactionAsync();
                if (batch.Count == 1)
                {
                    await batch[0].RunAsync(connection, tx);
                }
                else
                {
                    foreach (var work in batch)
                    {
                        if (!work.Isolated)
                        {
                            await work.RunAsync(connection, tx);
                            continue;
                        }
                        await tx.SaveAsync("w");
                        try
                        {
                            await work.RunAsync(connection, tx);
                            await tx.ReleaseAsync("w");
                        }
                        catch (Exception e)
                        {
                            await tx.RollbackAsync("w");
                            work.Fail(e);
                        }
                    }
                }
                await tx.CommitAsync();
                foreach (var work in batch) if (!work.Failed) work.Commit();
                batchCommitted?.Invoke(batch.Count);
            }
            catch (Exception e)
            {
                foreach (var work in batch) if (!work.Failed) work.Fail(e);
                if (connection is not null) await connection.DisposeAsync();
                connection = null;
            }
        }
        if (connection is not null) await connection.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var lane in lanes) lane.Queue.Writer.TryComplete();
        foreach (var lane in lanes) await lane.Loop;
    }
}
