namespace Ostravel.Services.Tests.Support;

// Where a test's store lives, for tests that start and stop the service on it several times: a folder
// for SQLite, or a schema of its own on the PostgreSQL test server (the folder then holds nothing).
public sealed class StoreLocation : IAsyncDisposable
{
    private readonly PostgresDatabase? _database;

    private StoreLocation(string folder, PostgresDatabase? database)
    {
        Folder = folder;
        _database = database;
    }

    public string Folder { get; }

    public string ConnectionString => _database?.ConnectionString ?? "";

    public static async Task<StoreLocation> CreateAsync(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new StoreLocation(folder, kind == "sqlite" ? null : await PostgresDatabase.CreateAsync());
    }

    public Task<TestService> StartAsync() => TestService.StartAsync(connectionString: ConnectionString, folder: Folder);

    public async ValueTask DisposeAsync()
    {
        if (_database is not null) await _database.DisposeAsync();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
