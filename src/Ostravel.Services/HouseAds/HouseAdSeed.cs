using Ostravel.Services.Pictures;
using Ostravel.Services.Storage;

namespace Ostravel.Services.HouseAds;

// A fresh store starts with a few house ads so that the game shows some without any setup.
public static class HouseAdSeed
{
    public static readonly string[] Tags = ["yalvo", "yalvoios"];

    public static async Task SeedAsync(IServiceStore store)
    {
        (string Link, byte[] Picture)[] ads =
        [
            ("https://example.com/ostravel/island", SeedPictures.IslandAtDusk()),
            ("https://example.com/ostravel/coins", SeedPictures.CoinChest()),
            ("https://example.com/ostravel/sea", SeedPictures.StormSea()),
        ];
        foreach (var tag in Tags)
        {
            foreach (var (link, picture) in ads)
                await store.AddAdAsync(new NewHouseAd(tag, link, picture, "image/png"));
        }
    }
}
