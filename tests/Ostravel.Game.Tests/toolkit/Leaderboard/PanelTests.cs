/*
 * Drives the leaderboard panel in a headless game world and checks what it sends, shows and saves.
 * Tests that need real storage run against live services, while the others script the replies of a
 * web client so that bad, late or missing answers can be played. Opening the panel first settles
 * the score, then sends it, and asks for the list about two seconds of game time after that, which
 * is why many tests step 2.2 seconds before reading rows. Replies are queued in the order the
 * requests will take them, so a script must follow that order.
 */
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;
using static Ostravel.Game.Tests.Toolkit.Leaderboard.PanelFixture;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// The game keeps its state in statics such as GameManager.gdt and YalvoLeaderboard.instance, which
/// each fixture sets up anew. Sharing one xUnit collection keeps test classes that use them from
/// running in parallel.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PanelTests
{
    /// <summary>
    /// Scripted replies are registered under this full address, while the fixture gets only the
    /// base, to which the game adds the path. If the two stop matching, the scripts no longer
    /// answer the game's requests.
    /// </summary>
    private const string Url = "https://lb.example/anonleader/v2.php";

    [Fact]
    public async Task Without_a_nickname_the_entry_registers_the_typed_one_and_the_list_marks_the_own_row()
    {
        await using var services = await LiveServices.StartAsync();
        await RegisterOthers(services, ("20001", "Sari", 300), ("20002", "Joko", 50));
        // Requests up to here come from RegisterOthers. The count lets the later checks skip them
        // and look only at what the game itself sent.
        int seeded = services.Requests.Count;
        var prefs = Records.Prefs(80, "", "40213");
        using var f = new PanelFixture(services.BaseUrl, prefs: prefs);
        f.SetBalance(120);
        var panel = f.Open();

        Assert.True(Shows(panel, "Window/NicknameEntry"));
        Assert.Equal("120", At(panel, "Window/Me/Score").GetBehaviour<Engine.UI.Label>()!.text);
        f.Game.RunFor(0.5f);
        // Half a second after opening, nothing has gone out: with an empty nickname the panel
        // waits for the entry before it contacts the server.
        Assert.Equal(seeded, services.Requests.Count);

        Typed(panel, "Rangga Ñ");
        Entry(panel).SetNickname();
        // No frame is stepped between SetNickname and these checks, so the switch from the entry
        // form to the waiting view has to happen inside the call itself.
        Assert.True(Shows(panel, "Window/NicknameEntry/Waiting"));
        Assert.False(Shows(panel, "Window/NicknameEntry/MainUi"));
        f.Game.RunUntil(() => Rows(panel).Count == 3, "the list after the registration");

        var bodies = services.Requests.Skip(seeded).Where(r => r.Target == "/anonleader/v2.php").Select(r => r.BodyText).ToList();
        // The bodies are compared as exact text, so field order and form encoding count: the space
        // becomes + and Ñ becomes its two UTF-8 bytes, %C3%91. The score is 120 in both places
        // because opening had already raised the saved 80 to the balance.
        Assert.Equal(
            [
                // the typed nickname, while "gamedata" still holds the empty one
                "playerid=40213&initialscore=120&newnickname=Rangga+%C3%91&gamename=vintarosk&gamedata=" +
                "%7B%22poin%22%3A120%2C%22nickname%22%3A%22%22%2C%22playerid%22%3A%2240213%22%2C%22currentscene%22%3A%22Scene%22%2C%22currentaction%22%3A%22a1%22%7D",
                "playerid=40213&loadplayers=vintarosk",
            ],
            bodies);
        Assert.False(Shows(panel, "Window/NicknameEntry"));
        Assert.False(Shows(panel, "Window/Loading"));
        Assert.True(Shows(panel, "Window/ListArea"));
        Assert.Equal("Rangga Ñ", At(panel, "Window/Me/Nickname").GetBehaviour<Engine.UI.Label>()!.text);
        Assert.Equal("Rangga Ñ", GameManager.gdt!.nickname);
        Assert.Contains("\"nickname\":\"Rangga Ñ\"", prefs.GetString("gamedata1"));
        var rows = Rows(panel);
        Assert.Equal([("Sari", "300", false), ("Rangga Ñ", "120", true), ("Joko", "50", false)],
            rows.Select(r => (r.nickname!.text, r.score!.text, r.green!.ActiveSelf)));
        // Flag pictures may be filled in after the row's texts, so the test allows another 0.6
        // seconds before comparing them.
        f.Game.RunFor(0.6f);
        Assert.All(rows, r => Assert.Same(Flag("id"), r.flag!.picture));
        Assert.Empty(f.Game.Errors);
    }

    public static TheoryData<int, int, int, bool> Balances => new()
    {
        // balance, poin before, score shown and sent, saved
        { 120, 80, 120, true },
        { 50, 80, 80, false },
        { 80, 80, 80, false },
    };

    /// <summary>
    /// The score sent is the larger of balance and saved poin. With 120 against 80 it becomes 120
    /// and the record is rewritten; with 50 against 80 it stays 80, and with 80 against 80 nothing
    /// changes, so in both of these the marker text is still in the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(Balances))]
    public async Task Opening_raises_the_score_to_a_higher_balance_and_saves_it_but_never_lowers_it(int balance, int poin, int shown, bool saved)
    {
        await using var services = await LiveServices.StartAsync();
        var prefs = Records.Prefs(poin, "Budi", "40213");
        using var f = new PanelFixture(services.BaseUrl, prefs: prefs);
        f.SetBalance(balance);
        // A save is seen as the stored text changing from this marker.
        prefs.SetString("gamedata1", "marker");
        var panel = f.Open();

        Assert.Equal(shown.ToString(), At(panel, "Window/Me/Score").GetBehaviour<Engine.UI.Label>()!.text);
        Assert.False(Shows(panel, "Window/ListArea"));
        f.Game.RunUntil(() => f.Game.Log.Contains(LeaderboardWire.ListPrefix), "the list");

        Assert.Equal(shown, GameManager.gdt!.poin);
        Assert.Equal(saved ? Records.Json(shown, "Budi", "40213") : "marker", prefs.GetString("gamedata1"));
        // The first request to the service must be the score update, and its gamedata has to carry
        // the same raised score as the score field. The store is then read directly to show that
        // the server kept that value.
        var update = services.Requests.First(r => r.Target == "/anonleader/v2.php").BodyText;
        Assert.StartsWith($"playerupdate=40213&score={shown}&gamename=vintarosk&gamedata=%7B%22poin%22%3A{shown}%2C", update);
        Assert.Equal(shown, (await services.Store.FindPlayerAsync("vintarosk", "40213"))!.Score);
    }

    /// <summary>
    /// Rows are separated by @ and fields by commas; empty pieces give no row and fields after the
    /// fourth are ignored. An empty flag id falls back to "id". Ownership compares the whole id, so
    /// 402130 is not the player 40213, while two rows that both carry 40213 are both marked.
    /// </summary>
    public static TheoryData<string, string[]> ListReplies => new()
    {
        // reply; rows as "flag|nickname|score|own"
        { "", [] },
        { "@@", [] },
        { "my,Budi,120,40213@", ["my|Budi|120|own"] },
        { "sg,Sari,90,11111,extra@my,Budi,120,40213,x,y", ["sg|Sari|90|", "my|Budi|120|own"] },
        { "my,Budi,120,40213@sg,Budi lagi,90,40213@my,Lain,80,402130", ["my|Budi|120|own", "sg|Budi lagi|90|own", "my|Lain|80|"] },
        { ",Tanpa,5,1", ["id|Tanpa|5|"] },
    };

    [Fact]
    public void The_own_row_is_the_one_whose_id_matches_exactly_in_case_too()
    {
        var web = new ScriptedWebClient();
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        var panel = f.Open();
        // A hand-edited save may hold any id; the game's own are digits, which have no case.
        GameManager.gdt!.playerid = "Ab123";
        // Four ids differ from Ab123 only by case or by a trailing space. Only row c is equal
        // character for character; row d is still listed but not marked, so the id is not trimmed
        // before the comparison.
        web.Reply(Url, ScriptedWebReply.Text("my,a,1,ab123@my,b,2,AB123@my,c,3,Ab123@my,d,4,Ab123 "));
        f.Game.RunFor(2.2f);

        Assert.Equal(["a|", "b|", "c|own", "d|"], Rows(panel).Select(r => $"{r.nickname!.text}|{(r.green!.ActiveSelf ? "own" : "")}"));
    }

    [Theory]
    [MemberData(nameof(ListReplies))]
    public void The_list_shows_exactly_the_rows_of_the_reply(string reply, string[] expected)
    {
        var web = new ScriptedWebClient();
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        var panel = f.Open();
        web.Reply(Url, ScriptedWebReply.Text(reply));
        // The list request leaves about two seconds after the score was sent, so 2.2 seconds
        // covers the wait and the reply.
        f.Game.RunFor(2.2f);

        Assert.True(Shows(panel, "Window/ListArea"));
        Assert.False(Shows(panel, "Window/Loading"));
        var rows = Rows(panel);
        Assert.Equal(expected, rows.Select(r => $"{r.flagid}|{r.nickname!.text}|{r.score!.text}|{(r.green!.ActiveSelf ? "own" : "")}"));
        f.Game.RunFor(0.6f);
        Assert.All(rows, r => Assert.Same(Flag(r.flagid), r.flag!.picture));
        // The first field's key tells the kind of request: playerupdate sends the score, playerid
        // together with loadplayers asks for the list. Comparing the whole sequence also proves
        // that nothing else was sent.
        Assert.Equal(["playerupdate", "playerid"], web.Requests.Select(r => r.Fields[0].Key));
        Assert.Equal([("playerid", "40213"), ("loadplayers", "vintarosk")], web.Requests[1].Fields.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void A_row_whose_flag_has_no_picture_keeps_the_template_one_and_short_rows_are_left_out_with_one_line()
    {
        var web = new ScriptedWebClient();
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        var panel = f.Open();
        // The second row has three fields and the third has one, so two rows are dropped and the
        // message quotes the first of them. The unknown flag zz does not drop its row, which has
        // all four fields.
        web.Reply(Url, ScriptedWebReply.Text("zz,Budi,120,40213@my,Pendek,3@x@my,Sari,90,11111"));
        f.Game.RunFor(3f);

        var rows = Rows(panel);
        Assert.Equal(["Budi", "Sari"], rows.Select(r => r.nickname!.text));
        Assert.Equal("ui/noflag", rows[0].flag!.picture!.Name);
        Assert.Same(Flag("my"), rows[1].flag!.picture);
        Assert.Equal(["FetchLeaderboard: 2 row(s) with fewer than four fields (flag id, nickname, score, player id) were left out, the first being \"my,Pendek,3\"."],
            f.Game.Errors);
    }

    [Fact]
    public void Reload_removes_the_rows_and_hides_the_list_until_the_new_one_arrives()
    {
        var web = new ScriptedWebClient();
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        web.Reply(Url, ScriptedWebReply.Text("my,A,3,1@my,B,2,2@my,C,1,3"));
        web.Reply(Url, ScriptedWebReply.Text("sg,D,9,4"));
        var panel = f.Open();
        f.Game.RunFor(2.2f);
        Assert.Equal(3, Rows(panel).Count);

        PanelOf(panel).ReloadClp();
        f.Game.Step();
        Assert.Empty(Rows(panel));
        // Rows() already leaves out objects waiting to be destroyed, so an empty result there
        // could hide leftovers. Looking at the raw children shows that the old rows are really
        // gone after one frame.
        Assert.Empty(At(panel, "Window/ListArea/List").Transform.Children);
        Assert.False(Shows(panel, "Window/ListArea"));
        Assert.True(Shows(panel, "Window/Loading"));
        // A reload goes through the same wait as opening: at 1.8 seconds the list is still hidden,
        // and 0.4 seconds later it has arrived.
        f.Game.RunFor(1.8f);
        Assert.False(Shows(panel, "Window/ListArea"));

        f.Game.RunFor(0.4f);
        Assert.Equal(["D"], Rows(panel).Select(r => r.nickname!.text));
        Assert.True(Shows(panel, "Window/ListArea"));
    }

    [Fact]
    public void A_failed_request_tells_the_leaderboard_is_unavailable_and_two_presses_open_two_panels()
    {
        var web = new ScriptedWebClient();
        web.Reply(Url, ScriptedWebReply.Status(503, "Service Unavailable"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        var button = f.World.CreateObject("Button").AddBehaviour<LdbButton>();

        button.ShowLdb();
        button.ShowLdb();
        // Five seconds is well past the point where a list request would follow. Seeing just the
        // two score updates shows that a failed update ends the sequence, and the single scripted
        // 503 answers both panels.
        f.Game.RunFor(5f);

        var panels = f.Panels();
        Assert.Equal(2, panels.Count);
        Assert.Equal(2, web.Requests.Count);
        Assert.All(web.Requests, r => Assert.Equal("playerupdate", r.Fields[0].Key));
        Assert.All(panels, p => Assert.True(Shows(p, "Window/Unavailable") && !Shows(p, "Window/Loading") && !Shows(p, "Window/ListArea")));
        Assert.Equal(2, f.Game.Lines.Count(l => l == "HTTP/1.1 503 Service Unavailable"));

        // Closing acts on the one panel it is called on; the other stays open.
        PanelOf(panels[0]).DestroyLeaderboard();
        f.Game.Step();
        Assert.Single(f.Panels());
    }

    [Fact]
    public void Closing_the_panel_while_the_list_is_in_flight_ignores_the_reply()
    {
        var web = new ScriptedWebClient();
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        var panel = f.Open();
        f.Game.RunFor(1.9f);
        // Replies are held back from 1.9 seconds on, just before the list request leaves. The
        // request count of 2 then proves that it is in flight when the panel is closed, so the
        // released reply reaches a panel that no longer exists.
        web.Hold = true;
        web.Reply(Url, ScriptedWebReply.Text("my,A,3,1"));
        f.Game.RunFor(0.2f);
        Assert.Equal(2, web.Requests.Count);

        PanelOf(panel).DestroyLeaderboard();
        f.Game.Step();
        web.Release();
        f.Game.RunFor(0.5f);

        // A handled list reply writes a line with this prefix, so its absence shows that the late
        // reply was dropped.
        Assert.DoesNotContain(f.Game.Lines, l => l.StartsWith(LeaderboardWire.ListPrefix, StringComparison.Ordinal));
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void A_list_of_three_thousand_rows_is_shown_in_order_a_hundred_rows_a_frame()
    {
        var web = new ScriptedWebClient();
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        var reply = string.Join("@", Enumerable.Range(0, 3000).Select(i => $"my,P{i},{i},{i}"));
        Assert.True(reply.Length < LeaderboardWire.MaxReplyBytes);
        web.Reply(Url, ScriptedWebReply.Text(reply));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        var panel = f.Open();
        f.Game.RunUntil(() => f.Game.Log.Contains(LeaderboardWire.ListPrefix), "the list");

        // The first sample is taken in the frame that logged the list, and it must already hold
        // one full batch. The cap of 200 samples stops the loop if rows cease to come, and the
        // final count of 3000 then fails the test.
        var counts = new List<int> { Rows(panel).Count };
        while (counts[^1] < 3000 && counts.Count < 200)
        {
            f.Game.Step();
            counts.Add(Rows(panel).Count);
        }

        Assert.Equal(YalvoLeaderboardPanel.RowsPerFrame, counts[0]);
        // Each pair of neighbouring samples is one frame apart, so the difference is the number of
        // rows that frame added. It may be zero but never more than a batch.
        Assert.All(counts.Zip(counts.Skip(1)), c => Assert.InRange(c.Second - c.First, 0, YalvoLeaderboardPanel.RowsPerFrame));
        var rows = Rows(panel);
        Assert.Equal(3000, rows.Count);
        Assert.Equal(Enumerable.Range(0, 3000).Select(i => $"P{i}"), rows.Select(r => r.nickname!.text));
    }

    [Fact]
    public void The_menu_buttons_open_the_panel_of_the_scene_client_and_the_client_ends_with_its_object()
    {
        var web = new ScriptedWebClient();
        // The empty nickname makes the panel open on its entry form, which sends nothing, so the
        // web client needs no scripted reply.
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "", "40213"));
        var buttons = f.World.CreateObject("Menu").AddBehaviour<Game.Scripts.ButtonClicks>();
        buttons.OpenLdb();
        f.Game.Step();
        Assert.Single(f.Panels());

        var client = YalvoLeaderboard.instance!;
        // Destroying the client clears the static instance once a frame has passed. Both kinds of
        // button must then log an error instead of failing, which gives the two lines counted
        // below, and the panel opened earlier outlives the client.
        f.World.Destroy(client.Object);
        f.Game.Step();
        Assert.Null(YalvoLeaderboard.instance);
        buttons.OpenLdb();
        f.World.CreateObject("Ldb").AddBehaviour<LdbButton>().ShowLdb();
        f.Game.Step();
        Assert.Single(f.Panels());
        Assert.Equal(2, f.Game.Errors.Count(e => e.Contains("no YalvoLeaderboard is registered", StringComparison.Ordinal)));
    }

    [Fact]
    public void Closing_the_panel_cancels_its_request_in_flight()
    {
        // a server that takes the request and never answers
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<System.Net.Sockets.TcpClient>();
        // Accepted connections are kept in the list so that they stay open without an answer. The
        // loop has no exit of its own: it ends when Stop makes the pending accept throw.
        _ = Task.Run(async () =>
        {
            while (true)
                accepted.Add(await silent.AcceptTcpClientAsync());
        });
        try
        {
            using var f = new PanelFixture($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}", prefs: Records.Prefs(10, "Budi"));
            // No web client was passed in, so the game made its own HttpWebClient and the cast
            // holds. PendingCount exists to be read only on that type here.
            var web = (HttpWebClient)f.Game.Web;
            var panel = f.Open();
            f.Game.RunFor(0.5f);
            Assert.Equal(1, web.PendingCount);

            PanelOf(panel).DestroyLeaderboard();
            // The cancelled request ends on the real network client's own time, not in game time,
            // so this waits by the clock instead of stepping a fixed number of frames.
            f.Game.RunUntil(() => web.PendingCount == 0, "the cancelled request to end");
            Assert.DoesNotContain(f.Game.Lines, l => l.StartsWith(LeaderboardWire.ScoreUpdatePrefix, StringComparison.Ordinal));
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void With_the_services_off_nothing_is_sent_and_the_panel_says_it_is_unavailable_without_error_lines()
    {
        var web = new ScriptedWebClient();
        // An empty services URL is what turns the web services off.
        using var f = new PanelFixture("", web, Records.Prefs(10, "Budi"));
        var panel = f.Open();
        f.Game.RunFor(3f);

        Assert.Empty(web.Requests);
        Assert.False(Shows(panel, "Window/Loading"));
        Assert.True(Shows(panel, "Window/Unavailable"));
        Assert.Contains("SubmitNewScore: the game's web services are off; nothing was sent to the leaderboard.", f.Game.Lines);
        Assert.Empty(f.Game.Errors);
    }

    [Theory]
    [InlineData("score")]
    [InlineData("list")]
    public void Try_again_after_a_failed_request_sends_the_score_again_and_shows_the_list(string failing)
    {
        var web = new ScriptedWebClient();
        if (failing == "list")
            web.Reply(Url, ScriptedWebReply.Text("ok"));
        // For "score" this failure is the first reply and hits the score update; for "list" the
        // "ok" queued before it lets the update through, so it hits the list request.
        web.Reply(Url, ScriptedWebReply.Unreachable("Connection refused"));
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        web.Reply(Url, ScriptedWebReply.Text("my,Budi,10,40213"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        var panel = f.Open();
        // Long enough for either failure to show, since the one for the list comes only after the
        // two-second wait.
        f.Game.RunFor(2.5f);
        Assert.True(Shows(panel, "Window/Unavailable"));
        Assert.Equal("Try Again", At(panel, "Window/Unavailable/Retry/Text").GetBehaviour<Engine.UI.Label>()!.text);

        At(panel, "Window/Unavailable/Retry").GetBehaviour<Engine.UI.Button>()!.Click();
        f.Game.Step();
        Assert.False(Shows(panel, "Window/Unavailable"));
        Assert.True(Shows(panel, "Window/Loading"));
        f.Game.RunFor(2.5f);
        Assert.Equal(["Budi"], Rows(panel).Select(r => r.nickname!.text));
        Assert.False(Shows(panel, "Window/Unavailable"));
        var sent = web.Requests.Select(r => r.Fields[0].Key).ToList();
        // Trying again starts over from the score update even when only the list had failed, hence
        // four requests in that case and three in the other.
        Assert.Equal(failing == "list" ? ["playerupdate", "playerid", "playerupdate", "playerid"] : ["playerupdate", "playerupdate", "playerid"], sent);
    }

    /// <summary>
    /// Posts the same five fields as the game's own registration, one player at a time, so the rows
    /// exist before the panel opens. A refused registration throws here instead of surfacing later
    /// as a missing row.
    /// </summary>
    private static async Task RegisterOthers(LiveServices services, params (string Id, string Nickname, int Score)[] players)
    {
        using var http = new HttpClient();
        foreach (var (id, nickname, score) in players)
        {
            var form = new FormUrlEncodedContent(
            [
                new("playerid", id), new("initialscore", score.ToString()), new("newnickname", nickname),
                new("gamename", "vintarosk"), new("gamedata", Records.Json(score, "", id)),
            ]);
            (await http.PostAsync(services.BaseUrl + LeaderboardWire.Path, form)).EnsureSuccessStatusCode();
        }
    }
}
