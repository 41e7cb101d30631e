namespace Ostravel.Services.Tests.Support;

// The real service over either store, for the tests that both must pass. The PostgreSQL case needs a
// server (see PostgresDatabase).
public sealed class ServiceKind : IAsyncDisposable
{
    private readonly PostgresDatabase? _database;

    private ServiceKind(TestService service, PostgresDatabase? database)
    {
        Service = service;
        _database = database;
    }

    public TestService Service { get; }

    public static async Task<ServiceKind> StartAsync(string kind, IDictionary<string, string?>? settings = null, TimeProvider? time = null)
    {
        if (kind == "sqlite") return new ServiceKind(await TestService.StartAsync(settings, time: time), null);
        var database = await PostgresDatabase.CreateAsync();
        return new ServiceKind(await TestService.StartAsync(settings, database.ConnectionString, time: time), database);
    }

    public async ValueTask DisposeAsync()
    {
        await Service.DisposeAsync();
        if (_database is not null) await _database.DisposeAsync();
    }
}
