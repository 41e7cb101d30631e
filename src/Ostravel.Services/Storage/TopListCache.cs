using System.Collections.Concurrent;

namespace Ostravel.Services.Storage;

// The top lists a store last read, kept until a change to its players and at most a second. A list is
// read far more often than it changes. Only for a store whose players no other process changes (SQLite:
// the service's own file); instances sharing a database would each keep lists the others changed. A
// read that raced a change is returned but not kept. Bounded: past MaxGames lists (the game is the
// client's to name) the cache starts again empty.
internal sealed class TopListCache
{
    public const int MaxGames = 256;
    private const long LifetimeMs = 1000;

    private readonly ConcurrentDictionary<(string Game, int Limit), Entry> _lists = new();
    private long _version;

    // The list kept is handed out as one finished task, so that a request the cache answers allocates nothing here.
    private sealed record Entry(Task<IReadOnlyList<LeaderboardRow>> Rows, long Version, long ExpiresAt);

    public Task<IReadOnlyList<LeaderboardRow>> GetAsync(string game, int limit, Func<Task<IReadOnlyList<LeaderboardRow>>> read)
    {
        long version = Interlocked.Read(ref _version);
        if (_lists.TryGetValue((game, limit), out var kept) && kept.Version == version && kept.ExpiresAt > Environment.TickCount64)
            return kept.Rows;
        return ReadAndKeepAsync(game, limit, read, version);
    }

    private async Task<IReadOnlyList<LeaderboardRow>> ReadAndKeepAsync(string game, int limit, Func<Task<IReadOnlyList<LeaderboardRow>>> read, long version)
    {
        long now = Environment.TickCount64;
        var rows = new TopList(await read());
        if (Interlocked.Read(ref _version) == version)
        {
            if (_lists.Count >= MaxGames)
                _lists.Clear();
            _lists[(game, limit)] = new Entry(Task.FromResult<IReadOnlyList<LeaderboardRow>>(rows), version, now + LifetimeMs);
        }
        return rows;
    }

    // After a change has been written: every list read before it is stale.
    public void Changed() => Interlocked.Increment(ref _version);
}
