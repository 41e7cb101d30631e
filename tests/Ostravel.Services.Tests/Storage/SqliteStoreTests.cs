using Microsoft.Data.Sqlite;
using Ostravel.Services.Configuration;
using Ostravel.Services.Storage;

namespace Ostravel.Services.Tests.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));

    private string File => Path.Combine(_folder, StoreFactory.DefaultFileName);

    [Fact]
    public async Task A_fresh_file_is_created_in_WAL_mode_with_small_pages_at_the_latest_schema()
    {
        await using (var store = StoreFactory.Open(new StoreSettings { DataDirectory = _folder }))
        {
            var migration = await store.MigrateAsync();
            Assert.True(migration.CreatedFresh);
            Assert.Equal(2, migration.ToVersion);
        }

        await using var connection = new SqliteConnection($"Data Source={File};Pooling=False");
        connection.Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
        command.CommandText = "PRAGMA page_size";
        Assert.Equal(1024L, command.ExecuteScalar());
    }

    [Fact]
    public async Task A_store_written_by_a_newer_service_is_refused_with_a_clear_message()
    {
        await using (var store = StoreFactory.Open(new StoreSettings { DataDirectory = _folder }))
            await store.MigrateAsync();
        await using (var connection = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            connection.Open();
            await using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO schema_migrations (version, applied_at) VALUES (99, 0)";
            command.ExecuteNonQuery();
        }

        await using var newer = StoreFactory.Open(new StoreSettings { DataDirectory = _folder });
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => newer.MigrateAsync());

        Assert.Contains("schema version 99, newer than this service knows (2)", error.Message);
    }

    [Fact]
    public async Task A_failing_write_fails_alone_and_the_writes_around_it_commit()
    {
        await using var store = StoreFactory.Open(new StoreSettings { DataDirectory = _folder });
        await store.MigrateAsync();

        // A parameter without a value makes one write of the batch throw while the others around it run.
        var writes = new List<Task>();
        for (var i = 0; i < 50; i++)
            writes.Add(store.UpdateScoreAsync(new ScoreUpdate("g", "p" + i, i, "{}", i == 25 ? null! : "n", "")));
        var failures = 0;
        foreach (var write in writes)
        {
            try { await write; }
            catch (InvalidOperationException) { failures++; }
        }

        Assert.Equal(1, failures);
        Assert.Equal(49, (await store.TopAsync("g", 100)).Count);
    }

    // A store from before the seed was recorded: one that holds ads had its seed; one that holds none
    // (its first start was killed before seeding) gets it now.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_store_from_before_the_seed_record_gets_its_seed_once(bool hadSeed)
    {
        await using (await StoreStartup.OpenAsync(new ServiceSettings { Store = new StoreSettings { DataDirectory = _folder } }))
        {
        }
        await using (var connection = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            connection.Open();
            await using var command = connection.CreateCommand();
            command.CommandText = "DROP TABLE store_seeds; DELETE FROM schema_migrations WHERE version = 2;"
                                  + (hadSeed ? "" : " DELETE FROM house_ads;");
            command.ExecuteNonQuery();
        }

        await using var store = await StoreStartup.OpenAsync(new ServiceSettings { Store = new StoreSettings { DataDirectory = _folder } });

        Assert.Equal(6, (await store.AllAdsAsync()).Count);
    }

    [Fact]
    public async Task Equal_scores_keep_their_order_across_a_restart_with_the_clock_set_back()
    {
        var start = new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
        await using (var first = StoreFactory.Open(new StoreSettings { DataDirectory = _folder }, new FixedTime(start)))
        {
            await first.MigrateAsync();
            await first.UpdateScoreAsync(new ScoreUpdate("g", "early", 10, "{}", "A", ""));
        }
        await using var second = StoreFactory.Open(new StoreSettings { DataDirectory = _folder }, new FixedTime(start.AddHours(-1)));
        await second.MigrateAsync();
        await second.UpdateScoreAsync(new ScoreUpdate("g", "late", 10, "{}", "B", ""));

        Assert.Equal(["early", "late"], (await second.TopAsync("g", 10)).Select(row => row.PlayerId));
    }

    [Fact]
    public void Each_clock_counts_on_its_own()
    {
        var time = new FixedTime(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        var one = new StoreClock(time);
        var two = new StoreClock(time);

        var firstOfOne = one.NextReachOrder();
        for (var i = 0; i < 1000; i++) one.NextReachOrder();

        Assert.Equal(firstOfOne + 1001, one.NextReachOrder());
        Assert.Equal(firstOfOne, two.NextReachOrder());
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
