using Microsoft.Data.Sqlite;
using Ostravel.Services.Configuration;
using Ostravel.Services.Storage;

namespace Ostravel.Services.Tests.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case a folder of its
    /// own and Dispose removes just that one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The same default name that the store uses inside its DataDirectory, so raw connections reach
    /// the store's own file. Within this class, File means this path and not System.IO.File.
    /// </summary>
    private string File => Path.Combine(_folder, StoreFactory.DefaultFileName);

    [Fact]
    public async Task A_fresh_file_is_created_in_WAL_mode_with_small_pages_at_the_latest_schema()
    {
        await using (var store = StoreFactory.Open(new StoreSettings { DataDirectory = _folder }))
        {
            var migration = await store.MigrateAsync();
            Assert.True(migration.CreatedFresh);
            Assert.Equal(3, migration.ToVersion);
        }

        // WAL mode and page size are kept in the file, so a new connection sees what the store
        // chose. Pooling is off so that disposing the connection really closes the file; a pooled
        // handle could stop Dispose from deleting the folder on Windows.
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
            // The real schema is in place already; this one row makes the file claim version 99,
            // above the 3 this service knows.
            command.CommandText = "INSERT INTO schema_migrations (version, applied_at) VALUES (99, 0)";
            command.ExecuteNonQuery();
        }

        await using var newer = StoreFactory.Open(new StoreSettings { DataDirectory = _folder });
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => newer.MigrateAsync());

        Assert.Contains("schema version 99, newer than this service knows (3)", error.Message);
    }

    [Fact]
    public async Task A_failing_write_fails_alone_and_the_writes_around_it_commit()
    {
        await using var store = StoreFactory.Open(new StoreSettings { DataDirectory = _folder });
        await store.MigrateAsync();

        // A parameter without a value makes one write of the batch throw while the others around it run.
        var writes = new List<Task>();
        // The updates are started without awaiting, so that they can gather into a batch with the
        // bad one, number 25, in the middle.
        for (var i = 0; i < 50; i++)
            writes.Add(store.UpdateScoreAsync(new ScoreUpdate("g", "p" + i, i, "{}", i == 25 ? null! : "n", "")));
        var failures = 0;
        foreach (var write in writes)
        {
            // Each task is awaited by itself so that every failure is counted; awaiting
            // Task.WhenAll would throw only the first.
            try { await write; }
            catch (InvalidOperationException) { failures++; }
        }

        Assert.Equal(1, failures);
        // Every write has its own player, so 50 less the one that failed leaves 49 rows.
        Assert.Equal(49, (await store.TopAsync("g", 100)).Count);
    }

    // A store from before the seed was recorded: one that holds ads had its seed; one that holds none
    // (its first start was killed before seeding) gets it now.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_store_from_before_the_seed_record_gets_its_seed_once(bool hadSeed)
    {
        // Both cases must end at six ads. With six already in the file, a second seeding would
        // show as more; with none, the six have to come from the start itself.
        WriteOldStore(1, hadSeed
            ? string.Concat(Enumerable.Range(0, 6).Select(i =>
                $"INSERT INTO house_ads (tag, link, picture, picture_type, active, clicks, created_at) VALUES ('yalvo', 'https://example.com/{i}', x'89504E470D0A1A0A', 'image/png', 1, 0, 0);"))
            : "");

        // StoreStartup is used here because opening through it also migrates and seeds, with no
        // MigrateAsync call in the test.
        await using var store = await StoreStartup.OpenAsync(new ServiceSettings { Store = new StoreSettings { DataDirectory = _folder } });

        Assert.Equal(6, (await store.AllAdsAsync()).Count);
    }

    // A store of the version before boards had periods and moderation: every row, score, click and ad
    // order is still there, each player listed, and the time of a best score is the best known.
    [Fact]
    public async Task Migrating_an_older_store_keeps_its_data()
    {
        var reachedAt = new DateTimeOffset(2026, 11, 3, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var changedAt = new DateTimeOffset(2026, 12, 20, 9, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        WriteOldStore(2, $"""
            INSERT INTO players (game, player_id, nickname, flag, score, reached_order, gamedata, created_at, updated_at)
            VALUES ('g', 'old', 'Early', 'id', 90, {reachedAt * 1000}, '{"{}"}', 0, {changedAt}),
                   ('g', 'new', 'Later', '', 40, {changedAt * 1000 + 5}, '{"{}"}', 0, {changedAt});
            INSERT INTO house_ads (tag, link, picture, picture_type, active, clicks, created_at) VALUES
                ('yalvo', 'https://example.com/a', x'89504E470D0A1A0A', 'image/png', 1, 7, 0),
                ('yalvo', 'https://example.com/b', x'FFD8FF', 'image/jpeg', 0, 2, 0);
            INSERT INTO store_seeds (name, applied_at) VALUES ('house-ads', 0);
            """);

        await using var store = StoreFactory.Open(new StoreSettings { DataDirectory = _folder });
        var migration = await store.MigrateAsync();

        Assert.Equal((2, 3), (migration.FromVersion, migration.ToVersion));
        Assert.Equal([("old", 90), ("new", 40)], (await store.TopAsync("g", 10)).Select(r => (r.PlayerId, r.Score)));
        var board = await store.BoardAsync(new BoardQuery("g", long.MinValue, 10));
        // Here reached_order holds a time in milliseconds multiplied by 1000, plus a small count.
        // Dividing by 1000 gives reachedAt for 'old', though its row was changed later, and
        // changedAt for 'new', where the extra 5 drops out. Falling back on updated_at for both
        // would make the first row wrong.
        Assert.Equal([(1, reachedAt, false), (2, changedAt, false)], board.Select(r => (r.Rank ?? 0, r.BestAt, r.Hidden)));
        Assert.Equal([("https://example.com/a", 7L, true), ("https://example.com/b", 2L, false)],
            (await store.AllAdsAsync()).Select(a => (a.Link, a.Clicks, a.Active)));
        Assert.False(await store.SeedHouseAdsAsync([]));
    }

    // A file at the given schema version, made by that version's migrations, with the statements after it.
    private void WriteOldStore(int version, string statements)
    {
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(_folder);
        using var connection = new SqliteConnection($"Data Source={File};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The version table comes first, then the migrations, one row for each version applied,
        // and the caller's rows last, as they need the tables. For version 2 the rows are (1, 0)
        // and (2, 0). The migrations are joined with nothing between them, so each script must end
        // its own last statement.
        command.CommandText = "CREATE TABLE schema_migrations (version INTEGER PRIMARY KEY, applied_at INTEGER NOT NULL);"
                              + string.Concat(Ostravel.Services.Storage.Sqlite.SqliteSchema.Migrations.Take(version))
                              + string.Concat(Enumerable.Range(1, version).Select(v => $"INSERT INTO schema_migrations VALUES ({v}, 0);"))
                              + statements;
        command.ExecuteNonQuery();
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
        // The second store's clock is an hour behind the first's. By the clock alone "late" would
        // have reached 10 before "early" and be listed first, so the order has to carry on from
        // what the file already holds.
        await using var second = StoreFactory.Open(new StoreSettings { DataDirectory = _folder }, new FixedTime(start.AddHours(-1)));
        await second.MigrateAsync();
        await second.UpdateScoreAsync(new ScoreUpdate("g", "late", 10, "{}", "B", ""));

        Assert.Equal(["early", "late"], (await second.TopAsync("g", 10)).Select(row => row.PlayerId));
    }

    [Fact]
    public void Each_clock_counts_on_its_own()
    {
        // Time stands still for both clocks, so any increase comes from counting. If the first
        // value is F, the loop takes it to F + 1000 and the next call gives F + 1001, while the
        // second clock still starts at F.
        var time = new FixedTime(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        var one = new StoreClock(time);
        var two = new StoreClock(time);

        var firstOfOne = one.NextReachOrder();
        for (var i = 0; i < 1000; i++) one.NextReachOrder();

        Assert.Equal(firstOfOne + 1001, one.NextReachOrder());
        Assert.Equal(firstOfOne, two.NextReachOrder());
    }

    // Older SQLite builds can drop committed pages from the file when one connection's checkpoint meets
    // another's commit that starts the log afresh, which is how this store writes: a checkpointer beside
    // the writer. The build linked in must be one where that race is fixed.
    [Fact]
    public void The_linked_SQLite_is_a_build_where_a_checkpoint_beside_the_writer_is_safe()
    {
        // An in-memory database will do, since the version belongs to the linked library and not
        // to a file.
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT sqlite_version()";
        // Parsed so that the parts compare as numbers; as text, 3.9 would sort above 3.51.
        var version = Version.Parse((string)command.ExecuteScalar()!);

        Assert.True(version >= new Version(3, 51, 3), $"SQLite {version} is linked; 3.51.3 or later is needed");
    }

    // The service and an ads command on one file: two writers and two checkpointers, with pauses between
    // small commits so that checkpoints catch up and each writer keeps starting the log afresh.
    [Fact]
    public async Task Two_stores_writing_one_file_in_small_commits_leave_it_whole_with_every_answered_write()
    {
        await using var service = StoreFactory.Open(new StoreSettings { DataDirectory = _folder });
        await service.MigrateAsync();
        await using var command = StoreFactory.Open(new StoreSettings { DataDirectory = _folder });
        await command.MigrateAsync();
        // Eight writers, even ones on one store and odd ones on the other. Each writes only its
        // own slot, and the slots are read after WhenAll, so no lock is needed.
        var answered = new int[2 * 4];
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));

        var writers = Enumerable.Range(0, answered.Length).Select(w => Task.Run(async () =>
        {
            var store = w % 2 == 0 ? service : command;
            var player = "p" + w;
            // The stop is checked only between rounds and is not passed to the delay, so a write
            // once begun is awaited and recorded before its writer ends.
            for (var n = 1; !stop.IsCancellationRequested; n++)
            {
                // The score rises with each write, so a player's best is also the last write
                // answered. The data runs from 200 to 499 characters, so rows keep changing size.
                await store.UpdateScoreAsync(new ScoreUpdate("g", player, n, new string('x', 200 + n % 300), "Nick", "ID"));
                answered[w] = n;
                if (n % 16 == 0) await store.TopAsync("g", 10);
                await Task.Delay(n % 7);
            }
        })).ToList();
        await Task.WhenAll(writers);

        // Everything is read through one store, so the other store's writes must be visible to it
        // as well.
        for (var w = 0; w < answered.Length; w++)
            Assert.Equal(answered[w], (await service.FindPlayerAsync("g", "p" + w))!.Score);
        await using var check = new SqliteConnection($"Data Source={File};Pooling=False");
        check.Open();
        await using var integrity = check.CreateCommand();
        integrity.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", integrity.ExecuteScalar());
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// xUnit calls this after each case, when the test's stores have been disposed. The folder may
    /// be missing, since the clock and version tests never create it.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
