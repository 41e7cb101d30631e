/*
 * Drives the leaderboard client through a running game and checks the exact requests it sends and
 * what each reply does to the nickname, the saved record and the log. Three kinds of server stand
 * behind it: the real services for the byte-for-byte test, scripted replies for chosen failures
 * and texts, and an endless server for the read limit. The tests start the Menu scene, take the
 * client from its static instance, start one of its routines, and then run frames until a log line
 * appears or a set time has passed. The assertions read the static GameManager.gdt as well as the
 * preferences, because a nickname must change in both or in neither.
 */
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which these tests need because the
/// game keeps its record and client in statics.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LeaderboardClientTests
{
    // {"poin":120,"nickname":"Ñandú ü","playerid":"40213","currentscene":"Scene","currentaction":"a1"}, form-encoded
    private const string EncodedRecord =
        "%7B%22poin%22%3A120%2C%22nickname%22%3A%22%C3%91and%C3%BA+%C3%BC%22%2C%22playerid%22%3A%2240213%22" +
        "%2C%22currentscene%22%3A%22Scene%22%2C%22currentaction%22%3A%22a1%22%7D";

    [Fact]
    public async Task Registration_and_score_update_reach_the_service_byte_for_byte_in_field_order()
    {
        await using var services = await LiveServices.StartAsync();
        using var game = new OnlineGame(services.BaseUrl, prefs: Records.Prefs(120, "Ñandú ü"));
        game.Start("Menu", Records.Manager(), Records.Client());
        var client = YalvoLeaderboard.instance!;

        // Each exchange is waited for before the next begins, so the posts reach the server in the
        // order the exact comparison below expects.
        client.StartRoutine(client.SubmitNs());
        game.RunUntil(() => game.Log.Contains(LeaderboardWire.ScoreUpdatePrefix), "the score update");
        client.StartRoutine(client.SubmitInitialData());
        game.RunUntil(() => game.Log.Contains(LeaderboardWire.RegistrationPrefix), "the registration");

        var posts = services.Requests.Where(r => r.Target == "/anonleader/v2.php").ToList();
        Assert.All(posts, r => Assert.Equal(("POST", "application/x-www-form-urlencoded"), (r.Method, r.ContentType)));
        // Whole bodies are compared, so a changed field order or escape fails here: a space must
        // go out as "+" and "Ñ" as "%C3%91".
        Assert.Equal(
            [
                "playerupdate=40213&score=120&gamename=vintarosk&gamedata=" + EncodedRecord,
                "playerid=40213&newnickname=%C3%91and%C3%BA+%C3%BC&gamename=vintarosk&gamedata=" + EncodedRecord,
            ],
            posts.Select(r => r.BodyText));
        Assert.Contains("SubmitNs Result : ok 120", game.Lines);
        Assert.Contains("SubmitInitialData Result : Ñandú ü", game.Lines);
        Assert.Equal("Ñandú ü", GameManager.gdt!.nickname);
        Assert.Empty(game.Errors);
        // Reading the store shows that the service decoded the form to the same name and score,
        // not merely that it answered.
        var stored = await services.Store.FindPlayerAsync("vintarosk", "40213");
        Assert.Equal(("Ñandú ü", 120), (stored!.Nickname, stored.Score));
    }

    [Fact]
    public void A_failed_request_logs_the_error_text_and_changes_nothing()
    {
        var web = new ScriptedWebClient();
        var prefs = Records.Prefs(50, "Budi");
        using var game = new OnlineGame("https://lb.example", web, prefs: prefs);
        game.Start("Menu", Records.Manager(), Records.Client());
        var before = prefs.GetString("gamedata1");
        // The replies are used in the order they are queued. The 500 carries "Budi2", a usable
        // nickname, so a client that ignored the status would visibly change the record.
        web.Reply("https://lb.example/anonleader/v2.php", ScriptedWebReply.Status(500, "Internal Server Error", "Budi2"));
        web.Reply("https://lb.example/anonleader/v2.php", ScriptedWebReply.Unreachable("Cannot resolve destination host"));
        var client = YalvoLeaderboard.instance!;

        client.StartRoutine(client.SubmitInitialData());
        game.RunFor(0.1f);
        client.StartRoutine(client.SubmitInitialData());
        game.RunFor(0.1f);

        // These must be the only Info lines in the whole log, so an extra Info message elsewhere
        // during start-up also breaks this test.
        Assert.Equal(["HTTP/1.1 500 Internal Server Error", "Cannot resolve destination host"],
            game.Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith(LeaderboardWire.RegistrationPrefix, StringComparison.Ordinal));
        Assert.Equal(before, prefs.GetString("gamedata1"));
        Assert.Equal("Budi", GameManager.gdt!.nickname);
    }

    /// <summary>
    /// The accepted length ends at 17: "Tujuhbelas1234567" has 17 characters and is kept, while one
    /// more digit is refused. A single trailing line ending is tolerated and stored as it came, but
    /// two are not. Commas and "@" are refused; they separate the fields and rows of a list reply.
    /// </summary>
    public static TheoryData<string, string?> RegistrationReplies => new()
    {
        // reply, the nickname it leaves (null: the old one stays, with an error line)
        { "Budi", "Budi" },
        { "", "" },
        { "Budi\n", "Budi\n" },
        { "Budi\r\n", "Budi\r\n" },
        { "Tujuhbelas1234567", "Tujuhbelas1234567" },
        { "Tujuhbelas12345678", null },
        { "Budi\n\n", null },
        { "Bu,di", null },
        { "Bu@di", null },
        { "<html><head><title>Login</title></head><body>Sign in to the Wi-Fi</body></html>", null },
        { "Bu\tdi", null },
    };

    [Theory]
    [InlineData(0, "0")]
    [InlineData(120, "120")]
    [InlineData(-5, "-5")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Scores_go_out_as_plain_decimal_text_zero_included(int poin, string sent)
    {
        var record = new YalvoGameData { poin = poin, playerid = "40213", currentscene = "Scene", currentaction = "a1" };

        // Single also fails if the field is missing or sent twice, so a score of 0 that was left
        // out as a default would be caught.
        Assert.Equal(sent, LeaderboardWire.ScoreUpdateForm(record, "vintarosk").Single(p => p.Key == "score").Value);
        Assert.Equal(sent, LeaderboardWire.RegistrationForm(record, "Budi", "vintarosk", withInitialScore: true).Single(p => p.Key == "initialscore").Value);
    }

    [Theory]
    [MemberData(nameof(RegistrationReplies))]
    public void A_registration_reply_becomes_the_nickname_only_if_the_service_could_have_stored_it(string reply, string? stored)
    {
        var web = new ScriptedWebClient();
        var prefs = Records.Prefs(0, "Lama");
        using var game = new OnlineGame("https://lb.example", web, prefs: prefs);
        game.Start("Menu", Records.Manager(), Records.Client());
        web.Reply("https://lb.example/anonleader/v2.php", ScriptedWebReply.Text(reply));
        var client = YalvoLeaderboard.instance!;

        client.StartRoutine(client.SubmitInitialData());
        game.RunFor(0.1f);

        // The reply is logged as received even when it is refused, so the log line alone does not
        // mean that the nickname was taken.
        Assert.Contains(LeaderboardWire.RegistrationPrefix + reply, game.Lines);
        // Only null falls back to the old name. An empty reply expects "", so it has to clear
        // "Lama" rather than leave it.
        Assert.Equal(stored ?? "Lama", GameManager.gdt!.nickname);
        // The saved JSON is parsed again to show that the preferences agree with the record in
        // memory.
        Assert.Equal(stored ?? "Lama", YalvoGameData.FromJson(prefs.GetString("gamedata1"), out _)!.nickname);
        if (stored is null)
            Assert.Contains(game.Errors, e => e.Contains("not a nickname it could have stored", StringComparison.Ordinal));
        else
            Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_reply_far_larger_than_any_leaderboard_is_not_read_and_counts_as_failed()
    {
        var web = new ScriptedWebClient();
        using var game = new OnlineGame("https://lb.example", web, prefs: Records.Prefs(0, "Lama"));
        game.Start("Menu", Records.Manager(), Records.Client());
        // One byte over the limit is the smallest reply that must be refused.
        web.Reply("https://lb.example/anonleader/v2.php", ScriptedWebReply.Data(new byte[LeaderboardWire.MaxReplyBytes + 1]));
        var client = YalvoLeaderboard.instance!;

        client.StartRoutine(client.SubmitInitialData());
        game.RunFor(0.1f);

        Assert.Equal("Lama", GameManager.gdt!.nickname);
        // Without this prefix the body was never handled as a reply, unlike a refused nickname,
        // which is still logged with it.
        Assert.DoesNotContain(game.Lines, l => l.StartsWith(LeaderboardWire.RegistrationPrefix, StringComparison.Ordinal));
        Assert.Contains(game.Errors, e => e.Contains($"larger than {LeaderboardWire.MaxReplyBytes} bytes", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_never_stops_sending_is_read_no_further_than_the_bound(bool announceLength)
    {
        using var server = new EndlessServer(announceLength);
        using var game = new OnlineGame(server.BaseUrl, prefs: Records.Prefs(0, "Lama"));
        game.Start("Menu", Records.Manager(), Records.Client());
        var client = YalvoLeaderboard.instance!;

        client.StartRoutine(client.SubmitInitialData());
        game.RunUntil(() => game.Log.Contains("SubmitInitialData: the reply"), "the refused reply");
        // The refusal is logged on the client's side first; waiting for the server to finish as
        // well makes its byte count final before it is compared.
        game.RunUntil(() => server.Finished, $"the server to see the client hang up ({server.BytesSent} bytes sent)");

        Assert.Equal("Lama", GameManager.gdt!.nickname);
        // The 16 MiB allowed below is slack for data in flight, not the client's own limit, which
        // is LeaderboardWire.MaxReplyBytes.
        Assert.DoesNotContain(game.Lines, l => l.StartsWith(LeaderboardWire.RegistrationPrefix, StringComparison.Ordinal));
        // what the socket buffers took before the client hung up, not the quarter gigabyte on offer
        Assert.True(server.BytesSent < 16 * 1024 * 1024, $"{server.BytesSent} bytes were sent");
    }

    [Fact]
    public void SubmitNewScore_sends_at_once_and_InitCl_registers_after_one_and_a_half_seconds()
    {
        var web = new ScriptedWebClient();
        web.Reply("https://lb.example/anonleader/v2.php", ScriptedWebReply.Text("Budi"));
        using var game = new OnlineGame("https://lb.example", web, prefs: Records.Prefs(0, "Budi"));
        game.Start("Menu", Records.Manager(), Records.Client(gameUniqueName: "lainnya"));
        var client = YalvoLeaderboard.instance!;

        client.SubmitNewScore();
        // Both calls start on the same frame, so the times below count from one moment.
        client.StartRoutine(client.InitCl());
        game.RunFor(1.4f);
        // The first field tells the requests apart: "playerupdate" opens a score update and
        // "playerid" a registration. At 1.4 seconds only the score has gone out; the next 0.2
        // seconds cross the 1.5 second mark.
        Assert.Equal(["playerupdate"], web.Requests.Select(r => r.Fields[0].Key));
        game.RunFor(0.2f);

        Assert.Equal(["playerupdate", "playerid"], web.Requests.Select(r => r.Fields[0].Key));
        // This registration carries no "initialscore", unlike the one sent from the nickname
        // entry.
        Assert.Equal(["playerid", "newnickname", "gamename", "gamedata"], web.Requests[1].Fields.Select(p => p.Key));
        // The name set on the client must reach both forms in place of the usual "vintarosk".
        Assert.All(web.Requests, r => Assert.Contains(new KeyValuePair<string, string>("gamename", "lainnya"), r.Fields));
    }
}
