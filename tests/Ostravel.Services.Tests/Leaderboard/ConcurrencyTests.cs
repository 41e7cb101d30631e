/*
 * Puts the same load on both databases: 100 clients at once, each sending 100 score updates for
 * its own player. Afterwards the list must hold each player with its best score, and the store
 * must hold the record each client sent last. The two tests differ only in the database the
 * service is started on.
 */
using System.Net;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Leaderboard;

public sealed class ConcurrencyTests
{
    [Trait("Kind", "slow")]
    [Fact]
    public async Task Hundred_clients_sending_hundred_score_updates_each_lose_none_on_SQLite()
    {
        await using var service = await TestService.StartAsync();
        await HundredByHundred(service);
    }

    [SkippableFact]
    public async Task Hundred_clients_sending_hundred_score_updates_each_lose_none_on_PostgreSQL()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var service = await TestService.StartAsync(connectionString: database.ConnectionString);
        await HundredByHundred(service);
    }

    // Each client sends the scores 1..100 in its own shuffled order; its best must end at 100 and its
    // save record at the last one it sent.
    private static async Task HundredByHundred(TestService service)
    {
        const int clients = 100, updates = 100;
        var lastSent = new string[clients];
        // Clients run in parallel, but each awaits one answer before its next update. That gives
        // each player a definite last record to compare with, and each task writes only its own
        // slot of lastSent.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var scores = Enumerable.Range(1, updates).ToArray();
            // Seeding with the client's number gives each client its own order, and the same one
            // on every run.
            new Random(client).Shuffle(scores);
            for (var i = 0; i < updates; i++)
            {
                // The action "u" + i makes each of a client's records distinct, so an older record
                // left in the store cannot pass for the last one.
                var record = SaveRecord.Json(scores[i], "n" + client, "p" + client, action: "u" + i);
                var answer = await service.UpdateScoreAsync("g", "p" + client, scores[i], record);
                Assert.Equal(HttpStatusCode.OK, answer.Status);
                lastSent[client] = record;
            }
        })));

        var rows = LeaderboardReply.Rows(await service.ListAsync("g"));
        Assert.Equal(clients, rows.Count);
        Assert.All(rows, row => Assert.Equal("100", row[2]));
        for (var client = 0; client < clients; client++)
        {
            // The list shows scores but no save records, so these are read from the store.
            var stored = await service.Host.Store.FindPlayerAsync("g", "p" + client);
            Assert.Equal(lastSent[client], stored!.GameData);
        }
    }
}
