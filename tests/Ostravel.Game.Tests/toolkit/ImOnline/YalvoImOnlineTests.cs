/*
 * Checks the presence pings that a heartbeat object sends while the game runs: when they go out,
 * which address they use and what is logged for each outcome. One test talks to live services on a
 * real connection; the others use a scripted web client that records requests and hands out
 * prepared replies. Game time is run forward by hand, so minutes of pings pass without waiting.
 * The track id and the interval are set on the object before the game starts.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Toolkit.Leaderboard;
using Ostravel.Game.Toolkit.ImOnline;

namespace Ostravel.Game.Tests.Toolkit.ImOnline;

public sealed class YalvoImOnlineTests
{
    private static SceneObject Heartbeat(string trackid)
    {
        var o = new SceneObject("ImOnline");
        o.AddBehaviour<YalvoImOnline>().trackid = trackid;
        return o;
    }

    [Trait("Kind", "slow")]
    [Fact]
    public async Task Eleven_minutes_of_game_time_send_three_pings_with_the_track_id_unescaped()
    {
        await using var services = await LiveServices.StartAsync();
        using var game = new OnlineGame(services.BaseUrl);
        game.Start("Menu", Heartbeat("menu test&x=1"));

        // Eleven minutes are 660 seconds, which covers pings at 0, 300 and 600 but not the one at
        // 900.
        game.RunFor(11 * 60, dt: 0.25f);
        // Replies travel over a real connection and may arrive after the simulated time is over,
        // so the test waits for the log lines before it counts.
        game.RunUntil(() => game.Lines.Count(l => l.StartsWith("index.php?property=menu test&x=1:", StringComparison.Ordinal)) == 3, "three logged pings");

        Assert.Equal(3, services.Requests.Count(r => r.Method == "GET" && r.Target.StartsWith("/index.php?property=", StringComparison.Ordinal)));
        // The service reads the property as everything after "?property=": the "&" is part of it.
        var stats = await services.Store.FindPresenceAsync("menu test&x=1");
        Assert.Equal(3, stats!.Total);
        Assert.All(game.Lines.Where(l => l.StartsWith("index.php", StringComparison.Ordinal)),
            l => Assert.Equal("index.php?property=menu test&x=1:\nReceived: ok", l));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Pings_go_out_at_creation_and_each_interval_and_none_with_an_empty_track_id()
    {
        var web = new ScriptedWebClient();
        using var game = new OnlineGame("https://presence.example", web);
        game.Start("Menu", Heartbeat(""), Heartbeat("ostravel"));

        // One second short of the interval, only the ping sent at creation may have gone out. The
        // later runs bring the total to 299 + 2 + 660 = 961 seconds, just past the fourth ping.
        game.RunFor(299);
        Assert.Equal(["https://presence.example/index.php?property=ostravel"], web.Requests.Select(r => r.Url));
        game.RunFor(2);
        game.RunFor(11 * 60, dt: 0.5f);
        // at 0, 300, 600, 900 s; the empty one never
        Assert.Equal(4, web.Requests.Count);
        Assert.All(web.Requests, r => Assert.Equal(("GET", "https://presence.example/index.php?property=ostravel"), (r.Method, r.Url)));
    }

    [Fact]
    public void Each_outcome_is_logged_with_the_label_after_the_last_slash()
    {
        var web = new ScriptedWebClient();
        // The three replies are queued for one address and used in order, one per ping. With an
        // interval of 1 second, the pings at 0, 1 and 2 fall within the 2.5 seconds run.
        web.Reply("https://p.example/index.php?property=a/b", ScriptedWebReply.Text("hello"));
        web.Reply("https://p.example/index.php?property=a/b", ScriptedWebReply.Status(404, "Not Found"));
        web.Reply("https://p.example/index.php?property=a/b", ScriptedWebReply.Unreachable("Connection refused"));
        using var game = new OnlineGame("https://p.example", web);
        var heartbeat = Heartbeat("a/b");
        heartbeat.GetBehaviour<YalvoImOnline>()!.tInterval = 1;
        game.Start("Menu", heartbeat);

        game.RunFor(2.5f);

        // The track id "a/b" contains the last slash of the address, so the label shrinks to "b"
        // instead of "index.php?property=a/b".
        Assert.Equal(["b:\nReceived: hello"], game.Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));
        Assert.Equal(["b: HTTP Error: HTTP/1.1 404 Not Found", "b: Error: Connection refused"], game.Errors);
    }

    [Fact]
    public void A_long_reply_is_logged_cut_with_its_length_and_an_oversized_one_is_not_read()
    {
        var web = new ScriptedWebClient();
        var url = "https://p.example/index.php?property=t";
        web.Reply(url, ScriptedWebReply.Text(new string('x', 20_000)));
        // One byte over the limit is enough to be refused. The 20,000 characters before it are
        // within the limit and are read in full, then shortened only for the log.
        web.Reply(url, ScriptedWebReply.Text(new string('y', IWebClient.DefaultMaxBodyBytes + 1)));
        using var game = new OnlineGame("https://p.example", web);
        var heartbeat = Heartbeat("t");
        heartbeat.GetBehaviour<YalvoImOnline>()!.tInterval = 1;
        game.Start("Menu", heartbeat);

        game.RunFor(1.5f);

        Assert.Equal([$"index.php?property=t:\nReceived: {new string('x', LogText.MaxReplyChars)}… (20000 characters in all, the first {LogText.MaxReplyChars} shown)"], game.Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));
        Assert.Equal([$"index.php?property=t: Error: Reply body larger than {IWebClient.DefaultMaxBodyBytes} bytes; not read further"], game.Errors);
        // The limit has to be handed over with each request, since the web client is what enforces
        // it while reading.
        Assert.All(web.Requests, r => Assert.Equal(IWebClient.DefaultMaxBodyBytes, r.MaxBodyBytes));
    }

    [Fact]
    public void The_heartbeat_stops_with_its_object()
    {
        var web = new ScriptedWebClient();
        using var game = new OnlineGame("https://p.example", web);
        game.Start("Menu", Heartbeat("ostravel"));
        game.RunFor(1);

        game.World.Destroy(game.World.Scenes.ActiveScene.FindByPath("ImOnline"));
        // The ping at 0 has gone out; 700 more seconds would bring those at 300 and 600 if the
        // heartbeat outlived its object.
        game.RunFor(700, dt: 0.5f);

        Assert.Single(web.Requests);
    }

    [Fact]
    public void With_the_services_off_no_ping_is_sent_and_no_error_is_logged()
    {
        var web = new ScriptedWebClient();
        // An empty base address is what turns the services off.
        using var game = new OnlineGame("", web);
        game.Start("Menu", Heartbeat("ostravel"));
        game.RunFor(700, dt: 0.5f);

        Assert.Empty(web.Requests);
        // A single notice is expected for the whole run, although two further pings would have
        // come due in it.
        Assert.Equal(["YalvoImOnline on \"ImOnline\": the game's web services are off; no presence pings are sent."], game.Lines);
    }
}
