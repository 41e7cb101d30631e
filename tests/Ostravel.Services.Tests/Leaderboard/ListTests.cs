/*
 * Tests the leaderboard list as the client receives it: rows joined by "@", each with four
 * comma-separated fields, of which the second is the nickname, the third the score and the fourth
 * the player id. The tests send scores over HTTP, ask for the list and compare order, content or
 * exact bytes. They also cover the kept answer, the row limit, separation by game and nicknames
 * made to break the format. The last test asks SQLite for its query plan instead.
 */
using System.Net;
using Ostravel.Services.Storage.Sqlite;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Leaderboard;

public sealed class ListTests
{
    [Fact]
    public async Task An_empty_leaderboard_is_an_empty_body()
    {
        await using var service = await TestService.StartAsync();

        var answer = await service.PostAsync("/anonleader/v2.php", "playerid=40213&loadplayers=vintarosk");

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // No rows means zero bytes, without even a line break, as a client splitting on "@" would
        // take any text for a row.
        Assert.Empty(answer.Bytes);
    }

    [Fact]
    public async Task Best_score_comes_first_and_equal_scores_in_the_order_they_were_reached()
    {
        await using var service = await TestService.StartAsync();
        await service.UpdateScoreAsync("g", "a", 100);
        await service.UpdateScoreAsync("g", "b", 300);
        await service.UpdateScoreAsync("g", "c", 50);
        await service.UpdateScoreAsync("g", "c", 100); // reaches 100 after a
        await service.UpdateScoreAsync("g", "a", 100); // sending it again does not make it later
        await service.UpdateScoreAsync("g", "d", 100);

        var rows = LeaderboardReply.Rows(await service.ListAsync("g"));

        // Ties go by when the current best was reached: c was on the board before d but counts
        // from its 100, and a keeps its place although it sent 100 again after c.
        Assert.Equal(["b", "a", "c", "d"], rows.Select(r => r[3]));
        Assert.Equal(["300", "100", "100", "100"], rows.Select(r => r[2]));
    }

    // The answer to a list is made once and kept with the list: the kept answer must be the first one
    // byte for byte, and must go as soon as a score changes the list.
    [Fact]
    public async Task A_list_asked_again_is_the_same_answer_until_a_better_score_changes_it()
    {
        await using var service = await TestService.StartAsync();
        await service.UpdateScoreAsync("g", "a", 100);
        await service.UpdateScoreAsync("g", "b", 50);

        // Two different players ask, so equal answers also show that the list does not depend on
        // who asks.
        var first = await service.PostAsync("/anonleader/v2.php", "playerid=11111&loadplayers=g");
        var again = await service.PostAsync("/anonleader/v2.php", "playerid=22222&loadplayers=g");
        Assert.Equal("text/plain; charset=utf-8", again.ContentType);
        // Record equality compares byte arrays by reference, so the first answer's array is put in
        // to compare the other members; the bytes are compared by content on the next line.
        Assert.Equal(first, again with { Bytes = first.Bytes });
        Assert.Equal(first.Bytes, again.Bytes);
        Assert.Equal(",Nick,100,a@,Nick,50,b", System.Text.Encoding.UTF8.GetString(again.Bytes));

        await service.UpdateScoreAsync("g", "b", 40); // lower than b's best: the list stays
        Assert.Equal(",Nick,100,a@,Nick,50,b", await service.ListAsync("g"));
        await service.UpdateScoreAsync("g", "b", 150);
        Assert.Equal(",Nick,150,b@,Nick,100,a", await service.ListAsync("g"));
        // another game's list is an answer of its own
        Assert.Empty(await service.ListAsync("other"));
    }

    [Fact]
    public async Task Players_of_another_game_are_not_listed()
    {
        await using var service = await TestService.StartAsync();
        await service.UpdateScoreAsync("vintarosk", "1", 10);
        await service.UpdateScoreAsync("othergame", "2", 20);

        // The other game's player has the higher score and would come first if the game were
        // ignored.
        Assert.Equal(["1"], LeaderboardReply.Rows(await service.ListAsync("vintarosk")).Select(r => r[3]));
    }

    [Fact]
    public async Task The_list_holds_at_most_MaxRows_rows()
    {
        await using var service = await TestService.StartAsync(new Dictionary<string, string?> { ["Leaderboard:MaxRows"] = "3" });
        // Scores run from 10 to 50, so a limit of three must keep the best three and not the first
        // three stored.
        for (var i = 1; i <= 5; i++) await service.UpdateScoreAsync("g", "p" + i, i * 10);

        Assert.Equal(["p5", "p4", "p3"], LeaderboardReply.Rows(await service.ListAsync("g")).Select(r => r[3]));
    }

    [Fact]
    public async Task Hostile_nicknames_never_break_the_row_grammar()
    {
        await using var service = await TestService.StartAsync();
        // The names try both separators, quotes, SQL, emoji and a line break; the position in the
        // array gives the player id.
        string[] typed = ["a,b", "@@", "x@y,z", "\"quoted\"", "O'Brien", "😀,🐟@", "';DROP TABLE p;--", "1,2,3,4,5", "line\nfeed"];
        for (var i = 0; i < typed.Length; i++)
        {
            // Scores fall from 100 as i grows, so the rows come back in array order. The save
            // record carries an empty nickname, so the typed name is the one under test.
            var answer = await service.LeaderboardAsync(("playerid", "p" + i), ("initialscore", (100 - i).ToString()),
                ("newnickname", typed[i]), ("gamename", "g"), ("gamedata", SaveRecord.Json(100 - i, "", "p" + i)));
            Assert.True(answer.Status is HttpStatusCode.OK or HttpStatusCode.BadRequest, $"{typed[i]}: {answer.Status}");
        }

        var rows = LeaderboardReply.Rows(await service.ListAsync("g"));

        Assert.All(rows, row => Assert.Equal(4, row.Length));
        Assert.Equal(["p0", "p2", "p3", "p4", "p5", "p6", "p7", "p8"], rows.Select(r => r[3]));
        var byPlayer = rows.ToDictionary(r => r[3], r => r[1]);
        // Separators are taken out, not escaped: "a,b" becomes "ab" and "1,2,3,4,5" becomes
        // "12345", while quotes and SQL text stay as typed.
        Assert.Equal("ab", byPlayer["p0"]);
        Assert.Equal("\"quoted\"", byPlayer["p3"]);
        Assert.Equal("😀🐟", byPlayer["p5"]);
        Assert.Equal("';DROP TABLE p;--", byPlayer["p6"]);
        Assert.Equal("12345", byPlayer["p7"]);
        Assert.False(byPlayer.ContainsKey("p1")); // "@@" leaves nothing, so it was refused
    }

    [Fact]
    public async Task The_list_is_read_in_index_order_without_a_sort()
    {
        await using var service = await TestService.StartAsync();

        // The cast holds because a service started without a connection string uses the SQLite
        // store.
        var plan = ((SqliteServiceStore)service.Host.Store).ExplainTop("g");

        Assert.Contains("players_rank", plan);
        // SQLite names a temporary B-tree in its plan when it has to sort rows itself. Its
        // absence, with players_rank present, means the index already gives the order, so a change
        // to the query or the index that brings back a sort fails here.
        Assert.DoesNotContain("TEMP B-TREE", plan);
    }
}
