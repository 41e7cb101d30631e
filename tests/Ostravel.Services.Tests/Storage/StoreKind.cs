/*
 * Gives a contract test a migrated store and cleans up whatever lies beneath it. OpenAsync
 * prepares a temporary folder or a PostgreSQL schema, then opens and migrates a store there;
 * ReopenAsync swaps in a second store on the same settings, and DisposeAsync removes store and
 * data.
 */
using Ostravel.Services.Configuration;
using Ostravel.Services.Storage;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Storage;

// Opens a fresh, migrated store of either kind for the tests that both must pass.
public sealed class StoreKind : IAsyncDisposable
{
    /// <summary>
    /// Exactly one of _folder and _database is set, and that decides what DisposeAsync removes.
    /// </summary>
    private readonly string? _folder;
    private readonly PostgresDatabase? _database;

    private StoreKind(IServiceStore store, StoreSettings settings, string? folder, PostgresDatabase? database)
    {
        Store = store;
        Settings = settings;
        _folder = folder;
        _database = database;
    }

    public IServiceStore Store { get; private set; }
    public StoreSettings Settings { get; }

    public static TheoryData<string> Kinds => new() { "sqlite", "postgresql" };

    public static async Task<StoreKind> OpenAsync(string kind)
    {
        // Any kind other than "sqlite" is taken as PostgreSQL, where CreateAsync may skip the test
        // before a store is opened.
        if (kind == "sqlite")
        {
            var folder = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));
            var settings = new StoreSettings { DataDirectory = folder };
            var store = StoreFactory.Open(settings);
            await store.MigrateAsync();
            return new StoreKind(store, settings, folder, null);
        }
        var database = await PostgresDatabase.CreateAsync();
        var pgSettings = new StoreSettings { ConnectionString = database.ConnectionString };
        var pgStore = StoreFactory.Open(pgSettings);
        await pgStore.MigrateAsync();
        return new StoreKind(pgStore, pgSettings, null, database);
    }

    // Closes the store and opens it again on the same data, as a restart of the service does.
    public async Task<MigrationResult> ReopenAsync()
    {
        // The old store is closed first, so the new one finds only what was really written to the
        // data.
        await Store.DisposeAsync();
        Store = StoreFactory.Open(Settings);
        return await Store.MigrateAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The store goes first, since its connections must be closed before the schema or folder
        // under it is removed.
        await Store.DisposeAsync();
        if (_database is not null) await _database.DisposeAsync();
        if (_folder is not null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
