/*
 * Plays the primary ad manager, DraskaAdmob, through a whole AdWorld on simulated time and checks
 * what it logs, loads and pays. Each test builds its own world, calls StartIntro so that
 * DraskaAdmob.me is set, and then alternates between steps of the clock and calls on the manager.
 * The waits are tied to AdWorld's settings, such as a delay of 0.5 and a video of 3, so a change
 * there shifts what a test sees. Log lines are compared as text, which makes the manager's
 * messages part of what is checked.
 */
using Ostravel.AdNetworks;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Testing;

namespace Ostravel.Game.Tests.Toolkit.Admob;

/// <summary>
/// Tests reach the manager and the wallet through statics, and xUnit does not run classes of one
/// collection in parallel, so no other class in it replaces them halfway.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DraskaAdmobTests
{
    private const string Key = "k4m9q2w7e1r8t3y6u5";
    private const string Marker = "z8x3c6v1b9n4m7a2s5d0f3";

    /// <summary>
    /// Only the exact marker sets NoAds: a missing key, or the same letters in capitals, leaves the
    /// ads on.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(Marker, true)]
    [InlineData("", false)]
    [InlineData("Z8X3C6V1B9N4M7A2S5D0F3", false)]
    public void Start_up_reads_the_marker_and_asks_for_the_ads_it_allows(string? stored, bool noAds)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is not null)
            prefs.SetString(Key, stored);
        // The store must be filled before the world starts, because the flag is read at start-up.
        using var w = new AdWorld(prefs: prefs);
        w.StartIntro();
        var admob = DraskaAdmob.me!;
        Assert.Equal(noAds, admob.NoAds);
        Assert.Equal(noAds, admob.bannerView is null);
        Assert.Equal(noAds, admob.interstitial is null);
        // The rewarded video is kept even when ads are removed.
        Assert.NotNull(admob.rewardedAd);
        w.RunFor(1);
        // Banner and interstitial log the same loaded line, hence 2 with ads and 0 without.
        Assert.Equal(noAds ? 0 : 2, w.Count("HandleAdLoaded event received"));
        Assert.Equal(1, w.Count("HandleRewardedAdLoaded event received"));
        Assert.Equal(noAds ? 0 : 1, w.Ads.Banners.Count());

        admob.ShowInterstitial();
        w.Step();
        // With ads removed the call passes without opening a screen; otherwise the interstitial is
        // up after one step.
        Assert.Equal(noAds, w.Ads.Screen is null);
    }

    [Fact]
    public void The_intro_ends_in_the_next_scene_after_four_seconds()
    {
        using var w = new AdWorld();
        w.StartIntro();
        // StartIntro has already stepped one frame of 1/60 s, so this ends at about 3.92 s and the
        // next wait at about 4.12 s, on either side of the four seconds.
        w.RunFor(3.9f);
        Assert.Equal("Intro", w.World.Scenes.ActiveSceneName);
        w.RunFor(0.2f);
        Assert.Equal("Menu", w.World.Scenes.ActiveSceneName);
        Assert.NotNull(DraskaAdmob.me);
    }

    [Fact]
    public void An_earned_rewarded_video_pays_exactly_100_and_its_close_loads_the_next()
    {
        using var w = new AdWorld(coins: 250);
        w.StartIntro();
        // The balance has to be read first, or there would be no 250 for the reward to be added
        // to.
        w.WaitForWallet();
        var admob = DraskaAdmob.me!;
        admob.ShowRewardedAd();
        Assert.Equal(["Trying to show rewardedad", "Ready! Showing rewardedad..."], w.Lines.Where(l => l.Contains("rewardedad", StringComparison.Ordinal)));
        // This outlasts the video of 3 seconds, so the reward is earned before the screen is
        // closed.
        w.RunFor(3.2f);
        var screen = w.Ads.Screen!;
        Assert.True(screen.Close());
        w.RunFor(0.1f);
        // The network's event speaks of 10 coins, but the game pays its own fixed sum: 250 + 100 =
        // 350.
        Assert.Equal(350, YalvoCoins.cc!.currentcoin);
        Assert.Contains("HandleRewardedAdRewarded event received for 10 coins", w.Lines);
        Assert.Contains("You are rewarded!", w.Lines);
        // One load at start-up and one asked for by the close; its loaded event comes only after
        // the delay of 0.5 s, which the next wait covers.
        Assert.Equal(2, w.DraskaAd(AdKind.Rewarded).LoadCount);
        w.RunFor(0.6f);
        Assert.Equal(2, w.Count("HandleRewardedAdLoaded event received"));
    }

    [Fact]
    public void A_video_that_did_not_load_is_not_ready_and_pays_nothing()
    {
        using var w = new AdWorld("delay=0.5;video=3;draska.fail=rewarded");
        w.StartIntro();
        w.WaitForWallet();
        DraskaAdmob.me!.ShowRewardedAd();
        Assert.Contains("Rewarded ad is not ready", w.Lines);
        Assert.Contains("HandleRewardedAdFailedToLoad event received with message: Forced load failure of the rewarded video (stand-in setting \"fail\")", w.Lines);
        Assert.Null(w.Ads.Screen);
        // The wallet still holds the 100 coins that AdWorld gives by default.
        Assert.Equal(100, YalvoCoins.cc!.currentcoin);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_is_loaded_again()
    {
        using var w = new AdWorld("delay=0.5;fail-show=rewarded");
        w.StartIntro();
        w.RunFor(1);
        DraskaAdmob.me!.ShowRewardedAd();
        w.Step();
        Assert.Contains("HandleRewardedAdFailedToShow event received with message: forced show failure of the rewarded video (stand-in setting \"fail-show\")", w.Lines);
        // A failed show uses up the loaded video, so the second load is requested within the same
        // step, without any close.
        Assert.Equal(2, w.DraskaAd(AdKind.Rewarded).LoadCount);
    }

    [Fact]
    public void Closing_the_interstitial_or_the_banner_page_brings_the_house_ad_and_a_new_interstitial_load()
    {
        using var w = new AdWorld();
        // A feed entry is link, picture address and id joined by "#"; the picture needs a scripted
        // reply too, since the house ad fetches it separately.
        w.ScriptFeed($"https://example.com/a#{AdWorld.PictureUrl}#7");
        w.Scripted.Reply(AdWorld.PictureUrl, ScriptedWebReply.Data(AdWorld.Png(200, 30, 30)));
        w.StartIntro();
        w.RunFor(1);
        var admob = DraskaAdmob.me!;
        admob.ShowInterstitial();
        // The wait goes past the close-delay of 1 s before the interstitial is closed.
        w.RunFor(1.1f);
        Assert.Equal(["HandleAdOpened event received"], w.Lines.Where(l => l.StartsWith("HandleAdOpened", StringComparison.Ordinal)));
        Assert.True(w.Ads.Screen!.Close());
        w.RunFor(0.1f);
        Assert.Equal(1, w.Count("HandleAdClosed event received"));
        Assert.True(w.Popup.ActiveSelf);
        Assert.Equal(2, w.DraskaAd(AdKind.Interstitial).LoadCount);

        admob.HideBanner();
        admob.ShowBanner();
        // Single also proves that hiding and showing again left one banner, and pressing its
        // centre opens a page that can be closed after just one step.
        w.Ads.Press(w.Ads.Banners.Single().Rect.Center);
        w.Step();
        Assert.True(w.Ads.Screen!.Close());
        w.RunFor(0.1f);
        Assert.Equal(2, w.Count("HandleAdClosed event received"));
        // Start-up, the interstitial's close and the banner page's close make three loads.
        Assert.Equal(3, w.DraskaAd(AdKind.Interstitial).LoadCount);
        // Each of the two closes fetched the house ad's picture once.
        Assert.Equal(2, w.Scripted.Requests.Count(r => r.Url == AdWorld.PictureUrl));
    }

    [Fact]
    public void Two_no_network_alerts_in_a_row_leave_one()
    {
        using var w = new AdWorld();
        w.StartIntro();
        DraskaAdmob.me!.ShowNoNetAlert();
        w.Step();
        DraskaAdmob.me!.ShowNoNetAlert();
        w.Step();
        var alert = Assert.Single(w.World.Index.WithTag("NoNetAlert"));
        Assert.Equal(DraskaAdmob.me!.Object, alert.Parent);
    }

    [Fact]
    public void The_throttle_closes_for_60_seconds()
    {
        using var w = new AdWorld();
        w.StartIntro();
        var admob = DraskaAdmob.me!;
        // The flag is lowered and the routine started by hand, so the 60 seconds count from here
        // and not from an ad.
        admob.adCanShow = false;
        admob.StartRoutine(admob.AdCanShowResetNow());
        w.RunFor(59.9f);
        Assert.False(admob.adCanShow);
        w.RunFor(0.2f);
        Assert.True(admob.adCanShow);
        Assert.Equal(1, w.Count("AdCanShow is reset tp true"));
    }
}
