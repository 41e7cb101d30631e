/*
 * Entry point of the load tool: parses the options, then runs the chosen command. serve-bare, load
 * and console return from the switch, while all falls through to the comparison below it. That run
 * loads the service with score updates and then list requests, stops it, loads a bare server the
 * same way, and prints the service's rates as shares of the bare one's. The exit code is 2 for bad
 * usage and, for all, 1 if any request failed.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Ostravel.Services.Hosting;
using Ostravel.Services.Load;

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message + "\n" + LoadOptions.Usage);
    return 2;
}

switch (options.Command)
{
    case "serve-bare":
        {
            await using var bare = await BareServer.StartAsync(options.Port);
            Console.WriteLine($"bare server on http://127.0.0.1:{options.Port}, Ctrl+C to stop");
            await bare.WaitForShutdownAsync();
            return 0;
        }
    case "load":
        {
            if (options.Url is null)
            {
                Console.Error.WriteLine("load: --url is needed\n" + LoadOptions.Usage);
                return 2;
            }
            Console.WriteLine(await RunTarget(options.Url, options.Target, options));
            return 0;
        }
    case "all":
        break;
    case "console":
        return await ConsoleComparison.RunAsync(options);
    default:
        Console.Error.WriteLine($"unknown command {options.Command}\n" + LoadOptions.Usage);
        return 2;
}

// A new folder name per run, so each run starts without earlier data and two at once do not
// collide.
var folder = Path.Combine(Path.GetTempPath(), "ostravel-services-load", Guid.NewGuid().ToString("N"));
Console.WriteLine($"{Environment.ProcessorCount} cores, {options.Connections} connections, {options.Seconds} s per run after {options.WarmupSeconds} s warm-up, store {(options.Store.Length > 0 ? "PostgreSQL" : folder)}, synchronous {options.Synchronous}");
try
{
    var results = new List<LoadResult>();
    // The block disposes the service before the bare server starts, so the two do not compete for
    // the processor while one is measured.
    await using (var service = await ServiceHost.StartAsync(new ServiceHostOptions
    {
        DataDirectory = folder,
        ConnectionString = options.Store,
        Settings = new Dictionary<string, string?>
        {
            // On, but out of the way: every request still passes the limiter.
            ["RateLimit:Permits"] = "100000000",
            ["Store:SqliteSynchronous"] = options.Synchronous,
        },
        ConfigureLogging = options.Logs ? logging => logging.AddSimpleConsole(o => o.SingleLine = true) : null,
    }))
    {
        // Score goes before list on the same service, so the list run meets what the updates
        // stored. The order also fixes the indexes used below: 0 score, 1 list, 2 constant.
        results.Add(await RunTarget(service.BaseUrl, "score", options));
        Console.WriteLine(results[^1]);
        results.Add(await RunTarget(service.BaseUrl, "list", options));
        Console.WriteLine(results[^1]);
    }
    // Port 0 lets the system pick a free port, so the real address has to be read back from the
    // server once it has started.
    await using (var bare = await BareServer.StartAsync(0))
    {
        var address = bare.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        results.Add(await RunTarget(address, "constant", options));
        Console.WriteLine(results[^1]);
    }
    // Totals for the whole process since it started: they include the load generator, both servers
    // and the warm-ups.
    Console.WriteLine($"GC: {GC.CollectionCount(0)} gen0, {GC.CollectionCount(2)} gen2 collections, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all");
    var floor = results[2].PerSecond;
    // P0 prints a ratio as a whole percentage: 30000/s against a floor of 60000/s shows as 50%.
    Console.WriteLine($"score updates at {results[0].PerSecond / floor:P0} of the bare framework, top-100 list at {results[1].PerSecond / floor:P0}");
    return results.Any(r => r.Failures > 0) ? 1 : 0;
}
finally
{
    // Runs after the service is disposed, so its files are closed by then. The folder may not
    // exist if start-up failed early.
    if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
}

// The constant target posts the same bodies as score, so those two runs differ in the server's
// work, not in the request.
static Task<LoadResult> RunTarget(string baseUrl, string target, LoadOptions options) => target switch
{
    "score" => LoadGenerator.RunAsync("score update", baseUrl + "/anonleader/v2.php", r => LoadGenerator.ScoreUpdate(r, options.Players), options),
    "list" => LoadGenerator.RunAsync("top-100 list", baseUrl + "/anonleader/v2.php", r => LoadGenerator.List(r, options.Players), options),
    _ => LoadGenerator.RunAsync("bare constant text", baseUrl + "/anonleader/v2.php", r => LoadGenerator.ScoreUpdate(r, options.Players), options),
};
