namespace Ostravel.Services.Storage;

// Days are UTC dates, "yyyy-MM-dd".
public sealed record PresenceStats(string Property, long Total, DateTimeOffset FirstSeen, DateTimeOffset LastSeen, IReadOnlyDictionary<string, long> PerDay);
