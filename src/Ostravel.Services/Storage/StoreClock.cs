namespace Ostravel.Services.Storage;

// Unix milliseconds for the record, and a strictly increasing microsecond count that orders
// equal scores by who reached them first.
public static class StoreClock
{
    private static long lastMicros;

    public static long NowMillis() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static long NextReachOrder()
    {
        var now = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
        while (true)
        {
            var last = Interlocked.Read(ref lastMicros);
            var next = Math.Max(now, last + 1);
            if (Interlocked.CompareExchange(ref lastMicros, next, last) == last) return next;
        }
    }

    public static string Day(long unixMillis) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMillis).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
