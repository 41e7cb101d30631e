namespace Ostravel.Services.Storage.Sqlite;

// Copies the write-ahead log back into the database file from a connection of its own. Left to the
// writer (SQLite's default), each checkpoint and its fsync would stall every write queued behind it.
// A log only starts again from its beginning after a checkpoint that caught up with the writer, which
// under steady writes this thread never does: it tells the writer when the log has grown long, and
// the writer then finishes the (by then small) checkpoint itself between two batches.
internal sealed class SqliteCheckpointer : IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    // Pages in the log (4 KiB each, so 256 MiB) past which the writer is asked to restart it: rare
    // enough that the pause it costs stays out of the 99th percentile even under a flood of writes.
    public const int LongLogPages = 65536;

    private volatile bool logIsLong;

    private readonly SqliteSession session;
    private readonly ManualResetEventSlim stopping = new();
    private readonly Thread thread;

    public SqliteCheckpointer(SqliteSession session)
    {
        this.session = session;
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpointer" };
        thread.Start();
    }

    private void Run()
    {
        while (!stopping.Wait(Interval))
        {
            try
            {
                // PASSIVE never waits for the writer or readers; what it cannot copy now, it copies next time.
                using var reader = session.Command("PRAGMA wal_checkpoint(PASSIVE)").ExecuteReader();
                if (reader.Read() && reader.GetInt64(1) > LongLogPages) logIsLong = true;
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // Busy with another checkpointer (a second process on the same file); try again next time.
            }
        }
    }

    // Called by the writer between batches, on its own connection.
    public void RestartLogIfLong(SqliteSession writer)
    {
        if (!logIsLong) return;
        logIsLong = false;
        try
        {
            writer.Execute("PRAGMA wal_checkpoint(RESTART);");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Readers held on for longer than the busy timeout; the next report asks again. Whatever
            // went wrong, the writer thread must live on.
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
    }
}
