/*
 * Sends score updates and checks three views of the result: the reply, the player list and the
 * record in the store. The store keeps the best score but the latest save record, so the two can
 * come from different updates. The reply "ok N" carries the score that now stands, not the one
 * just sent. By default any signed 32-bit integer is a valid score, and settings can narrow that
 * range.
 */
using System.Net;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Leaderboard;

public sealed class ScoreUpdateTests
{
    [Fact]
    public async Task A_lower_score_never_replaces_a_higher_one_but_the_latest_save_record_is_kept()
    {
        await using var service = await TestService.StartAsync();
        await service.RegisterAsync("vintarosk", "40213", "Budi", 0);

        foreach (var score in new[] { 50, 120, 80, 0 })
        {
            // The action text differs for each score, which shows later whose save record was
            // kept.
            var answer = await service.UpdateScoreAsync("vintarosk", "40213", score, SaveRecord.Json(score, "Budi", "40213", action: "at" + score));
            Assert.Equal(HttpStatusCode.OK, answer.Status);
        }

        Assert.Equal(",Budi,120,40213", await service.ListAsync("vintarosk"));
        var stored = await service.Host.Store.FindPlayerAsync("vintarosk", "40213");
        // The record is that of the last update, with score 0, although the listed score stays at
        // 120.
        Assert.Equal(SaveRecord.Json(0, "Budi", "40213", action: "at0"), stored!.GameData);
    }

    [Fact]
    public async Task The_exact_body_of_a_score_update_is_accepted()
    {
        await using var service = await TestService.StartAsync();
        var body = "playerupdate=40213&score=120&gamename=vintarosk&gamedata="
                   + "%7B%22poin%22%3A120%2C%22nickname%22%3A%22Budi%22%2C%22playerid%22%3A%2240213%22%2C%22currentscene%22%3A%22Scene%22%2C%22currentaction%22%3A%22a1%22%7D";

        var answer = await service.PostAsync("/anonleader/v2.php", body);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("ok 120", answer.Text);
    }

    [Fact]
    public async Task A_score_update_from_a_player_the_store_never_saw_takes_the_nickname_of_its_save_record()
    {
        await using var service = await TestService.StartAsync();

        await service.UpdateScoreAsync("vintarosk", "777", 42, SaveRecord.Json(42, "Lost,@One", "777"));
        // Valid JSON, but an array has no nickname to offer, so this player is listed with an
        // empty one.
        await service.UpdateScoreAsync("vintarosk", "778", 41, "[1,2]");

        Assert.Equal(",LostOne,42,777@,,41,778", await service.ListAsync("vintarosk"));
    }

    // A hand-edited save can hold a negative score, and the client sends it as it stands: it ranks below
    // every score above it, and a better one later replaces it as any lower score is replaced.
    [Fact]
    public async Task Negative_scores_in_the_signed_32_bit_range_are_ranked_like_any_other()
    {
        await using var service = await TestService.StartAsync();
        await service.RegisterAsync("g", "zero", "Zero", 0);

        // The form field says -2147483648 and the save record says 0; the reply shows that the
        // field decides.
        var lowest = await service.LeaderboardAsync(("playerupdate", "min"), ("score", "-2147483648"), ("gamename", "g"), ("gamedata", SaveRecord.Json(0, "Min", "min")));
        var registered = await service.LeaderboardAsync(("playerid", "neg"), ("initialscore", "-5"), ("newnickname", "Neg"), ("gamename", "g"), ("gamedata", "{}"));

        Assert.Equal((HttpStatusCode.OK, "ok -2147483648"), (lowest.Status, lowest.Text));
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        Assert.Equal(",Zero,0,zero@,Neg,-5,neg@,Min,-2147483648,min", await service.ListAsync("g"));
        // -3 beats the stored -5 and replaces it; the -9 that follows is lower, so the reply
        // repeats -3.
        Assert.Equal("ok -3", (await service.UpdateScoreAsync("g", "neg", -3)).Text);
        Assert.Equal("ok -3", (await service.UpdateScoreAsync("g", "neg", -9)).Text);
    }

    /// <summary>
    /// The first and fourth values lie one step outside the signed 32-bit range. " 12" is here
    /// because a plain int.Parse would accept the leading space, which the service must not.
    /// </summary>
    [Theory]
    [InlineData("-2147483649")]
    [InlineData("12abc")]
    [InlineData(" 12")]
    [InlineData("2147483648")]
    [InlineData("")]
    public async Task A_score_that_is_no_whole_number_in_bounds_is_refused(string score)
    {
        await using var service = await TestService.StartAsync();

        var answer = await service.LeaderboardAsync(("playerupdate", "1"), ("score", score), ("gamename", "g"), ("gamedata", "{}"));

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        // An accepted update creates a player the store has not seen, so the empty list shows that
        // the refused one wrote nothing.
        Assert.Equal("", await service.ListAsync("g"));
    }

    [Fact]
    public async Task The_score_bounds_are_settings()
    {
        await using var service = await TestService.StartAsync(new Dictionary<string, string?>
        {
            ["Leaderboard:MinScore"] = "-10",
            ["Leaderboard:MaxScore"] = "1000",
        });

        // Both bounds are inclusive: -10 and 1000 pass, while -11 and 1001, one step beyond, are
        // refused.
        Assert.Equal(HttpStatusCode.OK, (await service.UpdateScoreAsync("g", "1", -10)).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.UpdateScoreAsync("g", "2", 1000)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await service.UpdateScoreAsync("g", "3", 1001)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await service.UpdateScoreAsync("g", "4", -11)).Status);
    }
}
