namespace Ostravel.Services.Storage;

// Track ids whose last ping lies within each span, and the pings of each hour (Unix milliseconds of
// the hour's start) that had any, oldest first.
public sealed record PresenceSummary(long LastFiveMinutes, long LastDay, long LastThirtyDays, IReadOnlyList<(long HourStart, long Pings)> PingsPerHour);
