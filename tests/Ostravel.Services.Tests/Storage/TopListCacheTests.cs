using Ostravel.Services.Storage;

namespace Ostravel.Services.Tests.Storage;

public sealed class TopListCacheTests
{
    private static IReadOnlyList<LeaderboardRow> Rows(int score) => [new LeaderboardRow("", "Budi", score, "40213")];

    [Fact]
    public async Task A_list_is_read_once_until_a_change_and_a_read_that_raced_a_change_is_not_kept()
    {
        var cache = new TopListCache();
        int reads = 0;
        int score = 100;
        Task<IReadOnlyList<LeaderboardRow>> Read() { reads++; return Task.FromResult(Rows(score)); }

        var first = await cache.GetAsync("g", 100, Read);
        Assert.Same(first, await cache.GetAsync("g", 100, Read));
        Assert.Equal(1, reads);
        // another game and another length are lists of their own
        await cache.GetAsync("h", 100, Read);
        await cache.GetAsync("g", 10, Read);
        Assert.Equal(3, reads);

        score = 150;
        cache.Changed();
        Assert.Equal(150, (await cache.GetAsync("g", 100, Read))[0].Score);
        Assert.Equal(4, reads);

        // a second change lands while the list after the first is being read: that list is given out but not kept
        cache.Changed();
        var racing = await cache.GetAsync("g", 100, () => { cache.Changed(); return Read(); });
        Assert.Equal(5, reads);
        Assert.NotSame(racing, await cache.GetAsync("g", 100, Read));
        Assert.Equal(6, reads);
    }

    [Fact]
    public async Task Games_named_past_the_bound_start_the_cache_again_instead_of_growing_it()
    {
        var cache = new TopListCache();
        int reads = 0;
        Task<IReadOnlyList<LeaderboardRow>> Read() { reads++; return Task.FromResult(Rows(1)); }
        for (int i = 0; i <= TopListCache.MaxGames; i++)
            await cache.GetAsync("game" + i, 100, Read);
        // the first game's list went with the others when the bound was passed
        await cache.GetAsync("game0", 100, Read);
        Assert.Equal(TopListCache.MaxGames + 2, reads);
        await cache.GetAsync("game" + TopListCache.MaxGames, 100, Read);
        Assert.Equal(TopListCache.MaxGames + 2, reads);
    }
}
