/*
 * Checks the content rules for collectible coins by building small libraries of scenes and
 * templates, running CoinContentCheck on them and comparing the faults it returns. The last test
 * runs the same check on the game's real content, so a bad coin added there fails here.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.CoinsCollection;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.CoinsCollection;

public sealed class CoinContentCheckTests
{
    private static SceneObject Coin(string name, bool recurring = false) =>
        Obj(name, "YalvoCoin", Vector3.Zero).With<YalvoCoinCollectible>(c => c.recurring = recurring);

    /// <summary>
    /// "Coin" comes back in Cave and "Coin (1)" in the template a5, and the later one is reported
    /// each time. "Spring" may repeat because it is recurring, and "Bare" has the tag but no
    /// collectible behaviour.
    /// </summary>
    [Fact]
    public void Ordinary_coins_need_names_of_their_own_across_scenes_and_every_tagged_coin_its_settings()
    {
        var library = new ContentLibrary();
        library.AddScene("Beach", Coin("Coin"), Coin("Coin (1)"), Coin("Spring", recurring: true), Obj("Bare", "YalvoCoin"));
        library.AddScene("Cave", Obj("Coins", children: Coin("Coin")), Coin("Spring", recurring: true));
        library.Add(new Template("a5", Obj("a5", "Action", children: Coin("Coin (1)"))));

        var faults = CoinContentCheck.Check(library);

        // Name faults have an empty Field, hence the trailing spaces. Sorting keeps the order of
        // the check out of the comparison.
        Assert.Equal(["Bare tag", "Coins/Coin ", "a5/Coin (1) "], faults.Select(f => $"{f.ObjectPath} {f.Field}").Order(StringComparer.Ordinal));
        Assert.Contains(faults, f => f.Message.Contains("another ordinary coin is named \"Coin\"", StringComparison.Ordinal));
    }

    [Trait("Kind", "slow")]
    [Fact]
    public void A_coin_name_with_a_comma_is_refused_wherever_the_coin_is()
    {
        var library = new ContentLibrary();
        // Being recurring excuses a repeated name, but not a comma.
        library.AddScene("Beach", Coin("Gold,Coin"), Coin("Gold"), Coin("Spring,1", recurring: true));
        library.Add(new Template("a5", Coin("Silver,Coin")));

        var faults = CoinContentCheck.Check(library);

        Assert.Equal(["Gold,Coin", "Silver,Coin", "Spring,1"], faults.Select(f => f.ObjectPath).Order(StringComparer.Ordinal));
        Assert.All(faults, f => Assert.Contains("holds a comma", f.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_real_content_has_sound_coins()
    {
        var faults = CoinContentCheck.Check(ContentLoader.Load(GameContent.Folder, GameContent.Types()));
        // The faults are joined into the message, so a failing run names each bad coin.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
