/*
 * Measures an HTTP endpoint by posting generated forms from a fixed number of parallel workers.
 * RunAsync lets them warm up, records the latency of requests started in the measured window, and
 * merges the workers' lists into one LoadResult once all have finished. A ProcessorMeter runs
 * beside them over about the same window. ScoreUpdate and List build the request bodies, both
 * through Form.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;

namespace Ostravel.Services.Load;

// A closed loop: each connection sends its next request when the last one is answered.
public static class LoadGenerator
{
    public static async Task<LoadResult> RunAsync(string name, string url, Func<Random, HttpContent> request, LoadOptions options)
    {
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = options.Connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseProxy = false,
        });
        var warmupEnds = Stopwatch.GetTimestamp() + (long)(options.WarmupSeconds * Stopwatch.Frequency);
        var ends = warmupEnds + (long)(options.Seconds * Stopwatch.Frequency);
        // One slot per worker, here and in failures: no two workers write the same element, so
        // neither array needs a lock.
        var latencies = new List<long>[options.Connections];
        var meter = new ProcessorMeter(options.Store);
        var measured = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
            await meter.StartAsync();
            await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
            return await meter.StopAsync();
        });
        var failures = new long[options.Connections];

        await Task.WhenAll(Enumerable.Range(0, options.Connections).Select(worker => Task.Run(async () =>
        {
            // Seeded with the worker's number, so each worker draws the same sequence in every run
            // and runs stay comparable.
            var random = new Random(worker);
            var mine = latencies[worker] = new List<long>(1 << 16);
            while (true)
            {
                var started = Stopwatch.GetTimestamp();
                // The deadline is checked only before sending. A request started just before it is
                // still awaited and counted, though its answer comes after the window.
                if (started >= ends) break;
                var ok = false;
                try
                {
                    using var content = request(random);
                    using var response = await http.PostAsync(url, content);
                    await response.Content.ReadAsByteArrayAsync();
                    ok = response.StatusCode == HttpStatusCode.OK;
                }
                catch (HttpRequestException)
                {
                }
                var finished = Stopwatch.GetTimestamp();
                // Warm-up is judged by the start time: a request begun in warm-up is dropped even
                // if it ends in the measured window.
                if (started < warmupEnds) continue;
                mine.Add(finished - started);
                if (!ok) failures[worker]++;
            }
        })));

        var (processCores, databaseCores) = await measured;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        // The sample at index count * fraction in the sorted array, capped at the last. With 200
        // samples p99 takes index 198, the second largest; with no samples it gives 0.
        double At(double fraction) => all.Length == 0 ? 0 : Ms(all[Math.Min(all.Length - 1, (int)(all.Length * fraction))]);
        return new LoadResult(name, all.Length, failures.Sum(), options.Seconds, At(0.50), At(0.99), all.Length == 0 ? 0 : Ms(all[^1]),
            processCores, databaseCores);
    }

    public static HttpContent ScoreUpdate(Random random, int players)
    {
        // Ids run from 11111 up to 11110 + players, so 10000 players give 11111 to 21110. List
        // draws from the same range and so asks for players that ScoreUpdate may have written.
        var player = (11111 + random.Next(players)).ToString(CultureInfo.InvariantCulture);
        var score = random.Next(0, 1_000_000).ToString(CultureInfo.InvariantCulture);
        var record = $"{{\"poin\":{score},\"nickname\":\"Budi\",\"playerid\":\"{player}\",\"currentscene\":\"Scene\",\"currentaction\":\"a1\"}}";
        return Form($"playerupdate={player}&score={score}&gamename=vintarosk&gamedata={Uri.EscapeDataString(record)}");
    }

    public static HttpContent List(Random random, int players) =>
        Form($"playerid={11111 + random.Next(players)}&loadplayers=vintarosk");

    public static HttpContent Form(string body)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        return content;
    }
}
