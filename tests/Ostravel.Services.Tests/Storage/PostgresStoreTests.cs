/*
 * Exercises the PostgreSQL store against a real server: an upgrade from schema version 2,
 * concurrent score writes, refused statements on reused connections, and connections closed by the
 * server. Each case creates its own PostgresDatabase and opens stores on its connection string
 * through StoreFactory. MigrateAsync has to run before the first data call, and where two stores
 * share a database one migration serves both. Results are read back through the store's own
 * queries, in places through a different store from the one that wrote them.
 */
using Npgsql;
using Ostravel.Services.Configuration;
using Ostravel.Services.Storage;
using Ostravel.Services.Storage.Postgres;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Storage;

// PostgreSQL's own schema history. The cases need a server (see PostgresDatabase).
public sealed class PostgresStoreTests
{
    [SkippableFact]
    public async Task Migrating_an_older_store_keeps_its_data()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // Unix milliseconds, the unit in which the store reports BestAt below.
        var changedAt = new DateTimeOffset(2026, 12, 20, 9, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        await using (var connection = new NpgsqlConnection(database.ConnectionString))
        {
            await connection.OpenAsync();
            // Builds a version 2 database by hand: the first two migrations run, and both are
            // recorded in schema_migrations so that MigrateAsync has only the third left to apply.
            // The rows go in last because they need those tables. Inside the interpolated text the
            // odd-looking {"{}"} is a hole holding the string {}, since a bare pair of braces
            // would be read as an empty hole.
            await using var command = new NpgsqlCommand(
                "CREATE TABLE schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL);"
                + string.Concat(PostgresSchema.Migrations.Take(2)) + ";"
                + "INSERT INTO schema_migrations VALUES (1, 0), (2, 0);"
                + $"""
                  INSERT INTO players (game, player_id, nickname, flag, score, reached_order, gamedata, created_at, updated_at)
                  VALUES ('g', 'old', 'Early', 'id', 90, nextval('players_reach_order'), '{"{}"}', 0, {changedAt}),
                         ('g', 'new', 'Later', '', 40, nextval('players_reach_order'), '{"{}"}', 0, {changedAt});
                  INSERT INTO house_ads (tag, link, picture, picture_type, active, clicks, created_at) VALUES
                      ('yalvo', 'https://example.com/a', '\x89504e47', 'image/png', 1, 7, 0),
                      ('yalvo', 'https://example.com/b', '\xffd8ff', 'image/jpeg', 0, 2, 0);
                  INSERT INTO store_seeds (name, applied_at) VALUES ('house-ads', 0);
                  """, connection);
            await command.ExecuteNonQueryAsync();
        }

        await using var store = StoreFactory.Open(new StoreSettings { ConnectionString = database.ConnectionString });
        var migration = await store.MigrateAsync();

        Assert.Equal((2, 3), (migration.FromVersion, migration.ToVersion));
        Assert.Null(await store.ReadinessProblemAsync());
        Assert.Equal([("old", 90), ("new", 40)], (await store.TopAsync("g", 10)).Select(r => (r.PlayerId, r.Score)));
        var board = await store.BoardAsync(new BoardQuery("g", long.MinValue, 10));
        // Here reached_order came from a sequence and holds no time, so the best time known for
        // both rows is their updated_at. The null fallback turns a missing rank into 0, which
        // would fail the comparison.
        Assert.Equal([(1, changedAt, false), (2, changedAt, false)], board.Select(r => (r.Rank ?? 0, r.BestAt, r.Hidden)));
        Assert.Equal([("https://example.com/a", 7L, true), ("https://example.com/b", 2L, false)],
            (await store.AllAdsAsync()).Select(a => (a.Link, a.Clicks, a.Active)));
        // False means that nothing was seeded: the 'house-ads' row in store_seeds came through the
        // migration, so the seed counts as done.
        Assert.False(await store.SeedHouseAdsAsync([]));
    }

    // Two instances on one database, each gathering concurrent writes into batches over the same
    // players; one write the server refuses (text with a NUL) lands among them.
    [SkippableFact]
    public async Task Concurrent_writes_from_two_instances_keep_every_best_score_and_a_refused_write_fails_alone()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var first = StoreFactory.Open(new StoreSettings { ConnectionString = database.ConnectionString });
        await using var second = StoreFactory.Open(new StoreSettings { ConnectionString = database.ConnectionString });
        await first.MigrateAsync();
        // The fixed seed makes players and scores repeat from run to run, leaving only the
        // interleaving to vary. With 2000 writes over 40 players, each player gets about 50, so
        // writes from both stores keep meeting on the same rows.
        var random = new Random(7);
        var sent = Enumerable.Range(0, 2000).Select(i => (Player: $"p{random.Next(40)}", Score: random.Next(1_000_000), ViaFirst: i % 2 == 0)).ToList();

        // ToList starts all the updates at once. A lazy Select would not start them until WhenAll,
        // after the refused write had already been and gone.
        var writes = sent.Select(s => (s.ViaFirst ? first : second).UpdateScoreAsync(new ScoreUpdate("g", s.Player, s.Score, "{}", "Nick", ""))).ToList();
        // Its score is above anything sent, as those stay below 1,000,000. Had any part of it been
        // stored, p0's best would be wrong in the final comparison.
        var refused = first.UpdateScoreAsync(new ScoreUpdate("g", "p0", 2_000_000, "{\"x\":\"a\0b\"}", "Nick", ""));
        await Assert.ThrowsAsync<PostgresException>(() => refused);
        var answers = await Task.WhenAll(writes);

        // An answer may be higher than the score sent, when a better one for the same player
        // landed first, but never lower.
        for (var i = 0; i < sent.Count; i++) Assert.True(answers[i] >= sent[i].Score, $"write {i}: answered {answers[i]} below its own {sent[i].Score}");
        var best = sent.GroupBy(s => s.Player).ToDictionary(g => g.Key, g => g.Max(s => s.Score));
        // Read through the second store, so the writes made through the first must be visible
        // there too. The limit of 100 leaves room for all 40 players.
        var stored = (await second.TopAsync("g", 100)).ToDictionary(r => r.PlayerId, r => r.Score);
        Assert.Equal(best.OrderBy(p => p.Key), stored.OrderBy(p => p.Key));
    }

    // Each kind of statement refused again and again on a store of two connections (one writer, one
    // pooled), so that every use of a statement, the one the driver would prepare it on included, meets a
    // refusal on the same connection. Whatever a refusal leaves behind must not reach the next request.
    [SkippableFact]
    public async Task A_refused_request_leaves_nothing_behind_for_the_next_one_on_its_connection()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var connectionString = new NpgsqlConnectionStringBuilder(database.ConnectionString) { MaxPoolSize = 2 }.ConnectionString;
        await using var store = StoreFactory.Open(new StoreSettings { ConnectionString = connectionString });
        await store.MigrateAsync();
        // Each case pairs a request with a NUL in its text, which the server refuses, with a valid
        // request of the same kind whose result is checked. The order of the cases matters: "top
        // list" and "player" expect the score and nickname cases of the same round to have stored
        // their rows already. Values follow the round, so in round 3 both players score 3 and the
        // heartbeat total is 3; a request lost or counted twice gives another number.
        var cases = new (string What, Func<int, Task> Refused, Func<int, Task> Fine)[]
        {
            ("score update", round => store.UpdateScoreAsync(new ScoreUpdate("g", "p", round, "a\0b", "Nick", "")),
                async round => Assert.Equal(round, await store.UpdateScoreAsync(new ScoreUpdate("g", "p", round, "{}", "Nick", "")))),
            ("registration", round => store.RegisterAsync(new PlayerRegistration("g", "r", "Ni\0ck", round, "{}", "")),
                async round => Assert.Equal($"Nick{round}", await store.RegisterAsync(new PlayerRegistration("g", "r", $"Nick{round}", round, "{}", "")))),
            ("top list", _ => store.TopAsync("g\0", 10),
                async round => Assert.Equal([("p", round), ("r", round)], (await store.TopAsync("g", 10)).Select(r => (r.PlayerId, r.Score)).OrderBy(r => r.PlayerId))),
            ("player", _ => store.FindPlayerAsync("g", "p\0"),
                async round => Assert.Equal(round, (await store.FindPlayerAsync("g", "p"))!.Score)),
            ("heartbeat", _ => store.RecordHeartbeatAsync("prop\0"),
                async round => { await store.RecordHeartbeatAsync("prop"); Assert.Equal(round, (await store.FindPresenceAsync("prop"))!.Total); }),
        };
        for (var round = 1; round <= 8; round++)
        {
            foreach (var (what, refused, fine) in cases)
            {
                await Assert.ThrowsAsync<PostgresException>(() => refused(round));
                // A failed assertion passes through with its own message. Any other exception is
                // turned into a failure that names the round and the case, which the bare
                // exception would not tell.
                try
                {
                    await fine(round);
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    Assert.Fail($"round {round}, {what}: the request after a refused one failed: {e.Message}");
                }
            }
        }
    }

    // The server closes the writers' connections (a restart, an operator, an idle timeout): the next
    // score updates find their connection dead, and are answered on a new one all the same.
    [SkippableFact]
    public async Task Score_updates_after_the_server_closed_the_writers_connections_are_still_stored()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // A unique application name marks this store's connections in pg_stat_activity, so the
        // termination below hits neither other tests nor the admin connection, which uses the
        // plain connection string.
        var name = "ostravel-" + Guid.NewGuid().ToString("N")[..12];
        var connectionString = new NpgsqlConnectionStringBuilder(database.ConnectionString) { ApplicationName = name }.ConnectionString;
        await using var store = StoreFactory.Open(new StoreSettings { ConnectionString = connectionString });
        await store.MigrateAsync();
        // The first wave makes the store open its connections, so that there is something to
        // close. Its scores stop at 199, below every score of the second wave.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => store.UpdateScoreAsync(new ScoreUpdate("g", $"p{i % 20}", i, "{}", "Nick", ""))));

        await using (var admin = new NpgsqlConnection(database.ConnectionString))
        {
            await admin.OpenAsync();
            await using var terminate = new NpgsqlCommand(
                "SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @name", admin);
            terminate.Parameters.AddWithValue("name", name);
            // With no connection closed, the rest would pass without having tested anything.
            Assert.True(Convert.ToInt64(await terminate.ExecuteScalarAsync()) > 0, "no connection of the store's found to close");
        }
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => store.UpdateScoreAsync(new ScoreUpdate("g", $"p{i % 20}", 1000 + i, "{}", "Nick", ""))));

        // Each answer is the player's best once the update is in: its own score, or a later one that landed first.
        for (var i = 0; i < answers.Length; i++) Assert.True(answers[i] >= 1000 + i, $"update {i}: answered {answers[i]} below its own {1000 + i}");
        // A separate store on fresh connections reads what was really committed.
        await using var reader = StoreFactory.Open(new StoreSettings { ConnectionString = database.ConnectionString });
        // Player p gets every twentieth update, the last at i = 180 + p: p3 is sent 1003, 1023 and
        // so on up to 1183, so its best is 1180 + 3. Both sides are sorted by name because the top
        // list comes in score order.
        Assert.Equal(Enumerable.Range(0, 20).Select(p => ($"p{p}", 1180 + p)).OrderBy(r => r.Item1),
            (await reader.TopAsync("g", 100)).Select(r => (r.PlayerId, r.Score)).OrderBy(r => r.Item1));
    }
}
