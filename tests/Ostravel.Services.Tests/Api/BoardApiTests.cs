/*
 * Checks the JSON board API: top rows, the rows around a player, its error answers and hidden
 * players. DatedBoardAsync builds one board by sending scores through the game's own requests
 * while a fake clock steps from October to mid-December 2026, then sets the clock to Today. Rows
 * fetches a question and takes apart the answer. Every expected list follows from those dated
 * scores: a player counts in a period by the moment the best score was reached, not by the latest
 * play.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Ostravel.Services.Tests.Storage;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Api;

public sealed class BoardApiTests
{
    // Today is Wednesday 16 December 2026: the week began on Monday the 14th, the month on the 1st.
    private static readonly DateTimeOffset Today = new(2026, 12, 16, 12, 0, 0, TimeSpan.Zero);

    // Who reached which best score when, through the game's own requests on the service's clock.
    private static async Task<(ServiceKind Kind, FakeTimeProvider Clock)> DatedBoardAsync(string kind)
    {
        // The clock must start no later than the first score, and the calls below must stay in
        // time order, because FakeTimeProvider throws when it is set back.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 10, 5, 9, 0, 0, TimeSpan.Zero));
        var started = await ServiceKind.StartAsync(kind, time: clock);
        var service = started.Service;
        // Moves the clock, then sends the score, so the service dates it with that moment. The
        // nickname is the player id with an N in front, as in "Nsteady".
        async Task At(DateTimeOffset when, string player, int score)
        {
            clock.SetUtcNow(when);
            Assert.Equal(HttpStatusCode.OK, (await service.UpdateScoreAsync("g", player, score, SaveRecord.Json(score, "N" + player, player))).Status);
        }

        await At(new DateTimeOffset(2026, 10, 5, 9, 0, 0, TimeSpan.Zero), "october", 900);
        await At(new DateTimeOffset(2026, 11, 30, 23, 0, 0, TimeSpan.Zero), "november", 650);
        await At(new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero), "first", 600);          // the month's first moment
        await At(new DateTimeOffset(2026, 12, 2, 8, 0, 0, TimeSpan.Zero), "early", 500);
        await At(new DateTimeOffset(2026, 12, 13, 23, 59, 59, TimeSpan.Zero), "sunday", 700);     // the last moment of last week
        await At(new DateTimeOffset(2026, 12, 14, 0, 0, 0, TimeSpan.Zero), "monday", 300);        // the week's first moment
        await At(new DateTimeOffset(2026, 12, 15, 10, 0, 0, TimeSpan.Zero), "steady", 100);
        await At(new DateTimeOffset(2026, 12, 15, 11, 0, 0, TimeSpan.Zero), "november", 640);     // lower: still November's best
        await At(new DateTimeOffset(2026, 12, 16, 9, 0, 0, TimeSpan.Zero), "steady", 50);         // lower: its best stays Tuesday's
        await At(new DateTimeOffset(2026, 12, 16, 10, 0, 0, TimeSpan.Zero), "cheat", 99999);
        // With 99999 the cheat would lead every period, as the score is from today; hiding it
        // makes any reply that forgets the flag fail visibly.
        Assert.True(await service.Host.Store.SetPlayerHiddenAsync("g", "cheat", true));
        clock.SetUtcNow(Today);
        return (started, clock);
    }

    /// <summary>
    /// Returns the player ids and their ranks in reply order, plus the whole JSON for fields that
    /// only some tests read. A refused question fails here with the query and the error text in the
    /// message.
    /// </summary>
    private static async Task<(string[] Players, int[] Ranks, JsonElement Root)> Rows(TestService service, string query)
    {
        var answer = await service.GetAsync(query);
        Assert.True(answer.Status == HttpStatusCode.OK, $"{query}: {answer.Status} {answer.Text}");
        Assert.StartsWith("application/json", answer.ContentType);
        var root = JsonDocument.Parse(answer.Text).RootElement;
        var rows = root.GetProperty("rows").EnumerateArray().ToList();
        return (rows.Select(r => r.GetProperty("playerId").GetString()!).ToArray(), rows.Select(r => r.GetProperty("rank").GetInt32()).ToArray(), root);
    }

    /// <summary>
    /// Runs once for each kind in StoreKind.Kinds, so every store has to give the same order and
    /// the same dates.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Top_rows_of_all_time_this_week_and_this_month_go_by_when_the_best_score_was_reached(string kind)
    {
        var (started, _) = await DatedBoardAsync(kind);
        // Here _ is a real variable, not a discard as in the line above: it keeps the service
        // until the test ends and then disposes it.
        await using var _ = started;
        var service = started.Service;

        Assert.Equal(["october", "sunday", "november", "first", "early", "monday", "steady"], (await Rows(service, "/api/boards/g/top")).Players);
        // November is missing although it played on 15 December: that 640 did not beat its 650
        // from 30 November. The score of 600 from the month's first moment counts.
        Assert.Equal(["sunday", "first", "early", "monday", "steady"], (await Rows(service, "/api/boards/g/top?period=month")).Players);
        var week = await Rows(service, "/api/boards/g/top?period=week");
        Assert.Equal(["monday", "steady"], week.Players);
        // Ranks are counted within the period: monday is sixth of all time but first this week.
        Assert.Equal([1, 2], week.Ranks);
        Assert.Equal("2026-12-14T00:00:00+00:00", week.Root.GetProperty("since").GetString());
        var steady = week.Root.GetProperty("rows")[1];
        // The row shows the 100 from Tuesday at 10:00, not the later and lower 50 from Wednesday.
        Assert.Equal((100, "2026-12-15T10:00:00+00:00", "Nsteady"),
            (steady.GetProperty("score").GetInt32(), steady.GetProperty("bestAt").GetString(), steady.GetProperty("nickname").GetString()));
        Assert.Equal(["october", "sunday"], (await Rows(service, "/api/boards/g/top?limit=2")).Players);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task The_rows_around_a_player_carry_their_ranks_and_stop_at_the_ends(string kind)
    {
        var (started, _) = await DatedBoardAsync(kind);
        await using var _ = started;
        var service = started.Service;

        // A span of 1 gives one row on each side: early is fifth of all time, so ranks 4 to 6 come
        // back.
        var around = await Rows(service, "/api/boards/g/around/early?span=1");
        Assert.Equal(["first", "early", "monday"], around.Players);
        Assert.Equal([4, 5, 6], around.Ranks);
        // Nobody stands above october, and the missing rows are not made up for below: a span of 2
        // gives ranks 1 to 3, not five rows.
        var top = await Rows(service, "/api/boards/g/around/october?span=2");
        Assert.Equal(["october", "sunday", "november"], top.Players);
        Assert.Equal([1, 2, 3], top.Ranks);
        // The period applies here too: steady is last of the month's five, so only the two rows
        // above it can be added.
        var last = await Rows(service, "/api/boards/g/around/steady?span=2&period=month");
        Assert.Equal(["early", "monday", "steady"], last.Players);
        Assert.Equal([3, 4, 5], last.Ranks);
        Assert.Equal(["steady"], (await Rows(service, "/api/boards/g/around/steady?span=0")).Players);
    }

    /// <summary>
    /// A hidden player gets the same 404 as an unknown one, so the answer does not give away that
    /// it exists; october is listed, but not this week. The numbers lie just outside their ranges,
    /// and %2C is an encoded comma, which a board name may not contain.
    /// </summary>
    [SkippableTheory]
    [InlineData("/api/boards/g/around/cheat", HttpStatusCode.NotFound, "no listed player")]
    [InlineData("/api/boards/g/around/nobody", HttpStatusCode.NotFound, "no listed player")]
    [InlineData("/api/boards/g/around/october?period=week", HttpStatusCode.NotFound, "no listed player")]
    [InlineData("/api/boards/g/top?period=year", HttpStatusCode.BadRequest, "period must be one of all, week, month")]
    [InlineData("/api/boards/g/top?limit=0", HttpStatusCode.BadRequest, "limit must be a whole number from 1 to 100")]
    [InlineData("/api/boards/g/top?limit=101", HttpStatusCode.BadRequest, "limit must be a whole number from 1 to 100")]
    [InlineData("/api/boards/g/around/early?span=51", HttpStatusCode.BadRequest, "span must be a whole number from 0 to 50")]
    [InlineData("/api/boards/g%2Cx/top", HttpStatusCode.BadRequest, "must not hold")]
    public async Task Questions_the_api_cannot_answer_get_a_json_error_that_says_why(string query, HttpStatusCode status, string message)
    {
        var (started, _) = await DatedBoardAsync("sqlite");
        await using var _ = started;

        var answer = await started.Service.GetAsync(query);

        Assert.Equal(status, answer.Status);
        // The message is read out of the parsed JSON, so any escaping in the raw text does not
        // matter to the comparison.
        Assert.Contains(message, JsonDocument.Parse(answer.Text).RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public async Task A_hidden_player_is_in_no_reply_and_comes_back_when_unhidden()
    {
        var (started, _) = await DatedBoardAsync("sqlite");
        await using var _ = started;
        var service = started.Service;

        // The hidden score was reached today and so falls into all three periods; each of them has
        // to leave it out.
        foreach (var period in new[] { "all", "week", "month" })
            Assert.DoesNotContain("cheat", (await Rows(service, $"/api/boards/g/top?period={period}")).Players);
        Assert.DoesNotContain("cheat", await service.ListAsync("g"));
        // Even a list requested as the hidden player itself must not show it.
        Assert.DoesNotContain("cheat", await service.ListAsync("g", player: "cheat"));

        await service.Host.Store.SetPlayerHiddenAsync("g", "cheat", false);
        // Hiding kept the score: once shown again, the player is back at the top with the same
        // 99999.
        Assert.StartsWith(",Ncheat,99999,cheat@", await service.ListAsync("g"));
        // The date of the score was kept as well, or the player would not lead this week's rows.
        Assert.Equal("cheat", (await Rows(service, "/api/boards/g/top?period=week")).Players[0]);
    }
}
