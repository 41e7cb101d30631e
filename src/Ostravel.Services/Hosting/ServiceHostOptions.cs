namespace Ostravel.Services.Hosting;

public sealed class ServiceHostOptions
{
    // Where the SQLite store lives (created if missing).
    public required string DataDirectory { get; init; }

    // Empty: the SQLite file in DataDirectory. A PostgreSQL connection string uses that server instead.
    public string ConnectionString { get; init; } = "";

    // 0 takes any free port; the host binds 127.0.0.1 only.
    public int Port { get; init; }

    // Further settings by their configuration keys, such as "Leaderboard:FlagId" or "RateLimit:Permits".
    public IDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    // The embedded host logs nothing unless given providers here.
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    // The clock of the store, the rate limits and the console; tests set a fake one.
    internal TimeProvider? Time { get; init; }

    // Asked once, on the start's thread, just before the store is opened: false ends the start there with
    // nothing of the store touched. A host that may be abandoned mid-start (a game that ends first) answers
    // through it, so that it knows whether a store is open that must still be closed.
    public Func<bool>? MayOpenStore { get; init; }

    // Runs between the store's migration and its seed; the start-up crash tests stop the process there.
    internal Func<Task>? AfterMigration { get; init; }
}
