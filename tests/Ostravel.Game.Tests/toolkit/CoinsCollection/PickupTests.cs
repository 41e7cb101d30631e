/*
 * Plays a small island scene and checks which coins a player collects, what reaches the wallet and
 * which coins return. Control always runs through a game host: the intro scene sets up the wallet,
 * the island is loaded after it, and the player is then placed on one zone after another. Names of
 * ordinary coins gather in one comma-led preference string, and a second host on the same store
 * plays the part of a restart. The wallet is read through a static, which is why the class belongs
 * to the statics collection.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.CoinsCollection;
using static Ostravel.Game.Tests.Support.Physical;
using static Ostravel.Game.Tests.Support.Proto;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Toolkit.CoinsCollection;

[Collection(GameStaticsCollection.Name)]
public sealed class PickupTests
{
    private static SceneObject Coin(string name, float x, bool recurring = false, int amount = 25) =>
        Zone(name, "YalvoCoin", new Vector3(x, 1, 0), size: 1).With<YalvoCoinCollectible>(c => { c.recurring = recurring; c.CoinAmount = amount; });

    private static SceneObject[] Island() =>
    [
        Floor(),
        Obj("Player", "OnlinePlayers").With<CharacterBody>().With<YalvoCoinsCollector>(),
        Coin("Coin", 5),
        Coin("Coin (1)", 10),
        Coin("Gem", 15, recurring: true, amount: 40),
        Zone("Crate", "Untagged", new Vector3(20, 1, 0), size: 1),
    ];

    private static GameHost Play(IPreferenceStore prefs)
    {
        var host = new GameHost(prefs: prefs);
        host.Content.AddScene("Island", Island());
        host.Start("Intro", ScramblerObject(), WalletObject());
        host.RunFor(1.1f);
        host.World.Scenes.LoadScene("Island");
        host.Step();
        return host;
    }

    /// <summary>
    /// Sets the position outright instead of moving there, so coins lying between the old and new x
    /// are not touched: going from 0 to 10 leaves "Coin" at 5 in place.
    /// </summary>
    private static void Walk(GameHost host, float x)
    {
        host.Live("Player").Transform.Position = new Vector3(x, 1, 0);
        host.Step();
        host.Step();
    }

    private static string[] Coins(GameHost host) => host.World.Index.WithTag("YalvoCoin").Select(c => c.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Ordinary_coins_are_collected_for_good_by_whole_name_and_recurring_ones_come_back()
    {
        var prefs = new MemoryPreferenceStore();
        var host = Play(prefs);
        Assert.Equal(["Coin", "Coin (1)", "Gem"], Coins(host));

        Walk(host, 10);
        Assert.Equal(",Coin (1)", prefs.GetString("YalvoCoins"));
        // One coin of 25 brings the balance to 125, so it began at 100. The recurring gem adds 40
        // for 165 but leaves the stored list alone, and the crate, without the coin tag, adds
        // nothing.
        Assert.Equal(125, YalvoCoins.cc!.currentcoin);
        Walk(host, 15);
        Assert.Equal(",Coin (1)", prefs.GetString("YalvoCoins"));
        Assert.Equal(165, YalvoCoins.cc!.currentcoin);
        Walk(host, 20);
        Assert.Equal(165, YalvoCoins.cc!.currentcoin);
        Assert.Equal(["Coin"], Coins(host));

        // "Coin" is part of "Coin (1)" but not a whole item of the list: it stays on the next load.
        host.World.Scenes.LoadScene("Island");
        host.Step();
        Assert.Equal(["Coin", "Gem"], Coins(host));
        Walk(host, 5);
        Assert.Equal(",Coin (1),Coin", prefs.GetString("YalvoCoins"));

        var next = Play(prefs);
        Assert.Equal(["Gem"], Coins(next));
        Assert.Equal(",Coin (1),Coin", next.Live("Player").GetBehaviour<YalvoCoinsCollector>()!.CollectedCoinsString);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(",CoinA,CoinB", "CoinA", true)]
    [InlineData(",CoinA,CoinB", "CoinB", true)]
    [InlineData(",CoinA,CoinB", "Coin", false)]
    [InlineData(",CoinA,CoinB", "oinA", false)]
    [InlineData("", "CoinA", false)]
    [InlineData(",", "", false)]
    public void Collected_test_matches_whole_items(string list, string name, bool collected)
    {
        // "Coin" and "oinA" are only a prefix and a suffix of a stored item, so neither may match.
        // The last row keeps the blank around a lone comma from counting as a collected coin with
        // an empty name.
        var collector = new YalvoCoinsCollector { CollectedCoinsString = list };
        Assert.Equal(collected, collector.IsCollected(name));
    }
}
