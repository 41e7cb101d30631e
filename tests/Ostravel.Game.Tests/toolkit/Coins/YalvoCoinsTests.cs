/*
 * Checks the coin wallet: when it loads, how it adds and spends, what it stores in scrambled form
 * and how it treats a damaged balance. Started puts the scrambler and the wallet into an intro
 * scene and steps once; the wallet loads about a second later, so most tests run 1.1 seconds
 * before they touch it. Starting again on the same preference store plays a later run of the game.
 * YalvoCoins.cc then means the newest wallet, so it has to be fetched again after each start.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.ScrambledPrefs;
using static Ostravel.Game.Tests.Support.Proto;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Toolkit.Coins;

[Collection(GameStaticsCollection.Name)]
public sealed class YalvoCoinsTests
{
    // "YalvoCoins-" scrambled with the table, then the app id in clear.
    private const string KeyOfXxx = "5kjxsh068sw52fs9amesa18qs7248sa18qskvzesn1yjs8e9ys-sxxx";

    private static GameHost Started(IPreferenceStore? prefs = null, string appId = "xxx", params SceneObject[] more)
    {
        var host = new GameHost(prefs: prefs);
        host.Start("Intro", [ScramblerObject(), WalletObject(appId), .. more]);
        host.Step();
        return host;
    }

    /// <summary>
    /// Builds the expected stored text character by character, a minus sign included. It uses the
    /// live scrambler, so a host must have been started first.
    /// </summary>
    private static string Scrambled(int balance) => string.Concat(balance.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => YalvoPlayerPrefs.me!.CharEncrypt(c)));

    private static List<string> PopupTexts(GameHost host) =>
        host.World.Scenes.ActiveScene.Roots.Where(r => r.Name == "RewardPopup(Clone)").Select(r => r.GetBehaviour<GotCoinDisplay>()!.cointext!.text).ToList();

    [Fact]
    public void The_key_is_the_scrambled_prefix_and_the_app_id_in_clear()
    {
        Started();
        Assert.Equal(KeyOfXxx, YalvoCoins.cc!.CoinKey(YalvoPlayerPrefs.me!));
    }

    [Fact]
    public void First_run_reads_0_for_a_second_then_100_which_is_already_stored()
    {
        var host = Started(more: Obj("Hud", children: LabelObject("Coins")).With<YalvoCoinUI>(u => { }));
        // The label is wired on the live objects once the scene runs, because the counter needs
        // the label that is in the world.
        host.Live("Hud").GetBehaviour<YalvoCoinUI>()!.coindisplay = host.Live("Hud/Coins").GetBehaviour<Label>();
        var wallet = YalvoCoins.cc!;
        host.RunFor(0.95f);
        Assert.Equal(0, wallet.currentcoin);
        Assert.Equal("0", host.Live("Hud/Coins").LabelText());
        // Nothing is stored before the load, so a game that ends within the first second is still
        // a first run next time.
        Assert.False(host.Prefs.HasKey(KeyOfXxx));
        host.RunFor(0.1f);
        Assert.Equal(100, wallet.currentcoin);
        Assert.Equal(Scrambled(100), host.Prefs.GetString(KeyOfXxx));
        // The counter on screen follows the wallet one step later.
        host.Step();
        Assert.Equal("100", host.Live("Hud/Coins").LabelText());
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(250)]
    [InlineData(-4900)]
    [InlineData(int.MaxValue)]
    public void A_later_run_reads_the_stored_balance_back(int stored)
    {
        var prefs = new MemoryPreferenceStore();
        var first = Started(prefs);
        first.RunFor(1.1f);
        // Spending the difference from 100 reaches any target: 250 needs a spend of -150, -4900
        // needs 5000, and int.MaxValue needs -2147483547, none of which overflows.
        YalvoCoins.cc!.SpendCoin(100 - stored);
        var next = Started(prefs);
        next.RunFor(1.1f);
        Assert.Equal(stored, YalvoCoins.cc!.currentcoin);
    }

    [Fact]
    public void A_different_app_id_keeps_its_own_balance()
    {
        var prefs = new MemoryPreferenceStore();
        Started(prefs).RunFor(1.1f);
        YalvoCoins.cc!.AddCoin(50);
        var other = Started(prefs, "zzz");
        other.RunFor(1.1f);
        Assert.Equal(100, YalvoCoins.cc!.currentcoin);
        Assert.Equal(Scrambled(150), prefs.GetString(KeyOfXxx));
        // The two keys differ only in their last three characters, the app id, so cutting those
        // off and adding "zzz" gives the other wallet's key.
        Assert.Equal(Scrambled(100), prefs.GetString(KeyOfXxx[..^3] + "zzz"));
    }

    [Fact]
    public void Each_addition_shows_its_own_amount_even_two_in_one_frame_and_the_popup_goes_after_1_5_s()
    {
        var host = Started();
        host.RunFor(1.1f);
        var wallet = YalvoCoins.cc!;
        wallet.AddCoin(1500);
        // Adding 0 leaves the balance at 1600 but still shows a popup. Both calls fall in one
        // frame, so each popup must hold its own amount and not the latest one.
        wallet.AddCoin(0);
        host.Step();
        Assert.Equal(["1,500", "0"], PopupTexts(host));
        Assert.Equal(1600, wallet.currentcoin);
        Assert.Equal(0, wallet.currentearnedcoin);
        Assert.Equal(Scrambled(1600), host.Prefs.GetString(KeyOfXxx));
        // At 1.4 seconds both popups are still there; 0.2 more pass the 1.5 second mark.
        host.RunFor(1.4f);
        Assert.Equal(2, PopupTexts(host).Count);
        host.RunFor(0.2f);
        Assert.Empty(PopupTexts(host));
    }

    [Fact]
    public void Changes_before_loading_go_on_top_of_the_stored_balance()
    {
        var prefs = new MemoryPreferenceStore();
        Started(prefs).RunFor(1.1f);
        YalvoCoins.cc!.SpendCoin(60);

        var host = Started(prefs);
        var wallet = YalvoCoins.cc!;
        // The first run left 100 - 60 = 40. These two calls come before the load and add up to
        // +20; they must wait, neither showing in currentcoin nor touching the stored 40, until
        // the load makes 60.
        wallet.AddCoin(25);
        wallet.SpendCoin(5);
        host.RunFor(0.5f);
        Assert.Equal(0, wallet.currentcoin);
        Assert.Equal(Scrambled(40), prefs.GetString(KeyOfXxx));
        host.RunFor(0.6f);
        Assert.Equal(60, wallet.currentcoin);
        Assert.Equal(Scrambled(60), prefs.GetString(KeyOfXxx));
    }

    [Fact]
    public void Additions_stop_at_the_largest_balance_instead_of_wrapping()
    {
        var host = Started();
        host.RunFor(1.1f);
        var wallet = YalvoCoins.cc!;
        wallet.AddCoin(int.MaxValue);
        Assert.Equal(int.MaxValue, wallet.currentcoin);
        // A negative spend is an addition, and int.MinValue has no positive counterpart in an int,
        // so a plain negation would wrap. The balance must stay at the top.
        wallet.SpendCoin(int.MinValue);
        Assert.Equal(int.MaxValue, wallet.currentcoin);
        // From int.MaxValue the three spends lead to 0, then to -2147483647, and the third stops
        // at int.MinValue, one lower, instead of wrapping to a positive balance.
        wallet.SpendCoin(int.MaxValue);
        wallet.SpendCoin(int.MaxValue);
        wallet.SpendCoin(int.MaxValue);
        Assert.Equal(int.MinValue, wallet.currentcoin);
        Assert.Equal(Scrambled(int.MinValue), host.Prefs.GetString(KeyOfXxx));
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("8at5s8at5s8at5s8at5s8at5s8at5s8at5s8at5s8at5s8at5s8at5s")]
    [InlineData("")]
    public void A_stored_balance_that_is_not_a_number_is_kept_under_a_backup_key_and_the_wallet_goes_on_from_0(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(KeyOfXxx, stored);
        var host = Started(prefs);
        host.RunFor(1.1f);
        var wallet = YalvoCoins.cc!;
        // The key is present, so this is not treated as a first run and there is no gift of 100.
        Assert.Equal(0, wallet.currentcoin);
        var error = Assert.Single(host.Errors);
        Assert.Contains($"\"{KeyOfXxx}\"", error);
        Assert.Contains($"\"{KeyOfXxx}.bak\"", error);
        Assert.Equal(stored, prefs.GetString(KeyOfXxx + ".bak"));

        // The next change overwrites the main key, which is why the unreadable text must already
        // be under the backup key and stay there.
        wallet.AddCoin(30);
        Assert.Equal(Scrambled(30), prefs.GetString(KeyOfXxx));
        Assert.Equal(stored, prefs.GetString(KeyOfXxx + ".bak"));
    }

    [Fact]
    public void A_grant_in_a_scene_counts_once_per_creation_even_when_made_before_the_wallet()
    {
        var grant = new Template("Grant", Obj("Grant").With<GotYalvoCoin>());
        var host = new GameHost();
        // This grant starts while no wallet exists, so it has to wait for one: 100 from the first
        // run plus 10 makes 110.
        host.Start("Intro", Obj("Early").With<GotYalvoCoin>(g => g.CoinToGet = 10));
        host.Step();
        host.World.CreateObject("Services");
        host.World.Instantiate(new Template("S", Obj("S", children: [ScramblerObject(), WalletObject()])));
        host.RunFor(1.2f);
        var wallet = YalvoCoins.cc!;
        Assert.Equal(110, wallet.currentcoin);
        // Each copy pays the template's own amount of 150, so two of them bring 110 to 410.
        host.World.Instantiate(grant);
        host.World.Instantiate(grant);
        host.Step();
        Assert.Equal(410, wallet.currentcoin);
        // Only the last three popups are compared, so an earlier one still on show does not
        // matter.
        Assert.Equal(["10", "150", "150"], PopupTexts(host).Skip(PopupTexts(host).Count - 3));
    }
}
