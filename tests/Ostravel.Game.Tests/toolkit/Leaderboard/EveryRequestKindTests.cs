/*
 * Pairs each kind of hostile reply with each kind of request and runs the exchange to its end.
 * Every case starts the same scene with a leaderboard client, a heartbeat and an ad click, and
 * then sets off just the request under test. The log lines added after the start are measured, and
 * the player's record is compared in memory and in the preference store. The game manager and
 * leaderboard are reached through statics, so the class runs in the statics collection.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Ads;
using Ostravel.Game.Toolkit.ImOnline;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

// Every kind of request the game's toolkit sends, against a hostile server on loopback: each exchange
// ends, writes a bounded amount to the log, one line per entry, and takes nothing into the save record.
[Collection(GameStaticsCollection.Name)]
public sealed class EveryRequestKindTests
{
    // Generous for one exchange's lines: a reply is logged as at most LogText.MaxReplyChars characters.
    private const int MaxLoggedChars = 4 * 1024;

    /// <summary>
    /// Built from the same coins and nickname as the preferences each game starts with, so any
    /// change to the stored record shows as a difference.
    /// </summary>
    private static readonly string Before = Records.Json(40, "Lama", "40213");

    /// <summary>
    /// Four replies times five kinds give 20 cases.
    /// </summary>
    public static TheoryData<HostileReply, string> Cases()
    {
        var cases = new TheoryData<HostileReply, string>();
        foreach (var reply in new[] { HostileReply.Endless, HostileReply.GzipBomb, HostileReply.EscapeCodes, HostileReply.HugeList })
        {
            foreach (var kind in new[] { "presence", "click", "feed", "registration", "score" })
                cases.Add(reply, kind);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_reply_ends_the_exchange_with_a_bounded_log_and_an_untouched_record(HostileReply reply, string kind)
    {
        using var server = new HostileServer(reply);
        using var game = new OnlineGame(server.BaseUrl, prefs: Records.Prefs(40, "Lama"));
        var heartbeat = new SceneObject("ImOnline");
        // A heartbeat pings as soon as it is created, so the presence case needs no entry in the
        // switch below. The empty track id keeps it silent in the other cases, where its lines
        // would be mistaken for those of the request under test.
        heartbeat.AddBehaviour<YalvoImOnline>().trackid = kind == "presence" ? "ostravel" : "";
        var click = new SceneObject("Click");
        click.AddBehaviour<YalvoAdClick>();
        game.Start("Menu", Records.Manager(), Records.Client(), heartbeat, click);
        int before = game.Log.Lines.Count;
        switch (kind)
        {
            case "click":
                var live = game.World.Scenes.ActiveScene.FindByPath("Click")!.GetBehaviour<YalvoAdClick>()!;
                live.StartRoutine(live.DoAdClick("https://example.com/", 3));
                break;
            case "feed":
                game.World.CreateObject("HouseAds").AddBehaviour<YalvoAdsManager>();
                break;
            case "registration":
                YalvoLeaderboard.instance!.StartRoutine(YalvoLeaderboard.instance.SubmitInitialData());
                break;
            case "score":
                YalvoLeaderboard.instance!.StartRoutine(YalvoLeaderboard.instance.SubmitNs());
                break;
        }

        // The first new log line is taken as the end of the exchange. The short run after it gives
        // any further lines time to appear, so that they count towards the bound.
        game.RunUntil(() => game.Log.Lines.Count > before, $"the end of the {kind} exchange", seconds: 30);
        game.RunFor(0.2f);

        var lines = game.Log.Lines.Skip(before).Select(l => l.ToString()).ToList();
        // The lower bound matters too: an exchange that ends without a word in the log fails.
        Assert.InRange(lines.Sum(l => l.Length), 1, MaxLoggedChars);
        // The two Unicode separators break lines but are not control characters to char.IsControl,
        // so they are named separately.
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
        Assert.DoesNotContain(game.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.Equal("Lama", GameManager.gdt!.nickname);
        Assert.Equal(Before, game.Prefs.GetString("gamedata1"));
    }
}
