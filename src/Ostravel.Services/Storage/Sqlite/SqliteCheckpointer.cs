namespace Ostravel.Services.Storage.Sqlite;

// Copies the write-ahead log back into the database file from a connection of its own. Left to the
// writer (SQLite's default), each checkpoint and its fsync would stall every write queued behind it.
internal sealed class SqliteCheckpointer : IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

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
                session.Execute("PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // Busy with another checkpointer (a second process on the same file); try again next time.
            }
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
