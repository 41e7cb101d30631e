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

    private readonly SqliteSession _session;
    private readonly object _batchGate = new();
    private readonly ManualResetEventSlim _writerMayGo = new(true);
    private readonly ManualResetEventSlim _stopping = new();
    private readonly Thread _thread;

    public SqliteCheckpointer(SqliteSession session)
    {
        _session = session;
        _thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpointer" };
        _thread.Start();
    }

    // The writer runs each of its batches through here.
    public void RunBatch(Action batch)
    {
        _writerMayGo.Wait();
        lock (_batchGate) batch();
    }

    private void Run()
    {
        while (!_stopping.Wait(Interval))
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
            _writerMayGo.Reset();
            try
            {
                lock (_batchGate) Checkpoint();
            }
            finally
            {
                _writerMayGo.Set();
            }
        }
    }

    // The pages in the log, or 0 when another process held the checkpoint.
    private long Checkpoint()
    {
        try
        {
            using var reader = _session.Command("PRAGMA wal_checkpoint(PASSIVE)").ExecuteReader();
            return reader.Read() ? reader.GetInt64(1) : 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        _stopping.Set();
        _thread.Join();
        try
        {
            _session.Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
        }
        _session.Dispose();
        _stopping.Dispose();
        _writerMayGo.Dispose();
    }
}
