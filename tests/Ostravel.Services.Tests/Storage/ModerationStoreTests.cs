/*
 * Runs the same moderation, search, deletion, house-ad and admin-session scenarios against each
 * store kind that StoreKind.Kinds yields. Each case opens its own store through
 * StoreKind.OpenAsync, talks to it as an IServiceStore and disposes it when the method ends. The
 * player cases start from the board that BoardOfFourAsync registers; the ad and session cases add
 * what they need themselves. Steps within a case build on one another, so a new step in the middle
 * changes what the later assertions should expect.
 */
using Ostravel.Services.Storage;

namespace Ostravel.Services.Tests.Storage;

// What the console asks of both stores alike. The PostgreSQL cases need a server (see PostgresDatabase).
public sealed class ModerationStoreTests
{
    /// <summary>
    /// Scores fall 40, 30, 20, 10 in id order, so a player's rank on "g" can be read off the list.
    /// Two nicknames share "budi" in different case, one holds an underscore and a percent sign,
    /// and "other" reuses id 11 so that a call reaching across boards shows up.
    /// </summary>
    private static async Task<IServiceStore> BoardOfFourAsync(StoreKind store)
    {
        var s = store.Store;
        await s.RegisterAsync(new PlayerRegistration("g", "11", "Budi", 40, "{}", ""));
        await s.RegisterAsync(new PlayerRegistration("g", "22", "budiman", 30, "{}", ""));
        await s.RegisterAsync(new PlayerRegistration("g", "33", "Wati_100%", 20, "{}", ""));
        await s.RegisterAsync(new PlayerRegistration("g", "44", "Ani", 10, "{}", ""));
        await s.RegisterAsync(new PlayerRegistration("other", "11", "Budi", 5, "{}", ""));
        return s;
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task A_hidden_player_leaves_the_list_and_the_ranks_close_up_until_unhidden(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = await BoardOfFourAsync(store);

        Assert.True(await s.SetPlayerHiddenAsync("g", "22", true));
        // An unknown id is answered with false, not an exception.
        Assert.False(await s.SetPlayerHiddenAsync("g", "nobody", true));

        Assert.Equal(["11", "33", "44"], (await s.TopAsync("g", 10)).Select(r => r.PlayerId));
        var console = await s.BoardAsync(new BoardQuery("g", long.MinValue, 10, WithHidden: true));
        // With hidden rows asked for, 22 keeps its place by score but has a null rank, and the
        // count runs on past it: 40 is 1, 30 has none, 20 is 2, 10 is 3.
        Assert.Equal([("11", 1), ("22", (int?)null), ("33", 2), ("44", 3)], console.Select(r => (r.PlayerId, r.Rank)));
        // A radius of 0 returns the player's own row alone, and its rank has closed up from 3 to 2
        // just as on the board.
        Assert.Equal([("33", 2)], (await s.AroundAsync("g", "33", long.MinValue, 0))!.Select(r => (r.PlayerId, r.Rank ?? 0)));
        Assert.Null(await s.AroundAsync("g", "22", long.MinValue, 1));
        // The summary still counts the hidden player: four players, one of them hidden, best score
        // 40.
        Assert.Equal([new BoardSummary("g", 4, 1, 40), new BoardSummary("other", 1, 0, 5)], await s.BoardsAsync());

        // A hidden player keeps playing: the score is kept, only the listing is not.
        Assert.Equal(90, await s.UpdateScoreAsync(new ScoreUpdate("g", "22", 90, "{}", "", "")));
        // 22 now has 90 against 40 for 11, yet 11 stays on top while 22 is hidden. Unhiding alone
        // brings 22 in first, with no new score sent.
        Assert.Equal("11", (await s.TopAsync("g", 1))[0].PlayerId);
        Assert.True(await s.SetPlayerHiddenAsync("g", "22", false));
        Assert.Equal(["22", "11", "33", "44"], (await s.TopAsync("g", 10)).Select(r => r.PlayerId));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Search_finds_an_id_exactly_and_a_nickname_by_any_part_in_any_case(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = await BoardOfFourAsync(store);

        // Results carry the game as well as the id because a search spans boards, and id 11 exists
        // on two of them.
        async Task<string[]> Found(string text) => (await s.SearchPlayersAsync(text, 10)).Select(r => r.Game + "/" + r.PlayerId).ToArray();

        Assert.Equal(["g/11", "g/22", "other/11"], await Found("BUDI"));
        Assert.Equal(["g/44"], await Found("44"));
        Assert.Equal(["g/33"], await Found("_100%"));
        Assert.Empty(await Found("%x"));
        // "4" is part of id 44 but of no nickname, so an id has to match whole.
        Assert.Empty(await Found("4"));
        // "budi" matches three rows, as above, so a single result shows the limit at work.
        Assert.Single(await s.SearchPlayersAsync("budi", 1));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Deleting_a_row_and_resetting_a_board_touch_that_board_only(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = await BoardOfFourAsync(store);

        Assert.True(await s.DeletePlayerAsync("g", "11"));
        Assert.False(await s.DeletePlayerAsync("g", "11"));
        Assert.Equal(["22", "33", "44"], (await s.TopAsync("g", 10)).Select(r => r.PlayerId));
        // The reset returns how many rows it removed: four registered less the one deleted above.
        Assert.Equal(3, await s.ResetBoardAsync("g"));

        Assert.Empty(await s.TopAsync("g", 10));
        // This row has the same player id as the one deleted from "g", so it survives only if both
        // calls filter by game.
        Assert.Equal(["11"], (await s.TopAsync("other", 10)).Select(r => r.PlayerId));
        // A deleted player that plays on comes back as new.
        Assert.Equal(7, await s.UpdateScoreAsync(new ScoreUpdate("g", "11", 7, "{}", "Budi", "")));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task House_ads_are_edited_reordered_and_removed_and_the_feed_follows(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = store.Store;
        var ids = new List<long>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            // The two tags are added in turn (a, other-a, b, other-b, c, other-c), so moving c up
            // one place has to skip other-b and change places with b.
            ids.Add(await s.AddAdAsync(new NewHouseAd("t", "https://example.com/" + name, [0x89, 0x50], "image/png")));
            await s.AddAdAsync(new NewHouseAd("other", "https://example.com/other-" + name, [0x89, 0x50], "image/png"));
        }

        // A move passes over the ads of other tags: it is a move within its own feed.
        Assert.True(await s.MoveAdAsync(ids[2], -1));
        // The first ad of a feed has nowhere to go up, and an id that isn't there can't move: both
        // give false and leave the order a, c, b.
        Assert.False(await s.MoveAdAsync(ids[0], -1));
        Assert.False(await s.MoveAdAsync(999, 1));
        Assert.Equal([ids[0], ids[2], ids[1]], (await s.ActiveAdsAsync("t")).Select(a => a.Id));

        // Changing the tag takes b out of feed "t" and into "u"; with a removed as well, only c is
        // left in "t".
        Assert.True(await s.UpdateAdAsync(ids[1], "u", "https://example.com/moved"));
        Assert.True(await s.RemoveAdAsync(ids[0]));
        Assert.False(await s.RemoveAdAsync(ids[0]));
        Assert.Equal([ids[2]], (await s.ActiveAdsAsync("t")).Select(a => a.Id));
        Assert.Equal(["https://example.com/moved"], (await s.ActiveAdsAsync("u")).Select(a => a.Link));

        // An ad added after a reorder goes to the end.
        var last = await s.AddAdAsync(new NewHouseAd("t", "https://example.com/d", [0x89, 0x50], "image/png"));
        // b kept its position when its tag changed, so across both tags the order is c, b, then
        // the new ad.
        Assert.Equal([ids[2], ids[1], last], (await s.AllAdsAsync()).Where(a => a.Tag != "other").Select(a => a.Id));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Console_sessions_live_until_ended(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = store.Store;
        var later = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeMilliseconds();

        await s.CreateAdminSessionAsync("live", later);
        // An expiry one second in the past gives an expired session without any waiting.
        await s.CreateAdminSessionAsync("expired", DateTimeOffset.UtcNow.AddSeconds(-1).ToUnixTimeMilliseconds());

        Assert.True(await s.IsAdminSessionLiveAsync("live"));
        Assert.False(await s.IsAdminSessionLiveAsync("expired"));
        Assert.False(await s.IsAdminSessionLiveAsync("never"));
        // This session still has an hour to run, so the false that follows can only come from
        // ending it.
        await s.EndAdminSessionAsync("live");
        Assert.False(await s.IsAdminSessionLiveAsync("live"));
    }
}
