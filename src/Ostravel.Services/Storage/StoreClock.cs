using System.Globalization;

namespace Ostravel.Services.Storage;

// Unix milliseconds for the record, and a strictly increasing microsecond count that orders equal
// scores by who reached them first. Each store has its own: the count continues from the highest one
// its store holds, so a clock set back between two runs cannot put a later score before an earlier one.
public sealed class StoreClock(TimeProvider time)
{
    private long _lastMicros;

    public StoreClock() : this(TimeProvider.System)
    {
    }

    public long NowMillis() => time.GetUtcNow().ToUnixTimeMilliseconds();

    public long NextReachOrder()
    {
        var now = (time.GetUtcNow().UtcTicks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMicrosecond;
        while (true)
        {
            var last = Interlocked.Read(ref _lastMicros);
            var next = Math.Max(now, last + 1);
            if (Interlocked.CompareExchange(ref _lastMicros, next, last) == last) return next;
        }
    }

    // The next count is above this one.
    public void ContinueAfter(long stored)
    {
        while (true)
        {
            var last = Interlocked.Read(ref _lastMicros);
            if (last >= stored || Interlocked.CompareExchange(ref _lastMicros, stored, last) == last) return;
        }
    }

    public static long HourStart(long unixMillis) => unixMillis - (unixMillis % 3_600_000L + 3_600_000L) % 3_600_000L;

    public static string Day(long unixMillis) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMillis).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
