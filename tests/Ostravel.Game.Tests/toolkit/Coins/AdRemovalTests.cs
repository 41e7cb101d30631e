/*
 * Checks the purchase that removes ads for coins: its price, its alerts, what it stores and what
 * it leaves running. A test starts a world with a given balance, waits until the wallet has
 * loaded, presses RemoveAds on an offer and steps once before reading the wallet, the ad service
 * and the newest alert. Pressing before WaitForWallet would meet a balance that is not loaded yet.
 * A restart is played by giving the same preference store to a second world.
 */
using Ostravel.Engine;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.OvrinAds;
using Ostravel.Testing;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.Coins;

[Collection(GameStaticsCollection.Name)]
public sealed class AdRemovalTests
{
    /// <summary>
    /// Earlier panels stay open under the same clone name, so the last one belongs to the latest
    /// press.
    /// </summary>
    private static (string Title, string Content) LastAlert(AdWorld w)
    {
        var panel = w.World.Index.Named("AlertPanel(Clone)").Last().GetBehaviour<calert>()!;
        return (panel.alerttitle!.text, panel.alertcontent!.text);
    }

    private static RemoveYalvoAds Offer(AdWorld w)
    {
        var offer = w.World.CreateObject("Offer");
        return offer.AddBehaviour<RemoveYalvoAds>();
    }

    /// <summary>
    /// The price is 5000: 4999 is one coin short and stays untouched, 5000 goes down to exactly 0,
    /// and 7500 leaves 2500.
    /// </summary>
    [Theory]
    [InlineData(4999, 4999, false, "You don't have enough coins.", "Not enough coins")]
    [InlineData(5000, 0, true, "Ads removed.", "Remove Ads OK")]
    [InlineData(7500, 2500, true, "Ads removed.", "Remove Ads OK")]
    public void The_price_is_taken_only_from_a_balance_that_covers_it(int balance, int after, bool removed, string content, string line)
    {
        using var w = new AdWorld(coins: balance);
        w.StartIntro(a => a.nextScene = "");
        w.WaitForWallet();
        Offer(w).RemoveAds();
        w.Step();
        Assert.Equal(after, YalvoCoins.cc!.currentcoin);
        Assert.Equal(removed, DraskaAdmob.me!.NoAds);
        Assert.Equal(("Remove Ads", content), LastAlert(w));
        Assert.Contains(line, w.Lines);
        // Comparing with removed checks both directions: a purchase must store this value, and a
        // refused one must not.
        Assert.Equal(removed, w.Prefs.GetString("k4m9q2w7e1r8t3y6u5") == "z8x3c6v1b9n4m7a2s5d0f3");
        // A refused purchase must leave a banner showing, so the 4999 case also proves that there
        // was one to remove.
        Assert.Equal(removed, !w.Ads.Banners.Any());
    }

    [Fact]
    public void Pressed_again_after_a_removal_it_charges_nothing_and_confirms()
    {
        using var w = new AdWorld(coins: 12000);
        w.StartIntro(a => a.nextScene = "");
        w.WaitForWallet();
        var offer = Offer(w);
        offer.RemoveAds();
        w.Step();
        offer.RemoveAds();
        w.Step();
        // 12000 - 5000 = 7000: the second press takes nothing and logs no second "Remove Ads OK",
        // but still opens its own alert.
        Assert.Equal(7000, YalvoCoins.cc!.currentcoin);
        Assert.Equal(1, w.Count("Remove Ads OK"));
        Assert.Equal(2, w.World.Index.Named("AlertPanel(Clone)").Count);
        Assert.Equal(("Remove Ads", "Ads removed."), LastAlert(w));
    }

    [Fact]
    public void The_alerts_speak_Indonesian_when_the_language_is_id()
    {
        using var w = new AdWorld(coins: 10);
        w.StartIntro(a => a.nextScene = "");
        GameLanguage.gl!.Setlanguage("id");
        w.WaitForWallet();
        Offer(w).RemoveAds();
        w.Step();
        var (title, content) = LastAlert(w);
        Assert.Equal(GameLanguage.gl!.Say("Remove Ads"), title);
        Assert.Equal(GameLanguage.gl!.Say("You don't have enough coins."), content);
        // Without this line the test would also pass if Say handed the English text back
        // unchanged.
        Assert.NotEqual("You don't have enough coins.", content);
    }

    [Fact]
    public void After_a_restart_the_ads_stay_removed_but_rewarded_videos_and_house_ads_stay()
    {
        var prefs = new MemoryPreferenceStore();
        // The first world is disposed before the second starts, so only the preference store
        // carries the removal and the spent balance over.
        using (var first = new AdWorld(prefs: prefs, coins: 5000))
        {
            first.StartIntro(a => a.nextScene = "");
            first.WaitForWallet();
            Offer(first).RemoveAds();
            first.Step();
        }
        using var w = new AdWorld(prefs: prefs);
        w.StartIntro(a => a.nextScene = "");
        w.WaitForWallet();
        Assert.True(DraskaAdmob.me!.NoAds);
        Assert.Equal(0, YalvoCoins.cc!.currentcoin);
        // Both choices of the chooser use this template, so whichever network it picked, an
        // interstitial would show up as "Int(Clone)".
        var chooserTemplate = new Template("Int", Obj("Int"));
        w.Content.AddScene("Level",
            Obj("OfferButton").With<DestroyOnNoAds>(),
            Obj("Ovrin").With<YalvoOvrinAds>(),
            Obj("Placers").With<DraskaAdmobShowBanner>().With<DraskaAdmobShowInterstitial>().With<ShowOvrinBanner>().With<ShowOvrinInt>(),
            Obj("Chooser").With<OvrinOrAdmob>(c => { c.admobIntTemplate = chooserTemplate; c.ovrinIntTemplate = chooserTemplate; }));
        w.World.Scenes.LoadScene("Level");
        w.RunFor(2);
        Assert.Null(w.World.Index.FirstNamed("OfferButton"));
        Assert.Null(w.World.Index.FirstNamed("Int(Clone)"));
        Assert.Empty(w.Ads.Banners);
        Assert.Null(w.Ads.Screen);
        // Rewarded videos are exempt from the removal: one must still load and, when asked for,
        // take the screen.
        Assert.True(DraskaAdmob.me!.rewardedAd!.IsLoaded());
        DraskaAdmob.me!.ShowRewardedAd();
        w.Step();
        Assert.NotNull(w.Ads.Screen);
    }

    [Fact]
    public void An_offer_already_in_the_scene_stays_until_the_scene_loads_again()
    {
        using var w = new AdWorld(coins: 5000);
        w.Content.AddScene("Shop", Obj("OfferButton").With<DestroyOnNoAds>().With<RemoveYalvoAds>());
        w.StartIntro(a => a.nextScene = "Shop");
        w.WaitForWallet();
        // The intro moves on to the shop by itself, and 3.1 seconds are enough for that.
        w.RunFor(3.1f);
        Assert.Equal("Shop", w.World.Scenes.ActiveSceneName);
        w.World.Index.FirstNamed("OfferButton")!.GetBehaviour<RemoveYalvoAds>()!.RemoveAds();
        w.Step();
        // The purchase does not reach an offer that is already there; DestroyOnNoAds removes it
        // once the scene is loaded anew.
        Assert.NotNull(w.World.Index.FirstNamed("OfferButton"));
        w.World.Scenes.LoadScene("Shop");
        w.Step();
        w.Step();
        Assert.Null(w.World.Index.FirstNamed("OfferButton"));
    }
}
