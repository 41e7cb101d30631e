/*
 * Runs the service in a process of its own, lets many writers send score updates at once, kills it
 * and opens its store again. Each writer notes the last score that was answered with 200, and the
 * store has to hold at least that score for each player. The order matters: kill, wait for the
 * exit, collect the writers, and only then open the store.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Ostravel.Services.Configuration;
using Ostravel.Services.Storage;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Storage;

// A 200 to a score update means the score is committed: a service killed with writes in flight has
// every answered score in its store when it opens again.
[Trait("Kind", "crash-process")]
public sealed class KilledWriterTests
{
    private const int Writers = 32;

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Every_answered_score_update_survives_a_kill_of_the_service(string kind)
    {
        await using var location = await StoreLocation.CreateAsync(kind);
        var (process, baseUrl) = await StartCrashProcess.StartServingAsync(location);
        var answered = new ConcurrentDictionary<string, int>();
        using (process)
        {
            // One connection for each writer keeps their requests in flight side by side.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Writers }) { BaseAddress = new Uri(baseUrl + "/") };
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
            {
                // Each writer has its own player and a score rising by one, so the latest answered
                // score is also its number of answered updates.
                for (var n = 1; !stop.IsCancellationRequested; n++)
                {
                    var player = $"w{w}";
                    var body = ClientForm.Encode(("playerupdate", player), ("score", n.ToString(CultureInfo.InvariantCulture)),
                        ("gamename", "g"), ("gamedata", SaveRecord.Json(n, "Nick", player)));
                    using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
                    try
                    {
                        using var response = await http.PostAsync("anonleader/v2.php", content);
                        if (response.StatusCode != HttpStatusCode.OK) return;
                        // Noted only after the 200 has arrived, so an update cut off by the kill
                        // makes no claim on the store.
                        answered[player] = n;
                    }
                    catch (HttpRequestException)
                    {
                        return; // the service is gone
                    }
                }
            })).ToList();

            // The kill lands among writes in flight, once enough have been answered; on a loaded machine
            // that takes longer than the usual second and a half.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            await Task.Delay(TimeSpan.FromMilliseconds(1500));
            // The sum of the last scores is the total of answered updates. The wait also ends at
            // the deadline or once every writer has stopped, so a broken service cannot hang the
            // test.
            while (answered.Values.Sum() <= 1000 && DateTime.UtcNow < deadline && writers.Any(writer => !writer.IsCompleted))
                await Task.Delay(TimeSpan.FromMilliseconds(100));
            // A kill gives the service no chance to flush on shutdown, so only what was already
            // committed can survive.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            stop.Cancel();
            await Task.WhenAll(writers);
        }

        // Without enough answered writes the check below would pass while proving little.
        Assert.True(answered.Values.Sum() > 100, $"only {answered.Values.Sum()} writes were answered before the kill");
        await using var store = StoreFactory.Open(new StoreSettings { DataDirectory = location.Folder, ConnectionString = location.ConnectionString });
        foreach (var (player, score) in answered)
        {
            var stored = await store.FindPlayerAsync("g", player);
            // The stored score may be higher than the noted one, because an update can be
            // committed and its answer lost in the kill.
            Assert.True(stored is not null && stored.Score >= score, $"{player}: answered 200 for {score}, stored {stored?.Score.ToString(CultureInfo.InvariantCulture) ?? "nothing"}");
        }
    }
}
