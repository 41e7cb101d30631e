/*
 * Chooses and opens the service's store from its settings. The public Open passes the system clock
 * to the internal one, which looks at the connection string alone to pick the backend and hands
 * the same clock to either.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Ostravel.Services.Configuration;
using Ostravel.Services.Storage.Postgres;
using Ostravel.Services.Storage.Sqlite;

namespace Ostravel.Services.Storage;

public static class StoreFactory
{
    public const string DefaultFileName = "ostravel-services.db";

    // A connection string naming a Host (or Server) is PostgreSQL; anything else, or none, is a SQLite file.
    public static IServiceStore Open(StoreSettings settings) => Open(settings, TimeProvider.System);

    internal static IServiceStore Open(StoreSettings settings, TimeProvider time)
    {
        var connectionString = settings.ConnectionString.Trim();
        if (connectionString.Length == 0)
        {
            var file = Path.Combine(settings.DataDirectoryPath, DefaultFileName);
            return SqliteServiceStore.Open(new SqliteConnectionStringBuilder { DataSource = file }.ToString(), settings.SqliteSynchronous, time);
        }
        // The builder matches keys without regard to case, so "host=db" also means PostgreSQL.
        // Text that is not key=value pairs throws here, before a store is opened.
        var keys = new DbConnectionStringBuilder { ConnectionString = connectionString };
        if (keys.ContainsKey("Host") || keys.ContainsKey("Server"))
            return PostgresServiceStore.Open(connectionString, time);
        return SqliteServiceStore.Open(connectionString, settings.SqliteSynchronous, time);
    }
}
