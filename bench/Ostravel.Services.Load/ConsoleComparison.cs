/*
 * Measures how much request throughput a service loses while simulated operators read its console.
 * `RunAsync` starts one service on a temporary folder and, for each round and target, has `Run`
 * measure the load once without and once with `ConsoleUser` readers, keeping the ratio of the two.
 * It prints the median ratios, then `CostsAsync` estimates the processor time of a request and of
 * a page on the same service. The result is 1 if a request or page failed in the rounds, otherwise
 * 0.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Ostravel.Services.Hosting;

namespace Ostravel.Services.Load;

// The wire's throughput with the console idle and with operators reading its pages, measured in runs
// that alternate on one service, so that a drift of the machine moves both sides alike.
public static class ConsoleComparison
{
    public static async Task<int> RunAsync(LoadOptions options)
    {
        // A new name for each call, so runs do not share data.
        var folder = Path.Combine(Path.GetTempPath(), "ostravel-services-load", Guid.NewGuid().ToString("N"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Environment.ProcessorCount} cores, {options.Connections} connections, {options.Seconds} s per run after {options.WarmupSeconds} s warm-up, {options.Rounds} rounds, console: {options.ConsoleUsers} users at {(options.ConsolePagesPerSecond > 0 ? options.ConsolePagesPerSecond + " pages/s each" : "full speed")}"));
        try
        {
            // Declared inside the `try`, so the service is disposed before `finally` deletes the
            // folder it works in. The very high permit count keeps the rate limiter from shaping
            // the throughput.
            await using var service = await ServiceHost.StartAsync(new ServiceHostOptions
            {
                DataDirectory = folder,
                Settings = new Dictionary<string, string?>
                {
                    ["RateLimit:Permits"] = "100000000",
                    ["Store:SqliteSynchronous"] = options.Synchronous,
                    ["Admin:KeyHash"] = ConsoleUser.KeyHash,
                },
                ConfigureLogging = options.Logs ? logging => logging.AddSimpleConsole(o => o.SingleLine = true) : null,
            });
            var ratios = new Dictionary<string, List<double>> { ["score"] = [], ["list"] = [] };
            var failed = false;
            for (var round = 1; round <= options.Rounds; round++)
            {
                foreach (var target in new[] { "score", "list" })
                {
                    // Which side goes first alternates from round to round.
                    (LoadResult Wire, long Pages, long PageFailures) idle = default, busy;
                    // Exactly one of the two `idle` lines runs in a round, so `idle` is filled
                    // before the ratio is taken.
                    if (round % 2 == 1) idle = await Run(service.BaseUrl, target, options, withConsole: false);
                    busy = await Run(service.BaseUrl, target, options, withConsole: true);
                    if (round % 2 == 0) idle = await Run(service.BaseUrl, target, options, withConsole: false);
                    // Each ratio pairs two neighbouring runs: 9,000/s busy against 10,000/s idle
                    // gives 0.9.
                    ratios[target].Add(busy.Wire.PerSecond / idle.Wire!.PerSecond);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round} {target,-5}  idle {idle.Wire.PerSecond,8:F0}/s p99 {idle.Wire.P99Ms,6:F2} ms   with console {busy.Wire.PerSecond,8:F0}/s p99 {busy.Wire.P99Ms,6:F2} ms ({busy.Pages} pages, {busy.PageFailures} failed)   {busy.Wire.PerSecond / idle.Wire.PerSecond:P1}"));
                    // One failure marks the whole comparison, but the remaining rounds still run
                    // and print.
                    failed |= idle.Wire.Failures > 0 || busy.Wire.Failures > 0 || busy.PageFailures > 0;
                }
            }
            foreach (var (target, list) in ratios)
            {
                // Sorting puts the median in the middle and the extremes at the ends. It needs at
                // least one round; an even number takes the upper middle value.
                list.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"median {target}: the wire at {list[list.Count / 2]:P1} of its idle throughput while the console is read (runs from {list[0]:P0} to {list[^1]:P0})"));
            }
            await CostsAsync(service.BaseUrl, options);
            return failed ? 1 : 0;
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    // What a page and a wire request cost in processor time (this process's, the load's own side
    // included, so an upper bound on the service's), which a busy shared machine moves far less than
    // it moves throughput.
    private static async Task CostsAsync(string baseUrl, LoadOptions options)
    {
        var process = System.Diagnostics.Process.GetCurrentProcess();
        // `Process` caches what it has read, so each reading of the processor time needs a
        // `Refresh` first.
        process.Refresh();
        var before = process.TotalProcessorTime;
        // The warm-up is set to zero because the processor time is taken over the entire call.
        var wire = await LoadGenerator.RunAsync("score update", baseUrl + "/anonleader/v2.php", r => LoadGenerator.ScoreUpdate(r, options.Players),
            options with { WarmupSeconds = 0 });
        process.Refresh();
        var perRequest = (process.TotalProcessorTime - before).TotalMilliseconds / wire.Requests;
        // Requests per second times milliseconds each gives processor milliseconds per second:
        // 20,000/s at 0.1 ms is 2,000 ms/s, or two cores.
        var wireShare = wire.PerSecond * perRequest;

        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
        var user = new ConsoleUser();
        process.Refresh();
        before = process.TotalProcessorTime;
        // One reader alone, with 0 pages per second meaning full speed, until the token cancels
        // after `options.Seconds`.
        await user.RunAsync(baseUrl, 0, stop.Token);
        process.Refresh();
        // `Math.Max` avoids a division by zero when no page was read.
        var perPage = (process.TotalProcessorTime - before).TotalMilliseconds / Math.Max(1, user.PagesRead);
        // Scaled up from the single reader: 5 users at 2 pages/s and 3 ms a page take 30 ms/s.
        var consoleShare = options.ConsoleUsers * options.ConsolePagesPerSecond * perPage;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"processor time: {perRequest:F3} ms a score update, {perPage:F2} ms a console page ({user.PagesRead} pages); {options.ConsoleUsers} users at {options.ConsolePagesPerSecond} pages/s take {consoleShare:F0} ms/s, {consoleShare / wireShare:P2} of the {wireShare:F0} ms/s the wire took at full load here, {consoleShare / (Environment.ProcessorCount * 1000.0):P2} of this machine's {Environment.ProcessorCount} cores"));
    }

    /// <summary>
    /// Without the console the user list is empty, so the waiting ends at once and both page counts
    /// are 0.
    /// </summary>
    private static async Task<(LoadResult Wire, long Pages, long PageFailures)> Run(string baseUrl, string target, LoadOptions options, bool withConsole)
    {
        using var stop = new CancellationTokenSource();
        var users = withConsole ? Enumerable.Range(0, options.ConsoleUsers).Select(_ => new ConsoleUser()).ToList() : [];
        // `ToList` starts the readers now; a lazy query would not start them until `WhenAll`,
        // after the load had ended.
        var reading = users.Select(u => u.RunAsync(baseUrl, options.ConsolePagesPerSecond, stop.Token)).ToList();
        var url = baseUrl + "/anonleader/v2.php";
        var wire = target == "score"
            ? await LoadGenerator.RunAsync("score update", url, r => LoadGenerator.ScoreUpdate(r, options.Players), options)
            : await LoadGenerator.RunAsync("top-100 list", url, r => LoadGenerator.List(r, options.Players), options);
        // The readers are stopped only after the load is done, and awaited so that their counts
        // are final before they are summed.
        stop.Cancel();
        await Task.WhenAll(reading);
        return (wire, users.Sum(u => u.PagesRead), users.Sum(u => u.Failures));
    }
}
