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

    private readonly BlockingCollection<WriteJob> _jobs = new(new ConcurrentQueue<WriteJob>());
    private readonly SqliteSession _session;
    private readonly SqliteCheckpointer _checkpointer;
    private readonly StoreActivity _activity;
    private readonly Thread _thread;

    public SqliteWriter(SqliteSession session, SqliteCheckpointer checkpointer, StoreActivity activity)
    {
        _session = session;
        _checkpointer = checkpointer;
        _activity = activity;
        _thread = new Thread(Run) { IsBackground = true, Name = "SQLite writer" };
        _thread.Start();
    }

    public Task<T> RunAsync<T>(Func<SqliteSession, T> work)
    {
        var job = new WriteJob<T>(work);
        try
        {
            _activity.Queued();
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            _activity.Dropped();
            throw new ObjectDisposedException(nameof(SqliteWriter), "the store is closed");
        }
        return job.Task;
    }

    private void Run()
    {
        var batch = new List<WriteJob>(MaxBatch);
        foreach (var first in _jobs.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _jobs.TryTake(out var job)) batch.Add(job);
            _checkpointer.RunBatch(() => RunBatch(batch));
            _activity.Finished(batch.Count);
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
            using (var transaction = _session.Connection.BeginTransaction())
            {
                _session.Transaction = transaction;
                foreach (var job in batch)
                {
                    try
                    {
                        job.Execute(_session);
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
            _session.Transaction = null;
        }
        return true;
    }

    private void RunEachAlone(List<WriteJob> batch)
    {
        try
        {
            using (var transaction = _session.Connection.BeginTransaction())
            {
                _session.Transaction = transaction;
                foreach (var job in batch)
                {
                    job.Failure = null;
                    _session.Command("SAVEPOINT job").ExecuteNonQuery();
                    try
                    {
                        job.Execute(_session);
                        _session.Command("RELEASE job").ExecuteNonQuery();
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        job.Failure = e;
                        _session.Command("ROLLBACK TO job").ExecuteNonQuery();
                        _session.Command("RELEASE job").ExecuteNonQuery();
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
            _session.Transaction = null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.CompleteAdding();
        await Task.Run(_thread.Join).ConfigureAwait(false);
        _session.Dispose();
        _jobs.Dispose();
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
        private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _completion.Task;

        public override void Execute(SqliteSession session) => _result = work(session);

        public override void Finish(Exception? commitFailure)
        {
            var failure = commitFailure ?? Failure;
            if (failure is not null) _completion.TrySetException(failure);
            else _completion.TrySetResult(_result!);
        }
    }
}
