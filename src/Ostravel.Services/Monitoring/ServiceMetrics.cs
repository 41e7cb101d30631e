/*
 * Collects Prometheus figures in two ways. Events are pushed as they happen: RequestLogMiddleware
 * calls Request from its finally block, so requests that end in an exception are counted too. The
 * store's write figures are pulled instead, read from its Activity by a callback that runs before
 * each collection.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Ostravel.Services.Storage;
using Prometheus;

namespace Ostravel.Services.Monitoring;

// The service's metrics in a registry of its own, so that two services in one process (the tests,
// a game with its embedded services) never count into each other's.
public sealed class ServiceMetrics
{
    private readonly Counter _requests;
    private readonly Histogram _latency;
    private readonly Counter _rateLimited;
    private readonly Counter _pings;
    /// <summary>
    /// Keyed by the raw status, so a repeated pair such as ("list", 200) skips formatting the
    /// number and looking up its labels. Entries are never removed, so kinds must come from a small
    /// fixed set, not from request text.
    /// </summary>
    private readonly ConcurrentDictionary<(string Kind, int Status), Counter.Child> _requestChildren = new();
    private readonly ConcurrentDictionary<string, Histogram.Child> _latencyChildren = new(StringComparer.Ordinal);

    public ServiceMetrics(IServiceStore store)
    {
        Registry = Metrics.NewCustomRegistry();
        var factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateCounter("ostravel_requests_total", "Requests answered, by kind of request and status.", "kind", "status");
        // Sixteen bounds doubling from 0.1 ms end at 0.0001 * 2^15 = 3.2768 s; slower requests
        // fall in the implicit +Inf bucket.
        _latency = factory.CreateHistogram("ostravel_request_duration_seconds", "Time from a request's arrival to its answer, by kind of request.",
            new HistogramConfiguration { LabelNames = ["kind"], Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16) });
        _rateLimited = factory.CreateCounter("ostravel_rate_limited_total", "Requests turned away by a rate limit, by limit.", "limit");
        _pings = factory.CreateCounter("ostravel_presence_pings_total", "Presence pings recorded.");
        var batches = factory.CreateCounter("ostravel_store_write_batches_total", "Transactions the store committed writes in (or failed).");
        var writes = factory.CreateCounter("ostravel_store_writes_total", "Writes the store carried out; divided by the batches, the mean batch size.");
        var depth = factory.CreateGauge("ostravel_store_write_queue_depth", "Writes handed to the store and not yet committed.");
        Registry.AddBeforeCollectCallback(() =>
        {
            // Activity.Batches and Activity.Writes have to be running totals: IncTo raises a
            // counter to the given value and never lowers it. The queue depth can fall, hence a
            // gauge.
            batches.IncTo(store.Activity.Batches);
            writes.IncTo(store.Activity.Writes);
            depth.Set(store.Activity.QueueDepth);
        });
    }

    public CollectorRegistry Registry { get; }

    public void Request(string kind, int status, double seconds)
    {
        // Concurrent first calls may both run the factory, harmlessly: WithLabels gives the same
        // child for the same labels.
        _requestChildren.GetOrAdd((kind, status), static (key, counter) => counter.WithLabels(key.Kind, key.Status.ToString(CultureInfo.InvariantCulture)), _requests).Inc();
        _latencyChildren.GetOrAdd(kind, static (key, histogram) => histogram.WithLabels(key), _latency).Observe(seconds);
    }

    public void RateLimited(string limit) => _rateLimited.WithLabels(limit).Inc();

    public void Ping() => _pings.Inc();
}
