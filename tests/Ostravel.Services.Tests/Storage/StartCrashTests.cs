/*
 * Kills a starting service, at a named pause or after a random delay, then looks at the house ads
 * in the store it left behind. Each test keeps one StoreLocation throughout, so the next start
 * meets exactly what the killed one left. That next start must end with the full six ads.
 */
using System.Text.Json;
using Ostravel.Services.Configuration;
using Ostravel.Services.Storage;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Storage;

// A first start killed part-way must not leave a store without its house ads, nor give it them twice.
[Trait("Kind", "crash-process")]
public sealed class StartCrashTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task A_first_start_killed_between_migration_and_seed_is_seeded_by_the_next_start(string kind)
    {
        await using var location = await StoreLocation.CreateAsync(kind);

        await StartCrashProcess.KillAtAsync("pause-after-migration", "migrated", location);

        // The kill came where it should: the schema is there, the ads are not.
        await using (var left = StoreFactory.Open(new StoreSettings { DataDirectory = location.Folder, ConnectionString = location.ConnectionString }))
            Assert.Empty(await left.AllAdsAsync());
        await using (var service = await location.StartAsync())
        {
            var feed = await service.PostAsync("/treskel/treskeladovrin.php", "tag=yalvo");
            Assert.Equal(3, JsonDocument.Parse(feed.Text).RootElement.GetProperty("adsdata").GetArrayLength());
        }
        // One more start on a store already seeded: the count stays at six and does not double.
        // Three of the six belong to the feed asked for above.
        await using (var again = await location.StartAsync())
            Assert.Equal(6, (await again.Host.Store.AllAdsAsync()).Count);
    }

    [Fact]
    public async Task Starts_killed_at_any_moment_leave_the_seed_whole_or_absent_and_the_next_start_completes_it()
    {
        await using var location = await StoreLocation.CreateAsync("sqlite");
        // Left unseeded so that the kill lands at a different moment from run to run.
        var random = new Random();

        for (var round = 0; round < 4; round++)
        {
            await StartCrashProcess.KillAfterAsync(TimeSpan.FromMilliseconds(random.Next(100, 1500)), location);
            var file = Path.Combine(location.Folder, StoreFactory.DefaultFileName);
            // A very early kill can come before the file exists, and then there is nothing to
            // check.
            if (File.Exists(file))
            {
                await using var left = StoreFactory.Open(new StoreSettings { DataDirectory = location.Folder });
                // The store is opened but not migrated, so the check itself does not complete what
                // the killed start left undone.
                var count = await CountAdsIfMigratedAsync(left);
                Assert.True(count is 0 or 6, $"round {round}: a killed start left {count} house ads");
            }
        }

        await using var service = await location.StartAsync();
        Assert.Equal(6, (await service.Host.Store.AllAdsAsync()).Count);
    }

    private static async Task<int> CountAdsIfMigratedAsync(IServiceStore store)
    {
        // A missing table means that the kill came before the migration, which counts as no ads.
        // Any other SQLite error, such as a damaged file, passes through and fails the test.
        try
        {
            return (await store.AllAdsAsync()).Count;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (e.Message.Contains("no such table"))
        {
            return 0;
        }
    }
}
