using System.Collections.Concurrent;
using System.Net;
using Ostravel.Services.Configuration;
using Ostravel.Services.Monitoring;

namespace Ostravel.Services.Http;

// Permits requests per client address per window, as a bucket that holds Permits and refills
// continuously (Permits / WindowSeconds a second). Each client's bucket is one number, the moment it
// will be full again, changed by compare-and-swap: requests of one client never wait for a lock.
// Buckets that are full again are dropped every window, so memory follows the clients of the last
// window.
public sealed class ClientRateLimit(RequestDelegate next, ServiceSettings settings, TimeProvider time, ServiceMetrics metrics)
{
    private readonly ConcurrentDictionary<IPAddress, Bucket> _buckets = new();
    private readonly long _window = (long)(settings.RateLimit.WindowSeconds * time.TimestampFrequency);
    private readonly long _perRequest = Math.Max(1, (long)(settings.RateLimit.WindowSeconds * time.TimestampFrequency / settings.RateLimit.Permits));
    private long _nextSweep = time.GetTimestamp();

    public Task InvokeAsync(HttpContext context)
    {
        var now = time.GetTimestamp();
        if (now >= Volatile.Read(ref _nextSweep)) Sweep(now);
        var bucket = _buckets.GetOrAdd(context.Connection.RemoteIpAddress ?? IPAddress.None, static _ => new Bucket());
        return bucket.TryTake(now, _perRequest, _window) ? next(context) : RejectAsync(context);
    }

    private Task RejectAsync(HttpContext context)
    {
        metrics.RateLimited("requests");
        RequestOutcome.Of(context).Outcome = "rate limited";
        return new PlainTextResult(StatusCodes.Status429TooManyRequests, "too many requests, slow down").ExecuteAsync(context);
    }

    private void Sweep(long now)
    {
        var due = Volatile.Read(ref _nextSweep);
        if (now < due || Interlocked.CompareExchange(ref _nextSweep, now + _window, due) != due) return;
        foreach (var (client, bucket) in _buckets)
        {
            if (bucket.IsFull(now)) _buckets.TryRemove(new KeyValuePair<IPAddress, Bucket>(client, bucket));
        }
    }

    private sealed class Bucket
    {
        // Timestamps of the service's clock; at or before now means the bucket holds all its permits.
        private long _fullAt;

        public bool IsFull(long now) => Volatile.Read(ref _fullAt) <= now;

        // One request costs perRequest ticks of refill; the bucket holds a window's worth.
        public bool TryTake(long now, long perRequest, long window)
        {
            while (true)
            {
                var fullAt = Volatile.Read(ref _fullAt);
                var next = Math.Max(fullAt, now) + perRequest;
                if (next - now > window) return false;
                if (Interlocked.CompareExchange(ref _fullAt, next, fullAt) == fullAt) return true;
            }
        }
    }
}
