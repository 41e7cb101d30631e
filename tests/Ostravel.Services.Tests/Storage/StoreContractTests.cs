/*
 * Runs the same five scenarios against SQLite and PostgreSQL, so that a difference in behaviour
 * between the two stores shows up as a failure of one case. Each theory gets its kind from
 * StoreKind.Kinds, opens a fresh store through StoreKind.OpenAsync and works on it only through
 * IServiceStore. The tests share no state: the exact lists, ids and totals they expect hold
 * because each store starts empty and is removed when the test ends.
 */
using Ostravel.Services.Storage;

namespace Ostravel.Services.Tests.Storage;

// What both stores must do alike. The PostgreSQL cases need a server (see PostgresDatabase).
public sealed class StoreContractTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Registration_and_score_updates_keep_the_best_score_and_the_latest_nickname(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = store.Store;

        Assert.Equal("Budi", await s.RegisterAsync(new PlayerRegistration("g", "1", "Budi", 50, "{\"v\":1}", "ID")));
        // A score below the best is answered with the best: 20 after 50 returns 50, while 90 on
        // the next line returns 90.
        Assert.Equal(50, await s.UpdateScoreAsync(new ScoreUpdate("g", "1", 20, "{\"v\":2}", "ignored", "XX")));
        Assert.Equal(90, await s.UpdateScoreAsync(new ScoreUpdate("g", "1", 90, "{\"v\":3}", "ignored", "XX")));
        Assert.Equal("Wati", await s.RegisterAsync(new PlayerRegistration("g", "1", "Wati", null, "{\"v\":4}", "XX")));
        // Neither a registration without a score nor one with 10 may lower the 90 already reached.
        Assert.Equal("Wati", await s.RegisterAsync(new PlayerRegistration("g", "1", "Wati", 10, "{\"v\":5}", "XX")));

        var player = await s.FindPlayerAsync("g", "1");
        // Each value has its own rule: the nickname and the save data come from the last call,
        // even though its score of 10 lost, the score is the highest seen, and "ID" from the first
        // registration outlives every later "XX".
        Assert.Equal(new StoredPlayer("g", "1", "Wati", "ID", 90, "{\"v\":5}"), player);
        Assert.Null(await s.FindPlayerAsync("h", "1"));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Top_orders_by_score_then_by_who_reached_it_first_and_honours_the_limit(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = store.Store;
        await s.UpdateScoreAsync(new ScoreUpdate("g", "a", 10, "{}", "A", ""));
        await s.UpdateScoreAsync(new ScoreUpdate("g", "b", 30, "{}", "B", ""));
        await s.UpdateScoreAsync(new ScoreUpdate("g", "c", 10, "{}", "C", ""));
        // Repeating 10 must not count as reaching it anew. If it did, "a" would fall behind "c"
        // and the order would be b, c, a, d.
        await s.UpdateScoreAsync(new ScoreUpdate("g", "a", 10, "{}", "A", ""));
        await s.RegisterAsync(new PlayerRegistration("g", "d", "D", 10, "{}", ""));
        // The highest score of all belongs to another game, so a query that forgot to filter by
        // game would put "e" first.
        await s.UpdateScoreAsync(new ScoreUpdate("other", "e", 99, "{}", "E", ""));

        var top = await s.TopAsync("g", 10);
        Assert.Equal(["b", "a", "c", "d"], top.Select(r => r.PlayerId));
        Assert.Equal(new LeaderboardRow("", "B", 30, "b"), top[0]);
        Assert.Equal(["b", "a"], (await s.TopAsync("g", 2)).Select(r => r.PlayerId));
        Assert.Empty(await s.TopAsync("nobody", 10));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task House_ads_round_trip_with_their_pictures_clicks_and_active_flag(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = store.Store;
        // The zero at the end and the bytes above 0x7F would not survive a store that treated
        // pictures as text.
        var picture = new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 0 };

        var first = await s.AddAdAsync(new NewHouseAd("yalvo", "https://example.com/1", picture, "image/png"));
        var second = await s.AddAdAsync(new NewHouseAd("yalvo", "https://example.com/2", [0xFF, 0xD8, 0xFF], "image/jpeg"));
        await s.AddAdAsync(new NewHouseAd("other", "https://example.com/3", picture, "image/png"));

        Assert.Equal([first, second], (await s.ActiveAdsAsync("yalvo")).Select(a => a.Id));
        Assert.True(await s.CountClickAsync(first));
        // An id that no ad has is reported as false, or as null for a picture, and does not throw.
        Assert.False(await s.CountClickAsync(first + 1000));
        Assert.True(await s.SetAdActiveAsync(first, false));
        Assert.False(await s.SetAdActiveAsync(first + 1000, false));
        Assert.Equal([second], (await s.ActiveAdsAsync("yalvo")).Select(a => a.Id));
        var all = await s.AllAdsAsync();
        // Switching an ad off hides it from ActiveAdsAsync only: it stays in the full list with
        // its one click, and its picture can still be read.
        Assert.Equal(new HouseAd(first, "yalvo", "https://example.com/1", "image/png", false, 1), all[0]);
        var stored = await s.FindPictureAsync(first);
        Assert.Equal(picture, stored!.Bytes);
        Assert.Equal("image/png", stored.ContentType);
        Assert.Null(await s.FindPictureAsync(first + 1000));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Heartbeats_count_per_property_and_day(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        var s = store.Store;

        // The twenty calls overlap, so a store that read the count and wrote it back in separate
        // steps could lose some and end below 20.
        await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => s.RecordHeartbeatAsync("app")));
        await s.RecordHeartbeatAsync("other");

        var stats = await s.FindPresenceAsync("app");
        Assert.Equal(20, stats!.Total);
        // Summing the days instead of looking up today keeps the test right when it runs across
        // midnight.
        Assert.Equal(20, stats.PerDay.Values.Sum());
        Assert.Null(await s.FindPresenceAsync("never"));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKind.Kinds), MemberType = typeof(StoreKind))]
    public async Task Opening_the_store_again_keeps_its_data_and_migrates_nothing(string kind)
    {
        await using var store = await StoreKind.OpenAsync(kind);
        await store.Store.RegisterAsync(new PlayerRegistration("g", "1", "Budi", 5, "{}", ""));

        var again = await store.ReopenAsync();

        Assert.False(again.CreatedFresh);
        Assert.Equal(again.ToVersion, again.FromVersion);
        // The store is read through the property again because ReopenAsync replaced the instance;
        // a reference taken before it would point to a disposed store.
        Assert.Equal("Budi", (await store.Store.FindPlayerAsync("g", "1"))!.Nickname);
    }
}
