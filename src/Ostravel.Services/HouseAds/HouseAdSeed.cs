using Ostravel.Services.Pictures;
using Ostravel.Services.Storage;

namespace Ostravel.Services.HouseAds;

// A new store starts with a few house ads so that the game shows some without any setup.
public static class HouseAdSeed
{
    public static readonly string[] Tags = ["yalvo", "yalvoios"];

    public static IReadOnlyList<NewHouseAd> Ads()
    {
        (string Link, byte[] Picture)[] ads =
        [
            ("https://example.com/ostravel/island", SeedPictures.IslandAtDusk()),
            ("https://example.com/ostravel/coins", SeedPictures.CoinChest()),
            ("https://example.com/ostravel/sea", SeedPictures.StormSea()),
        ];
        return Tags.SelectMany(tag => ads.Select(ad => new NewHouseAd(tag, ad.Link, ad.Picture, "image/png"))).ToList();
    }
}
