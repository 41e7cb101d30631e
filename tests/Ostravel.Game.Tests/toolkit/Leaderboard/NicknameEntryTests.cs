/*
 * Checks the nickname entry of the leaderboard panel: which typed names it accepts, what it sends,
 * how it reacts to the reply and which random names it suggests. Most tests open the panel through
 * PanelFixture, type into the field, call SetNickname and run game frames before looking at
 * alerts, visible objects, requests and the saved record. The length test talks to the real
 * services so that the sent bytes can be read; the others that send anything use scripted replies,
 * queued in the order of the panel's requests.
 */
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;
using static Ostravel.Game.Tests.Toolkit.Leaderboard.PanelFixture;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// Shares a collection with the other tests that touch the game's statics, so they do not run at
/// the same time.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class NicknameEntryTests
{
    private const string Url = "https://lb.example/anonleader/v2.php";
    /// <summary>
    /// Title and content are joined by "|" here, matching how the test joins the alerts it finds.
    /// </summary>
    private const string TooShort = "Nickname apaan tuh?|Yang bener dong nickname nya...";
    private const string TooLong = "Terlalu panjang!|Kepanjangan woi! Emangnya kereta!?";

    /// <summary>
    /// Names of 3 to 17 UTF-16 units pass. U+1D49C is a surrogate pair and counts as two: alone it
    /// is too short, with "b" it makes 3, after 15 characters it makes 17, and after 16 it makes 18
    /// and is refused. Spaces count too, as nothing is trimmed, and separators such as "," do not
    /// matter to this check.
    /// </summary>
    public static TheoryData<string, string?> Lengths => new()
    {
        // typed text; the alert it raises (null: it is sent as typed)
        { "", TooShort },
        { "ab", TooShort },
        { "abc", null },
        { "   ", null },
        { "Tujuhbelas1234567", null },
        { "Delapanbelas123456", TooLong },
        { "\U0001D49C", TooShort },
        { "\U0001D49Cb", null },
        { "Enambelas1234567\U0001D49C", TooLong },
        { "Limabelas123456\U0001D49C", null },
        { "a,b@c", null },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public async Task The_typed_nickname_is_checked_in_UTF16_units_as_typed_before_it_is_sent(string typed, string? alert)
    {
        await using var services = await LiveServices.StartAsync();
        using var f = new PanelFixture(services.BaseUrl, prefs: Records.Prefs(0, ""));
        var panel = f.Open();
        Typed(panel, typed);

        Entry(panel).SetNickname();
        f.Game.RunFor(0.1f);

        if (alert is not null)
        {
            Assert.Equal([alert], f.Alerts().Select(a => a.Title + "|" + a.Content));
            Assert.True(Shows(panel, "Window/NicknameEntry/MainUi"));
            Assert.False(Shows(panel, "Window/NicknameEntry/Waiting"));
            // More frames run before the check, so that a request sent late despite the alert
            // would still be noticed.
            f.Game.RunFor(0.5f);
            Assert.DoesNotContain(services.Requests, r => r.Target == LeaderboardWire.Path);
            return;
        }
        Assert.Empty(f.Alerts());
        f.Game.RunUntil(() => services.Requests.Any(r => r.Target == LeaderboardWire.Path), "the registration");
        var sent = services.Requests.First(r => r.Target == LeaderboardWire.Path).BodyText;
        // The ampersands on both sides pin the whole value, so a trimmed or shortened name would
        // not match.
        Assert.Contains("&newnickname=" + FormUrlEncoder.Escape(typed) + "&", sent);
    }

    [Fact]
    public void A_new_nickname_is_sent_while_gamedata_still_carries_the_old_one_and_the_reply_is_what_is_stored()
    {
        var web = new ScriptedWebClient();
        // In order, these answer the score update made on opening, the list that follows it two
        // seconds later, the registration, and the list loaded after it.
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        web.Reply(Url, ScriptedWebReply.Text(""));
        web.Reply(Url, ScriptedWebReply.Text("Baru ditata"));
        web.Reply(Url, ScriptedWebReply.Text("my,Baru ditata,7,40213"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(7, "Lama"));
        var panel = f.Open();
        // Long enough for the first two exchanges, which makes the registration request number 2,
        // counted from zero.
        f.Game.RunFor(2.5f);
        // The record already has a nickname, so the test opens the entry itself; one frame later
        // the field must hold the current name.
        PanelOf(panel).ToggleGo(At(panel, "Window/NicknameEntry"));
        f.Game.Step();
        Assert.Equal("Lama", At(panel, "Window/NicknameEntry/MainUi/Field").GetBehaviour<Engine.UI.InputField>()!.text);
        Typed(panel, "Baru");

        Entry(panel).SetNickname();
        f.Game.RunFor(2.5f);

        var registration = web.Requests[2];
        Assert.Equal(["playerid", "initialscore", "newnickname", "gamename", "gamedata"], registration.Fields.Select(p => p.Key));
        // "newnickname" is already "Baru" while the record inside "gamedata" still says "Lama",
        // because the record changes only when the reply arrives.
        Assert.Equal(["40213", "7", "Baru", "vintarosk", Records.Json(7, "Lama", "40213")], registration.Fields.Select(p => p.Value));
        // The reply differs from the typed "Baru" on purpose, which shows that the service's
        // version is the one kept.
        Assert.Equal("Baru ditata", GameManager.gdt!.nickname);
        Assert.Equal("Baru ditata", At(panel, "Window/Me/Nickname").GetBehaviour<Engine.UI.Label>()!.text);
        Assert.False(Shows(panel, "Window/NicknameEntry"));
        Assert.Equal(["Baru ditata"], Rows(panel).Select(r => r.nickname!.text));
        // The row carries id 40213, the player's own, and so is highlighted.
        Assert.True(Rows(panel)[0].green!.ActiveSelf);
    }

    /// <summary>
    /// The first column is the start of the expected log line. The 500 carries "Budi" as its body,
    /// which must be ignored although it would pass as a nickname.
    /// </summary>
    public static TheoryData<string, ScriptedWebReply> Stalls => new()
    {
        { "HTTP/1.1 500 Internal Server Error", ScriptedWebReply.Status(500, "Internal Server Error", "Budi") },
        { "Connection refused", ScriptedWebReply.Unreachable() },
        // a captive portal's page with a success status
        { "SubmitInitialData: the service's reply is not a nickname", ScriptedWebReply.Text("<html><body>Please log in to the hotel Wi-Fi first</body></html>") },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void A_failed_or_nonsense_registration_keeps_the_nickname_and_leaves_the_entry_waiting(string logged, ScriptedWebReply reply)
    {
        var web = new ScriptedWebClient();
        web.Reply(Url, reply);
        var prefs = Records.Prefs(0, "");
        using var f = new PanelFixture("https://lb.example", web, prefs);
        var stored = prefs.GetString("gamedata1");
        var panel = f.Open();
        Typed(panel, "Budi");

        Entry(panel).SetNickname();
        // Three seconds exceed the two second delay before a list request, so the single request
        // asserted below also shows that no list was fetched.
        f.Game.RunFor(3f);

        Assert.Contains(f.Game.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Equal("", GameManager.gdt!.nickname);
        Assert.Equal(stored, prefs.GetString("gamedata1"));
        Assert.True(Shows(panel, "Window/NicknameEntry/Waiting"));
        Assert.False(Shows(panel, "Window/NicknameEntry/MainUi"));
        Assert.Single(web.Requests);
    }

    /// <summary>
    /// The last entry is never offered unless it is the only one. An empty entry counts like any
    /// other, so "A,,B" can offer an empty name.
    /// </summary>
    public static TheoryData<string, string[]> Suggestions => new()
    {
        // namabocil; every name ever offered
        { "Tunggal", ["Tunggal"] },
        { "Satu,Dua", ["Satu"] },
        { "A,B,C,D", ["A", "B", "C"] },
        { "A,,B", ["", "A"] },
    };

    [Theory]
    [MemberData(nameof(Suggestions))]
    public void A_random_suggestion_comes_from_the_list_but_never_its_last_entry(string namabocil, string[] offered)
    {
        using var f = new PanelFixture("https://lb.example", new ScriptedWebClient(), Records.Prefs(0, ""));
        var panel = f.Open();
        var entry = Entry(panel);
        entry.namabocil = namabocil;
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        // With at most three names on offer, 300 draws make it practically impossible to miss one
        // if they are drawn evenly.
        for (int i = 0; i < 300; i++)
        {
            entry.AcakNama();
            seen.Add(At(panel, "Window/NicknameEntry/MainUi/Field").GetBehaviour<Engine.UI.InputField>()!.text);
        }
        // The set sorts by ordinal value, so the expected names must be listed in that order, with
        // "" before "A".
        Assert.Equal(offered, seen);
    }

    [Fact]
    public void The_default_suggestions_are_540_alphabetical_given_names_that_all_pass_the_length_check()
    {
        var names = new NicknameInput().namabocil.Split(',');
        Assert.Equal(540, names.Length);
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Equal(names.Length, names.Distinct().Count());
        // The pattern allows 3 to 10 plain letters, well inside the 3 to 17 units that the entry
        // accepts, and rules out stray spaces around the commas.
        Assert.All(names, n => Assert.Matches("^[A-Z][a-z]{2,9}$", n));
    }
}
