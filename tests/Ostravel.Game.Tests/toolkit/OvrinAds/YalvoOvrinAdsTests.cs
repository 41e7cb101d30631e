using Ostravel.AdNetworks;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.OvrinAds;
using Ostravel.Testing;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.OvrinAds;

/// <summary>
/// The manager, the wallet and DraskaAdmob are reached through static fields, so these tests must
/// not overlap with others that use the game's statics.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class YalvoOvrinAdsTests
{
    /// <summary>The intro, then a level carrying its own second-network manager and whatever else is given.</summary>
    private static YalvoOvrinAds EnterLevel(AdWorld w, params SceneObject[] more)
    {
        w.StartIntro(a => a.nextScene = "");
        w.WaitForWallet();
        // The manager is part of the level and not of the intro, so its static instance can be
        // read once the level has loaded and run.
        w.Content.AddScene("Level", [Obj("OvrinAds").With<YalvoOvrinAds>(), .. more]);
        w.World.Scenes.LoadScene("Level");
        w.RunFor(1);
        return YalvoOvrinAds.instance!;
    }

    /// <summary>
    /// The list is compared in order: rewarded before interstitial, and the pair twice. The filter
    /// drops unrelated log lines, so others may be added without breaking this.
    /// </summary>
    [Fact]
    public void Start_up_initialises_and_loads_both_placements_twice()
    {
        using var w = new AdWorld();
        EnterLevel(w);
        Assert.Equal([
            "LinuxPlayer supports the Ovrin ads SDK",
            "Init Success",
            "Load Success: Rewarded_Android",
            "Load Success: Interstitial_Android",
            "Load Success: Rewarded_Android",
            "Load Success: Interstitial_Android",
        ], w.Lines.Where(l => l.Contains("Success", StringComparison.Ordinal) || l.Contains("supports", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The wallet holds 100 coins before the first video, so the reward of 40 makes 140. The
    /// skipped one leaves it there.
    /// </summary>
    [Fact]
    public void A_completed_video_pays_coinsReward_set_by_the_last_caller_and_a_skipped_one_pays_nothing()
    {
        using var w = new AdWorld();
        var ovrin = EnterLevel(w);
        var wallet = YalvoCoins.cc!;
        ovrin.WatchAndGet(40);
        w.Step();
        Assert.NotNull(w.World.Index.FirstNamed("LoadingReward(Clone)"));
        w.RunFor(3.2f);
        Assert.True(w.Ads.Screen!.Close());
        w.RunFor(0.6f);
        Assert.Equal(140, wallet.currentcoin);
        Assert.Contains("OnOvrinAdsShowComplete: [Completed]: Rewarded_Android", w.Lines);

        ovrin.ShowRewardedAd();
        w.Step();
        Assert.True(w.Ads.Screen!.Skip());
        w.RunFor(0.6f);
        Assert.Equal(140, wallet.currentcoin);
        Assert.Contains("OnOvrinAdsShowComplete: [Skipped]: Rewarded_Android", w.Lines);
        Assert.Contains("Rewarded video ended without completing (Skipped); no coins paid.", w.Lines);
        // Two loads at start-up and one after each of the two videos: a skipped video is replaced
        // by a fresh one just like a completed one.
        Assert.Equal(4, w.Ads.OvrinStandIn.Placement("Rewarded_Android")!.LoadCount);

        // The amount the last caller set stays for the next completed video.
        ovrin.ShowRewardedAd();
        w.RunFor(3.2f);
        Assert.True(w.Ads.Screen!.Close());
        w.RunFor(0.6f);
        Assert.Equal(180, wallet.currentcoin);
    }

    /// <summary>
    /// The wallet goes from 100 to 250 with the default reward, then to 290 when the shop asks for
    /// 40, which replaces the 150 instead of adding to it.
    /// </summary>
    [Fact]
    public void The_default_reward_is_150_and_the_coin_shop_sets_its_own()
    {
        using var w = new AdWorld();
        var ovrin = EnterLevel(w, Obj("Shop").With<CoinButtons>());
        ovrin.ShowRewardedAd();
        w.RunFor(3.2f);
        w.Ads.Screen!.Close();
        w.RunFor(0.6f);
        Assert.Equal(250, YalvoCoins.cc!.currentcoin);
        w.World.Index.FirstNamed("Shop")!.GetBehaviour<CoinButtons>()!.WatchOvrinAds(40);
        w.RunFor(3.2f);
        w.Ads.Screen!.Close();
        w.RunFor(0.6f);
        Assert.Equal(290, YalvoCoins.cc!.currentcoin);
    }

    /// <summary>
    /// The feed entry ends in 3, and that number must arrive as currentAdId once the house ad
    /// opens. The load count of 3 is two at start-up and one after the interstitial closed.
    /// </summary>
    [Fact]
    public void A_completed_interstitial_brings_the_house_ad_and_loads_the_placement_again()
    {
        using var w = new AdWorld();
        w.ScriptFeed($"https://example.com/b#{AdWorld.PictureUrl}#3");
        w.Scripted.Reply(AdWorld.PictureUrl, ScriptedWebReply.Data(AdWorld.Png(0, 90, 200)));
        var ovrin = EnterLevel(w, Obj("Int").With<ShowOvrinInt>());
        // The placer waits less than the second EnterLevel runs, so the interstitial is already
        // open here.
        Assert.NotNull(w.Ads.Screen);
        w.RunFor(1.1f);
        Assert.True(w.Ads.Screen!.Close());
        w.RunFor(0.1f);
        Assert.True(w.Popup.ActiveSelf);
        Assert.Equal(3, w.Click.currentAdId);
        Assert.Equal(3, w.Ads.OvrinStandIn.Placement("Interstitial_Android")!.LoadCount);
    }

    /// <summary>
    /// Three failures are forced in one run. The failed initialisation does not stop the later
    /// steps: a load is still tried, and so is a show, each with its own line.
    /// </summary>
    [Fact]
    public void Failures_are_logged_in_their_formats()
    {
        using var w = new AdWorld("delay=0.5;ovrin.fail=interstitial;ovrin.fail-show=rewarded;ovrin.fail-init=true");
        var ovrin = EnterLevel(w);
        ovrin.ShowRewardedAd();
        w.Step();
        Assert.Contains("Init Failed: [InternalError]: forced initialisation failure (stand-in setting \"fail-init\")", w.Lines);
        Assert.Contains("Load Failed: [InternalError:Interstitial_Android] Forced load failure of the interstitial (stand-in setting \"fail\")", w.Lines);
        Assert.Contains("OnOvrinAdsShowFailure: [InternalError]: forced show failure of the rewarded video (stand-in setting \"fail-show\")", w.Lines);
        // The failed show leaves the loading overlay in place.
        Assert.NotNull(w.World.Index.FirstNamed("LoadingReward(Clone)"));
    }

    /// <summary>
    /// EnterLevel would run past the placer's wait and the ad would be up, so the steps are written
    /// out here. Ads are removed 0.2 seconds into the level, after the placer started and before it
    /// shows anything, so a check made just at its start would miss the change.
    /// </summary>
    [Fact]
    public void The_interstitial_placer_asks_about_removed_ads_after_its_wait()
    {
        using var w = new AdWorld();
        w.StartIntro(a => a.nextScene = "");
        w.WaitForWallet();
        w.Content.AddScene("Level", Obj("OvrinAds").With<YalvoOvrinAds>(), Obj("Int").With<ShowOvrinInt>());
        w.World.Scenes.LoadScene("Level");
        w.RunFor(0.2f);
        DraskaAdmob.me!.RemoveAds();
        w.RunFor(1);

        Assert.Equal(0, w.Ads.OvrinStandIn.Placement("Interstitial_Android")!.ShowCount);
        Assert.Null(w.Ads.Screen);
    }

    [Fact]
    public void Placers_follow_the_flag_and_the_banner_toggles()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("k4m9q2w7e1r8t3y6u5", "z8t4g2p9s1w7q3r6f8t1t4");
        // This world has to be disposed before the next one starts, since both use the same static
        // fields.
        using (var removed = new AdWorld(prefs: prefs))
        {
            EnterLevel(removed, Obj("Placers").With<ShowOvrinBanner>().With<ShowOvrinInt>());
            Assert.Empty(removed.Ads.Banners);
            Assert.Equal(0, removed.Ads.OvrinStandIn.Placement("Interstitial_Android")!.ShowCount);
            Assert.Null(removed.Ads.Screen);
        }
        using var w = new AdWorld();
        var ovrin = EnterLevel(w);
        ovrin.ToggleBanner();
        w.RunFor(0.6f);
        // Filtered by network, because banners of the other network may be in the same list.
        var banner = Assert.Single(w.Ads.Banners, b => b.Network == StandInOvrin.Name);
        Assert.Equal(0, banner.Rect.Y);
        // The second toggle removes the banner at once, with no time run in between, and the flag
        // must agree with what is on screen.
        ovrin.ToggleBanner();
        Assert.DoesNotContain(w.Ads.Banners, b => b.Network == StandInOvrin.Name);
        Assert.False(ovrin.ShowingBanner);
    }

    /// <summary>
    /// The subscriber notes how many lines the log held when it was called. If the log then holds
    /// one more, the subscriber was told before the line was written.
    /// </summary>
    [Fact]
    public void A_debug_log_subscriber_hears_each_line_before_the_log()
    {
        using var w = new AdWorld();
        var heard = new List<(string Line, int LogCount)>();
        void Listen(string msg) => heard.Add((msg, w.Log.Lines.Count));
        YalvoOvrinAds.OnDebugLog += Listen;
        try
        {
            var ovrin = EnterLevel(w);
            ovrin.DebugLog("hello");
            var (line, before) = heard[^1];
            Assert.Equal("hello", line);
            Assert.Equal(before + 1, w.Log.Lines.Count);
        }
        finally
        {
            // The event is static and outlives the world, so a listener left on it would also be
            // called by later tests.
            YalvoOvrinAds.OnDebugLog -= Listen;
        }
    }

    /// <summary>
    /// The language is put into the store and the texts into the content before the game starts, so
    /// the message can be looked up in that language.
    /// </summary>
    [Theory]
    [InlineData("en", "No video is available right now")]
    [InlineData("id", "Belum ada video yang tersedia saat ini")]
    public void Without_a_video_the_loading_overlay_says_none_is_available_in_the_game_language(string language, string shown)
    {
        using var w = new AdWorld("delay=0.2;ovrin.fill=never");
        w.Prefs.SetString(GameLanguage.PreferenceKey, language);
        GameContent.WithTexts(w.Content);
        var ovrin = EnterLevel(w);
        // The overlay needs a label for the message to appear on. Its text starts as "Loading...",
        // so finding the translated sentence shows that the failed show replaced it.
        var overlay = Obj("LoadingReward", children: Obj("Text").With<Label>().With<Say>(t => t.defaultText = "Loading..."))
            .With<LoadingReward>();
        // Registered before the show, because that call is what spawns the overlay from this
        // template.
        w.Content.Add(new Template("LoadingReward", overlay));
        ovrin.ShowRewardedAd();
        w.RunFor(0.5f);
        Assert.Contains(w.Lines, l => l.StartsWith("OnOvrinAdsShowFailure:", StringComparison.Ordinal));
        var label = w.World.Index.FirstNamed("LoadingReward(Clone)")!.GetBehaviourInChildren<Label>()!;
        Assert.Equal(shown, label.text);
    }
}
