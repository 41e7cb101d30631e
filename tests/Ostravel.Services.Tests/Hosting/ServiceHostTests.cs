/*
 * Starts the embedded service host on real folders under the temp directory and checks how it
 * binds, restarts, refuses bad settings and gives up a cancelled start. Most hosts come from
 * TestService; ServiceHost.StartAsync is called directly where the start itself must fail. The
 * tests that reuse a folder give it a fresh GUID name, stop one host before opening the next on
 * it, and delete it at the end.
 */
using System.Net;
using Ostravel.Services.Hosting;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Hosting;

public sealed class ServiceHostTests
{
    [Fact]
    public async Task The_embedded_host_binds_loopback_on_a_free_port_and_keeps_its_data_across_restarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string firstUrl;
            // The block disposes the first host before the second opens the same database file,
            // which makes this a restart and not two hosts sharing one folder.
            await using (var first = await TestService.StartAsync(folder: folder))
            {
                firstUrl = first.Host.BaseUrl;
                Assert.Matches(@"^http://127\.0\.0\.1:\d+$", firstUrl);
                await first.RegisterAsync("g", "1", "Budi", 5);
            }
            Assert.True(File.Exists(Path.Combine(folder, "ostravel-services.db")));

            await using var second = await TestService.StartAsync(folder: folder);
            Assert.Equal(",Budi,5,1", await second.ListAsync("g"));
            // A fresh store is seeded with six ads. Still six after the second start means that
            // opening an existing store does not seed it again.
            Assert.Equal(6, (await second.Host.Store.AllAdsAsync()).Count);
        }
        finally
        {
            // The second host is disposed on leaving the try block, so its database is closed
            // before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Bad_settings_stop_the_start_with_every_problem_named()
    {
        // Two settings are wrong at once, so a check that stopped at the first problem would leave
        // the other name out of the message and fail the assertions below.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => ServiceHost.StartAsync(new ServiceHostOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", "never-created"),
            Settings = new Dictionary<string, string?>
            {
                ["Leaderboard:MaxRows"] = "0",
                ["Leaderboard:FlagId"] = "a,b",
            },
        }));

        Assert.Contains("Leaderboard:MaxRows", error.Message);
        Assert.Contains("Leaderboard:FlagId", error.Message);
    }

    [Fact]
    public async Task Two_hosts_run_side_by_side_on_different_ports()
    {
        await using var one = await TestService.StartAsync();
        await using var two = await TestService.StartAsync();

        Assert.NotEqual(one.Host.BaseUrl, two.Host.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, (await two.GetAsync("/health")).Status);
    }

    // A game that ends while its services start ends their start; what it leaves must open again whole.
    [Fact]
    public async Task A_start_ended_before_or_during_the_store_opening_stops_there_and_leaves_the_folder_usable()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));
        var database = Path.Combine(folder, "ostravel-services.db");
        try
        {
            // Three starts are cancelled in turn, each further along than the one before: before
            // the call, at the question whether the store may open, and after the migration. They
            // share one folder, so the last start has to cope with whatever they left.
            using (var ended = new CancellationTokenSource())
            {
                ended.Cancel();
                await Assert.ThrowsAnyAsync<OperationCanceledException>(() => ServiceHost.StartAsync(
                    new ServiceHostOptions { DataDirectory = folder }, ended.Token));
                Assert.False(File.Exists(database), "a start ended before it began still opened the store");
            }

            // the game gave the start up before it reached the store: the store is not even created
            using (var ending = new CancellationTokenSource())
            {
                await Assert.ThrowsAnyAsync<OperationCanceledException>(() => ServiceHost.StartAsync(
                    new ServiceHostOptions { DataDirectory = folder, MayOpenStore = () => { ending.Cancel(); return false; } }, ending.Token));
                Assert.False(File.Exists(database), "a start given up before the store still opened it");
            }

            using (var ending = new CancellationTokenSource())
            {
                // AfterMigration cancels the token from inside the start, so the cancellation
                // lands when the database file already exists, as the next assertion confirms.
                await Assert.ThrowsAnyAsync<OperationCanceledException>(() => ServiceHost.StartAsync(
                    new ServiceHostOptions { DataDirectory = folder, AfterMigration = () => { ending.Cancel(); return Task.CompletedTask; } },
                    ending.Token));
                Assert.True(File.Exists(database));
            }

            // The interrupted start left a database behind; registering and listing a player shows
            // that it opens again and takes writes.
            await using var again = await TestService.StartAsync(folder: folder);
            await again.RegisterAsync("g", "1", "Budi", 5);
            Assert.Equal(",Budi,5,1", await again.ListAsync("g"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
