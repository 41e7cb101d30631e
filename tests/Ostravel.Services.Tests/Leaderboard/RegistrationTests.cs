/*
 * Registers players through the form endpoint and checks the nickname in the reply against the one
 * in the player list. Some tests post raw bodies, because field order and escaping are what they
 * are about; the others go through the helpers of TestService. A nickname loses the characters
 * that would break a list row, and is then refused if nothing is left or if it exceeds 17 UTF-16
 * code units. Registering a known player again changes the nickname but does not lower the score.
 */
using System.Net;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Leaderboard;

public sealed class RegistrationTests
{
    [Fact]
    public async Task Registration_replies_with_the_stored_nickname_as_plain_text_and_nothing_else()
    {
        await using var service = await TestService.StartAsync();
        // Field order, "+" for a space and %-escapes exactly as the nickname entry sends them.
        var body = "playerid=40213&initialscore=0&newnickname=Si+Budi&gamename=vintarosk&gamedata="
                   + ClientForm.Escape(SaveRecord.Json(0, "", "40213"));

        var answer = await service.PostAsync("/anonleader/v2.php", body);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("text/plain; charset=utf-8", answer.ContentType);
        // Compares bytes, not text, so a byte order mark or a trailing line break would fail the
        // test.
        Assert.Equal("Si Budi"u8.ToArray(), answer.Bytes);
    }

    [Fact]
    public async Task Registration_without_initialscore_as_the_leaderboard_client_sends_it()
    {
        await using var service = await TestService.StartAsync();
        var body = "playerid=40213&newnickname=Budi&gamename=vintarosk&gamedata=" + ClientForm.Escape(SaveRecord.Json(0, "Budi", "40213"));

        var answer = await service.PostAsync("/anonleader/v2.php", body);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("Budi", answer.Text);
        // A player registered without initialscore is listed with a score of 0.
        Assert.Equal(",Budi,0,40213", await service.ListAsync("vintarosk"));
    }

    /// <summary>
    /// The comma parts the fields of a list row and @ parts the rows, so both are dropped, as are
    /// tab, CR and LF: "a,b@c" becomes "abc". Spaces are not trimmed, and quotes, markup and SQL
    /// text come back as typed. The SQL row is 17 characters long, just within the limit.
    /// </summary>
    [Theory]
    [InlineData("Budi", "Budi")]
    [InlineData("   ", "   ")]
    [InlineData("a,b@c", "abc")]
    [InlineData("tab\there\r\n", "tabhere")]
    [InlineData("\"Q\" 'uote'", "\"Q\" 'uote'")]
    [InlineData("ikan😀🐟", "ikan😀🐟")]
    [InlineData("';DROP TABLE x;--", "';DROP TABLE x;--")]
    [InlineData("<b>&amp;</b>", "<b>&amp;</b>")]
    public async Task The_reply_is_the_typed_nickname_less_the_characters_a_list_row_cannot_carry(string typed, string stored)
    {
        await using var service = await TestService.StartAsync();

        Assert.Equal(stored, await service.RegisterAsync("vintarosk", "40213", typed, 0));
        Assert.Equal($",{stored},0,40213", await service.ListAsync("vintarosk"));
    }

    /// <summary>
    /// The first two names are empty once their forbidden characters are dropped, the third is 18
    /// characters long, one too many, and the last is empty from the start.
    /// </summary>
    [Theory]
    [InlineData(",,@@,")]
    [InlineData("\n")]
    [InlineData("eighteen-chars-xyz")]
    [InlineData("")]
    public async Task A_nickname_that_cannot_be_stored_is_refused_and_the_old_one_kept(string typed)
    {
        await using var service = await TestService.StartAsync();
        await service.RegisterAsync("vintarosk", "40213", "Budi", 10);

        // Posts the fields directly because the status is needed, and RegisterAsync hands back
        // only the reply text. The save record carries a valid nickname, which must not stand in
        // for the refused one.
        var answer = await service.LeaderboardAsync(("playerid", "40213"), ("initialscore", "10"), ("newnickname", typed),
            ("gamename", "vintarosk"), ("gamedata", SaveRecord.Json(10, "Budi", "40213")));

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(",Budi,10,40213", await service.ListAsync("vintarosk"));
    }

    [Fact]
    public async Task A_character_outside_the_basic_plane_counts_as_two_towards_the_length()
    {
        await using var service = await TestService.StartAsync();
        var sixteenAndEmoji = new string('a', 15) + "😀"; // 17 code units
        Assert.Equal(sixteenAndEmoji, await service.RegisterAsync("g", "1", sixteenAndEmoji));

        // 16 + 2 = 18 code units but only 17 characters, so a count by character would wrongly let
        // it through.
        var answer = await service.LeaderboardAsync(("playerid", "1"), ("newnickname", new string('a', 16) + "😀"),
            ("gamename", "g"), ("gamedata", "{}"));
        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
    }

    [Fact]
    public async Task Registering_again_changes_the_nickname_and_keeps_the_better_score_and_the_flag()
    {
        await using var service = await TestService.StartAsync(new Dictionary<string, string?> { ["Leaderboard:FlagId"] = "ID" });
        await service.RegisterAsync("vintarosk", "40213", "Budi", 500);

        // 20 is below the stored 500 and the next call passes no score, so 500 stays through both
        // renames; only the 900 further down replaces it.
        Assert.Equal("Wati", await service.RegisterAsync("vintarosk", "40213", "Wati", 20));
        Assert.Equal("Tono", await service.RegisterAsync("vintarosk", "40213", "Tono"));
        Assert.Equal("ID,Tono,500,40213", await service.ListAsync("vintarosk"));

        Assert.Equal("Budi", await service.RegisterAsync("vintarosk", "40213", "Budi", 900));
        Assert.Equal("ID,Budi,900,40213", await service.ListAsync("vintarosk"));
    }

    [Fact]
    public async Task Percent_escapes_in_either_case_and_raw_UTF8_decode_alike()
    {
        await using var service = await TestService.StartAsync();
        const string tail = "&gamename=g&gamedata=%7B%7D";

        // The check mark is E2 9C 93 in UTF-8, sent here in upper case escapes, then in lower
        // case, then unescaped. A space may come as %20 or +, while a real plus has to come as
        // %2B. Each body uses its own player id, so each is a first registration.
        var upper = await service.PostAsync("/anonleader/v2.php", "playerid=1&newnickname=%E2%9C%93%20ok%2Bplus" + tail);
        var lower = await service.PostAsync("/anonleader/v2.php", "playerid=2&newnickname=%e2%9c%93+ok%2bplus" + tail);
        var raw = await service.PostAsync("/anonleader/v2.php", "playerid=3&newnickname=✓+ok%2Bplus" + tail);

        Assert.All(new[] { upper, lower, raw }, answer => Assert.Equal("✓ ok+plus", answer.Text));
    }
}
