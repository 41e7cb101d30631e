using Ostravel.Engine;
using Ostravel.Game.Toolkit.Coins;

namespace Ostravel.Game.Toolkit.CoinsCollection;

/// <summary>
/// On the player: picks up coins it touches and remembers the ordinary ones, game-wide, under "YalvoCoins"
/// as ",CoinA,CoinB" (clear text). Remembered coins are removed whenever their scene starts.
/// </summary>
public sealed class YalvoCoinsCollector : Behaviour
{
    public const string PreferenceKey = "YalvoCoins";
    public const string CoinTag = "YalvoCoin";

    public string CollectedCoinsString = "";

    protected override void Create()
    {
        CollectedCoinsString = World.Prefs.GetString(PreferenceKey);
        foreach (var coin in World.Index.WithTag(CoinTag).ToArray())
        {
            if (IsCollected(coin.Name))
                World.Destroy(coin);
        }
    }

    /// <summary>True when the name is a whole item of the list, not merely a part of one ("Coin" is not "Coin (1)").</summary>
    public bool IsCollected(string coinName) =>
        coinName.Length > 0 && ("," + CollectedCoinsString + ",").Contains("," + coinName + ",", StringComparison.Ordinal);

    protected override void OnTriggerEnter(Collider other)
    {
        var coin = other.Object;
        if (!coin.CompareTag(CoinTag) || coin.IsDestroyPending)
            return;
        if (YalvoCoins.cc is not { } wallet)
        {
            World.Log.LogError($"YalvoCoinsCollector on \"{Object.Path}\": no YalvoCoins is registered, so the coin \"{coin.Name}\" is left where it is.");
            return;
        }
        var settings = coin.GetBehaviour<YalvoCoinCollectible>();
        if (settings is null)
        {
            World.Log.LogError($"YalvoCoinsCollector: coin \"{coin.Path}\" is tagged \"{CoinTag}\" but carries no YalvoCoinCollectible; it counts as an ordinary coin worth 25.");
            settings = new YalvoCoinCollectible();
        }
        wallet.AddCoin(settings.CoinAmount);
        if (!settings.recurring)
        {
            CollectedCoinsString += "," + coin.Name;
            World.Prefs.SetString(PreferenceKey, CollectedCoinsString);
        }
        World.Destroy(coin);
    }
}
