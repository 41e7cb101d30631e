using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ostravel.Services.Storage.Sqlite;

// One statement prepared once on a session's connection and stepped directly, with parameters bound
// by position. For the writes on every request, where SqliteCommand's per-run work (finding each
// parameter by name, building a reader) costs more than SQLite's own.
internal sealed class SqliteStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;

    public SqliteStatement(SqliteConnection connection, string sql)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        Check(raw.sqlite3_prepare_v2(_db, sql, out _statement));
    }

    // Positions count from 1, as SQLite's ?NNN parameters do.
    public SqliteStatement Bind(int position, string value)
    {
        Check(raw.sqlite3_bind_text(_statement, position, value));
        return this;
    }

    public SqliteStatement Bind(int position, long value)
    {
        Check(raw.sqlite3_bind_int64(_statement, position, value));
        return this;
    }

    // Runs the statement to its end; the first column of its first row, or null when it gave none.
    public long? Run()
    {
        try
        {
            long? first = null;
            while (true)
            {
                var code = raw.sqlite3_step(_statement);
                if (code == raw.SQLITE_DONE) return first;
                if (code != raw.SQLITE_ROW) Check(code);
                first ??= raw.sqlite3_column_int64(_statement, 0);
            }
        }
        finally
        {
            raw.sqlite3_reset(_statement);
            raw.sqlite3_clear_bindings(_statement);
        }
    }

    private void Check(int code)
    {
        if (code != raw.SQLITE_OK) throw new SqliteException($"SQLite error {code}: {raw.sqlite3_errmsg(_db).utf8_to_string()}", code);
    }

    public void Dispose() => _statement.Dispose();
}
