using System.Data.Common;
using System.Threading.Channels;

namespace SeaSweep.Server.Storage;

/// <summary>
/// Group commit: writes that arrive together run in one transaction. A write that can be refused (a
/// taken nickname, say) runs inside its own savepoint and is rolled back alone; any other failure
/// fails the whole batch, so nothing of it is stored. One
/// commit per batch instead of one per request is what keeps SQLite's single writer and PostgreSQL's
/// world-total row from serialising the load. Nothing outlives a batch: each caller's task completes
/// only after its batch has committed.
/// </summary>
internal sealed class WriteBatcher : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private interface IWork
    {
        Task RunAsync(DbConnection connection, DbTransaction tx);
        void Commit();
        void Fail(Exception e);
        bool Failed { get; }
        bool Isolated { get; }
    }

    private sealed class Work<T>(Func<DbConnection, DbTransaction, Task<T>> body, bool isolated) : IWork
    {
        public bool Isolated => isolated;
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

    private readonly Channel<IWork> queue = Channel.CreateUnbounded<IWork>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<CancellationToken, Task<DbConnection>> open;
    private readonly Task loop;

    public WriteBatcher(Func<CancellationToken, Task<DbConnection>> open)
    {
        this.open = open;
        loop = Task.Run(LoopAsync);
    }

    public Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, bool isolated)
    {
        var work = new Work<T>(body, isolated);
        if (!queue.Writer.TryWrite(work)) throw new ObjectDisposedException(nameof(WriteBatcher));
        return work.Task;
    }

    private async Task LoopAsync()
    {
        var batch = new List<IWork>(MaxBatch);
        // The one writer keeps its connection; it is opened again after a failure.
        DbConnection? connection = null;
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var work)) batch.Add(work);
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
        queue.Writer.TryComplete();
        await loop;
    }
}
