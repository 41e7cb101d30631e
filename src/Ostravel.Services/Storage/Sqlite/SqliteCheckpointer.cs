namespace Ostravel.Services.Storage.Sqlite;

// Copies the write-ahead log back into the database file from a connection of its own. Left to the
// writer (SQLite's default), each checkpoint and its fsync would stall every write queued behind it.
//
// The log only starts again from its beginning after a checkpoint that caught up with the writer,
// which under steady writes a checkpoint beside the writer never does. So when the log has grown
// long, this thread holds the writer back for one more checkpoint, which then has only the last
// moment's pages to copy; the writer's next transaction starts the log afresh.
internal sealed class SqliteCheckpointer : IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    // Pages in the log (1 KiB each on a file this service made, so 64 MiB) past which the writer is
    // held back for a catch-up. The catch-up costs a pause of about two fsyncs; this keeps it to
    // one every second or so even under a flood of writes.
    public const int LongLogPages = 65536;

    // Pages the writer may add during one checkpoint for the catch-up to go ahead.
    private const int CatchUpPages = 512;

    private readonly SqliteSession session;
    private readonly object batchGate = new();
    private readonly ManualResetEventSlim writerMayGo = new(true);
    private readonly ManualResetEventSlim stopping = new();
    private readonly Thread thread;

    public SqliteCheckpointer(SqliteSession session)
    {
        this.session = session;
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpointer" };
        thread.Start();
    }

    // The writer runs each of its batches through here.
    public void RunBatch(Action batch)
    {
        writerMayGo.Wait();
        lock (batchGate) batch();
    }

    private void Run()
    {
        while (!stopping.Wait(Interval))
        {
            // PASSIVE never waits for the writer or readers; what it cannot copy now, it copies next time.
            var log = Checkpoint();
            if (log <= LongLogPages) continue;
            // Each round copies what the writer added during the one before; stop once that is little.
            for (var round = 0; round < 4; round++)
            {
                var before = log;
                log = Checkpoint();
                if (log - before < CatchUpPages) break;
            }
            writerMayGo.Reset();
            try
            {
                lock (batchGate) Checkpoint();
            }
            finally
            {
                writerMayGo.Set();
            }
        }
    }

    // The pages in the log, or 0 when another process held the checkpoint.
    private long Checkpoint()
    {
        try
        {
            using var reader = session.Command("PRAGMA wal_checkpoint(PASSIVE)").ExecuteReader();
            return reader.Read() ? reader.GetInt64(1) : 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        stopping.Set();
        thread.Join();
        try
        {
            session.Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
        }
        session.Dispose();
        stopping.Dispose();
        writerMayGo.Dispose();
    }
}
