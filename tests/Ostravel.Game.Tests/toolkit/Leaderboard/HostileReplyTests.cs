using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

// The leaderboard client against a server that breaks HTTP on purpose, over a real socket on loopback:
// the frame loop never waits for it, and the save record never takes anything from it.
[Collection(GameStaticsCollection.Name)]
public sealed class HostileReplyTests
{
    private static readonly string Before = Records.Json(40, "Lama", "40213");

    public static TheoryData<HostileReply, string> Broken => new()
    {
        { HostileReply.ResetMidBody, "registration" },
        { HostileReply.ResetMidBody, "score" },
        { HostileReply.InvalidUtf8, "registration" },
        { HostileReply.InvalidUtf8, "score" },
        { HostileReply.HtmlErrorPage, "registration" },
        { HostileReply.HtmlErrorPage, "score" },
        { HostileReply.ChunkedGarbage, "registration" },
        { HostileReply.ChunkedGarbage, "score" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_reply_changes_nothing_in_the_record(HostileReply reply, string request)
    {
        using var server = new HostileServer(reply);
        using var game = new OnlineGame(server.BaseUrl, prefs: Records.Prefs(40, "Lama"));
        game.Start("Menu", Records.Manager(), Records.Client());
        var client = YalvoLeaderboard.instance!;
        int linesBefore = game.Lines.Count;

        client.StartRoutine(request == "registration" ? client.SubmitInitialData() : client.SubmitNs());
        // Every path of the exchange ends with one line: the failure, or the reply as read.
        game.RunUntil(() => game.Lines.Count > linesBefore, $"the end of the {request} exchange");
        game.RunFor(0.1f);

        Assert.Equal("Lama", GameManager.gdt!.nickname);
        Assert.Equal(Before, game.Prefs.GetString("gamedata1"));
        Assert.DoesNotContain(game.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(HostileReply.ResetMidBody)]
    [InlineData(HostileReply.InvalidUtf8)]
    [InlineData(HostileReply.HtmlErrorPage)]
    [InlineData(HostileReply.ChunkedGarbage)]
    public void A_broken_list_shows_no_rows_and_changes_nothing_in_the_record(HostileReply reply)
    {
        using var server = new HostileServer(reply);
        using var f = new PanelFixture(server.BaseUrl, prefs: Records.Prefs(40, "Lama"));
        int linesBefore = f.Game.Lines.Count;
        var panel = f.Open();
        var list = PanelFixture.At(panel, "Window/ListArea/List");
        // The score update; after a reply that reads as one, the list two seconds later.
        if (reply is HostileReply.ResetMidBody or HostileReply.ChunkedGarbage)
            f.Game.RunUntil(() => f.Game.Lines.Count > linesBefore, "the end of the score update");
        else
            f.Game.RunUntil(() => f.Game.Lines.Any(l => l.StartsWith(LeaderboardWire.ListPrefix, StringComparison.Ordinal)), "the list as read");
        f.Game.RunFor(0.2f);

        Assert.Empty(list.Transform.Children);
        Assert.Equal("Lama", GameManager.gdt!.nickname);
        Assert.Equal(Before, f.Game.Prefs.GetString("gamedata1"));
        Assert.DoesNotContain(f.Game.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_that_drips_in_does_not_hold_up_the_frames()
    {
        using var server = new HostileServer(HostileReply.Drip);
        using var game = new OnlineGame(server.BaseUrl, prefs: Records.Prefs(40, "Lama"));
        game.Start("Menu", Records.Manager(), Records.Client());
        var client = YalvoLeaderboard.instance!;

        client.StartRoutine(client.SubmitInitialData());
        game.RunUntil(() => server.BytesSent > 0, "the first bytes of the reply");
        // The server holds the rest back until released: frames that waited for it would never end.
        double before = game.World.Clock.Time;
        game.RunFor(2f);
        Assert.True(game.World.Clock.Time - before >= 1.99, "the frames stopped while the reply was outstanding");
        Assert.Equal("Lama", GameManager.gdt!.nickname);

        server.Release();
        game.RunUntil(() => GameManager.gdt!.nickname == "Drip", "the nickname once the reply is complete");
        Assert.Equal(Records.Json(40, "Drip", "40213"), game.Prefs.GetString("gamedata1"));
    }
}
