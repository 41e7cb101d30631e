using System.Collections.Concurrent;

namespace Ostravel.Services.Storage.Sqlite;

// SQLite takes one writer at a time. Rather than let requests fight over the lock (and sleep in its
// busy handler), every write goes through this queue: one connection drains what has gathered and
// commits it as one transaction, in which one failing write fails alone. A write's task completes
// only after its transaction has committed. The writer has a
// thread of its own: on the busy thread pool its turn would come late and every write would wait.
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly BlockingCollection<WriteJob> jobs = new(new ConcurrentQueue<WriteJob>());
    private readonly SqliteSession session;
    private readonly SqliteCheckpointer checkpointer;
    private readonly Thread thread;

    public SqliteWriter(SqliteSession session, SqliteCheckpointer checkpointer)
    {
        this.session = session;
        this.checkpointer = checkpointer;
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite writer" };
        thread.Start();
    }

    public Task<T> RunAsync<T>(Func<SqliteSession, T> work)
    {
        var job = new WriteJob<T>(work);
        try
        {
            jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteWriter), "the store is closed");
        }
        return job.Task;
    }

    private void Run()
    {
        var batch = new List<WriteJob>(MaxBatch);
        foreach (var first in jobs.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && jobs.TryTake(out var job)) batch.Add(job);
            checkpointer.RunBatch(() => RunBatch(batch));
            batch.Clear();
        }
    }

    // The batch runs as one transaction. Only when a write fails is it run again from the start with
    // each write in a savepoint of its own, so that the failing one fails alone: the savepoints cost
    // two statements a write, as much as a score update itself.
    private void RunBatch(List<WriteJob> batch)
    {
        if (!RunTogether(batch)) RunEachAlone(batch);
    }

    // False when a write failed and nothing of the batch was kept.
    private bool RunTogether(List<WriteJob> batch)
    {
        try
        {
            using (var transaction = session.Connection.BeginTransaction())
            {
                session.Transaction = transaction;
                foreach (var job in batch)
                {
                    try
                    {
                        job.Execute(session);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // Disposing the transaction rolls back what the batch (or this one write) did.
                        if (batch.Count > 1) return false;
                        job.Failure = e;
                        transaction.Rollback();
                        job.Finish(null);
                        return true;
                    }
                }
                transaction.Commit();
            }
            foreach (var job in batch) job.Finish(null);
        }
        catch (Exception e)
        {
            foreach (var job in batch) job.Finish(e);
        }
        finally
        {
            session.Transaction = null;
        }
        return true;
    }

    private void RunEachAlone(List<WriteJob> batch)
    {
        try
        {
            using (var transaction = session.Connection.BeginTransaction())
            {
                session.Transaction = transaction;
                foreach (var job in batch)
                {
                    job.Failure = null;
                    session.Command("SAVEPOINT job").ExecuteNonQuery();
                    try
                    {
                        job.Execute(session);
                        session.Command("RELEASE job").ExecuteNonQuery();
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        job.Failure = e;
                        session.Command("ROLLBACK TO job").ExecuteNonQuery();
                        session.Command("RELEASE job").ExecuteNonQuery();
                    }
                }
                transaction.Commit();
            }
            foreach (var job in batch) job.Finish(null);
        }
        catch (Exception e)
        {
            foreach (var job in batch) job.Finish(e);
        }
        finally
        {
            session.Transaction = null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        jobs.CompleteAdding();
        await Task.Run(thread.Join).ConfigureAwait(false);
        session.Dispose();
        jobs.Dispose();
    }

    private abstract class WriteJob
    {
        public Exception? Failure { get; set; }

        public abstract void Execute(SqliteSession session);

        // commitFailure: the whole batch was lost, so even a write that ran must fail.
        public abstract void Finish(Exception? commitFailure);
    }

    private sealed class WriteJob<T>(Func<SqliteSession, T> work) : WriteJob
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => completion.Task;

        public override void Execute(SqliteSession session) => result = work(session);

        public override void Finish(Exception? commitFailure)
        {
            var failure = commitFailure ?? Failure;
            if (failure is not null) completion.TrySetException(failure);
            else completion.TrySetResult(result!);
        }
    }
}
