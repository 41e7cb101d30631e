/*
 * Checks the coin shop's buttons: the lock after watching a video, the reward, the message line
 * and the links. OpenShop puts a small shop into a started world and steps once, which lets it
 * start and clear the wallet's adwatched flag. That flag lives in the static wallet and not in the
 * shop, so it outlasts a closed shop and must be read from YalvoCoins.
 */
using Ostravel.AdNetworks;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Testing;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.Coins;

[Collection(GameStaticsCollection.Name)]
public sealed class CoinShopTests
{
    private static Template Shop()
    {
        var text = Obj("Text").With<Label>();
        // The message starts hidden, so a test that finds it active knows that the shop has shown
        // it.
        var message = Obj("Message", active: false, children: text);
        var root = Obj("CoinShop", children: message);
        var buttons = root.AddBehaviour<CoinButtons>();
        buttons.coinshopalert = message;
        buttons.coinshopalerttext = text.GetBehaviour<Label>();
        return new Template("CoinShop", root);
    }

    private static CoinButtons OpenShop(AdWorld w)
    {
        var shop = w.World.Instantiate(Shop());
        w.Step();
        return shop.GetBehaviour<CoinButtons>()!;
    }

    [Fact]
    public void Watching_is_locked_for_30_seconds_even_without_a_video_and_a_new_shop_unlocks_it()
    {
        // With this setting no video ever loads, so each press that gets through ends in "not
        // ready".
        using var w = new AdWorld("delay=0.5;draska.fill=never");
        w.StartIntro(a => a.nextScene = "");
        w.WaitForWallet();
        var shop = OpenShop(w);
        shop.watchAd();
        Assert.Equal(1, w.Count("Rewarded ad is not ready"));
        Assert.True(YalvoCoins.cc!.adwatched);
        Assert.True(shop.coinshopalert!.ActiveSelf);
        Assert.Equal("No video is available right now", shop.coinshopalerttext!.text);
        shop.watchAd();
        // The count is still 1: the locked press stops before it reaches the ad service.
        Assert.Equal(1, w.Count("Trying to show rewardedad"));
        Assert.True(shop.coinshopalert!.ActiveSelf);
        Assert.Equal("Ad has been watched. Try again after later...", shop.coinshopalerttext!.text);
        // 29.8 seconds are just inside the lock; 0.3 more make 30.1, just past it.
        w.RunFor(29.8f);
        Assert.True(YalvoCoins.cc!.adwatched);
        w.RunFor(0.3f);
        Assert.False(YalvoCoins.cc!.adwatched);
        shop.watchAd();
        Assert.Equal(2, w.Count("Trying to show rewardedad"));
        // Two presses without a video paid nothing, so the balance is still the 100 of a first
        // run.
        Assert.Equal(100, YalvoCoins.cc!.currentcoin);

        shop.CloseCoinshop();
        w.Step();
        // Closing the shop leaves the lock in place; opening a new one lifts it.
        Assert.True(YalvoCoins.cc!.adwatched);
        OpenShop(w);
        Assert.False(YalvoCoins.cc!.adwatched);
    }

    [Fact]
    public void Watching_a_video_from_the_shop_pays_100()
    {
        using var w = new AdWorld();
        w.StartIntro(a => a.nextScene = "");
        w.WaitForWallet();
        OpenShop(w).watchAd();
        w.RunFor(3.2f);
        // The video has run for 3.2 seconds and must be closed before the wallet is read: 100 from
        // the first run plus 100 for watching.
        w.Ads.Screen!.Close();
        w.Step();
        w.Step();
        Assert.Equal(200, YalvoCoins.cc!.currentcoin);
    }

    [Fact]
    public void The_message_line_shows_and_hides_and_links_open()
    {
        using var w = new AdWorld();
        w.StartIntro(a => a.nextScene = "");
        var shop = OpenShop(w);
        shop.ShowCoinshopAlert("hello");
        Assert.True(shop.coinshopalert!.ActiveSelf);
        Assert.Equal("hello", shop.coinshopalerttext!.text);
        shop.HideCoinshopAlert();
        Assert.False(shop.coinshopalert.ActiveSelf);
        shop.OpenURL("https://example.com/more");
        Assert.Equal(["https://example.com/more"], w.App.OpenedUrls);
    }
}
