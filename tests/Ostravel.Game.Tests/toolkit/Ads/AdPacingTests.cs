/*
 * Checks AdPacing, the rule that decides whether a full-screen ad may open now. Started puts a
 * rule with short times into the intro beside the ad managers, and the tests then ask for ads at
 * chosen moments or read HeldBackBecause, which is null when an ad may open. The primary
 * interstitial, the house ad, the delayed spawner and the chooser all have to obey the same rule
 * and log why they were held back. Times add up across the steps of a test, so changing one wait
 * moves the later checks.
 */
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Ads;
using Ostravel.Game.Toolkit.OvrinAds;
using Ostravel.Testing;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class AdPacingTests
{
    // Short numbers so that a test runs through every window in a few simulated seconds.
    private static SceneObject Rule(bool paced) => Obj("AdPacing").With<AdPacing>(p =>
    {
        p.paced = paced;
        p.quietStart = 5;
        p.minimumGap = 10;
        p.maxPerWindow = 2;
        p.window = 60;
        p.handsOnGrace = 3;
        p.pointerGrace = 1;
    });

    private static AdWorld Started(bool paced)
    {
        var w = new AdWorld();
        w.ScriptFeed($"https://example.com/a#{AdWorld.PictureUrl}#7");
        w.Scripted.Reply(AdWorld.PictureUrl, ScriptedWebReply.Data(AdWorld.Png(200, 30, 30)));
        w.StartIntro(a => a.nextScene = "", Rule(paced));
        // The first ads have loaded by now, so a refusal in the tests comes from the rule and not
        // from a missing ad; the session is about 1 s old, still inside the quiet start of 5 s.
        w.RunFor(1);
        return w;
    }

    // Shows the primary interstitial and, when it opened, closes it after a second; true when it opened.
    private static bool ShowAndClose(AdWorld w)
    {
        DraskaAdmob.me!.ShowInterstitial();
        w.Step();
        // No open screen after one step counts as held back, and nothing is left to close.
        if (w.Ads.Screen is not { IsOpen: true } screen)
            return false;
        // The screen can be closed only after the close-delay of 1 s, so a successful call takes
        // about 1.2 s of the session.
        w.RunFor(1.1f);
        Assert.True(screen.Close());
        w.RunFor(0.1f);
        return true;
    }

    [Fact]
    public void Paced_interstitials_wait_for_the_quiet_start_keep_the_gap_and_the_cap_and_the_house_ad_does_not_follow_at_once()
    {
        using var w = Started(paced: true);
        Assert.False(ShowAndClose(w));
        Assert.Contains(w.Lines, l => l.StartsWith("DraskaAdmob interstitial: no full-screen ad now (the session is", StringComparison.Ordinal));

        // The session passes 5 s here: about 1.03 s so far plus 4, with the interstitial opening
        // at about 5.05 s.
        w.RunFor(4);
        Assert.True(ShowAndClose(w));
        // Closing the interstitial normally brings the house ad, but the gap of 10 s has only just
        // begun.
        Assert.False(w.Popup.ActiveSelf);
        Assert.Contains(w.Lines, l => l.StartsWith("YalvoAdsManager house ad: no full-screen ad now (the last full-screen ad was", StringComparison.Ordinal));
        Assert.False(ShowAndClose(w));

        // The second interstitial opens at about 16.3 s, just over 10 s after the first one
        // closed.
        w.RunFor(10);
        Assert.True(ShowAndClose(w));
        w.RunFor(10);
        // The gap has passed again at about 27.5 s, so only the cap of 2 in 60 s refuses here.
        Assert.False(ShowAndClose(w));
        Assert.Contains("DraskaAdmob interstitial: no full-screen ad now (2 full-screen ads in the last 60 s).", w.Lines);
        Assert.Equal(2, w.Count("HandleAdOpened event received"));

        // Once the window has moved past the first one, the next may open; and the house ad after the gap.
        w.RunFor(40);
        // At about 67.5 s the first interstitial, opened near 5 s, is out of the 60 s window and
        // only the second still counts.
        YalvoAdsManager.cam!.LoadAd();
        w.RunFor(0.2f);
        Assert.True(w.Popup.ActiveSelf);
    }

    [Fact]
    public void Unpaced_every_placement_acts_as_at_once_the_house_ad_after_the_interstitial_included()
    {
        using var w = Started(paced: false);
        Assert.True(ShowAndClose(w));
        Assert.True(w.Popup.ActiveSelf);
        YalvoAdsManager.cam!.CloseYalvoAd();
        // Gives the interstitial requested at the last close its 0.5 s to load; without the wait
        // the next show could fail for want of an ad.
        w.RunFor(0.6f);
        Assert.True(ShowAndClose(w));
        w.RunFor(0.6f);
        Assert.True(ShowAndClose(w));
        // Three within a few seconds breaks the quiet start, the gap and the cap alike, so an
        // unpaced rule applies none of them.
        Assert.Equal(3, w.Count("HandleAdOpened event received"));
        Assert.DoesNotContain(w.Lines, l => l.Contains("no full-screen ad now", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hands_on_story_step_and_a_button_that_just_came_under_the_pointer_hold_the_ad_back_for_a_moment()
    {
        using var w = Started(paced: true);
        // Moves past the quiet start, so that any reason found below comes from the step or the
        // button.
        w.RunFor(5);
        var rule = AdPacing.rule!;
        Assert.Null(rule.HeldBackBecause());

        w.World.Instantiate(Template(Obj("a9").With<HandsOnStep>()));
        w.Step();
        Assert.Equal("a story step that needs the player's hands has just begun", rule.HeldBackBecause());
        // Just over the handsOnGrace of 3 s.
        w.RunFor(3.1f);
        Assert.Null(rule.HeldBackBecause());

        // The middle of the 1280 by 720 screen, where the 200 by 80 button will lie.
        w.Input.MousePosition = new(640, 360);
        // The button starts inactive: while hidden it must not count, and switching it on is what
        // makes it appear under the pointer.
        var button = Obj("SOS", active: false).With<UIRect>(r => r.sizeDelta = new(200, 80)).With<Panel>().With<Button>();
        var canvas = w.World.Instantiate(Template(Obj("Canvas", children: button).With<Canvas>()));
        w.Step();
        Assert.Null(rule.HeldBackBecause());
        canvas.Transform.Find("SOS")!.Object.SetActive(true);
        // Long enough for the rule to notice the button, yet inside the pointerGrace of 1 s.
        w.RunFor(0.3f);
        Assert.Equal("a button has just appeared under the pointer", rule.HeldBackBecause());
        Assert.False(ShowAndClose(w));
        w.RunFor(1);
        Assert.Null(rule.HeldBackBecause());
    }

    [Fact]
    public void Held_back_placements_spawn_nothing_and_leave_the_chooser_throttle_open()
    {
        using var w = Started(paced: true);
        var interstitial = Template(Obj("AdInterstitial").With<DraskaAdmobShowInterstitial>());
        w.Content.AddScene("Level", [
            Obj("Delayed").With<ShowDelayedInterstitial>(d => { d.adobject = interstitial; d.timer = 1; }),
            Obj("Chooser").With<OvrinOrAdmob>(c => { c.admobIntTemplate = interstitial; c.ovrinIntTemplate = interstitial; }),
        ]);
        w.World.Scenes.LoadScene("Level");
        // Passes the spawner's timer of 1 s but ends near 2.5 s of the session, still in the quiet
        // start.
        w.RunFor(1.5f);
        Assert.Null(w.World.Index.FirstNamed("AdInterstitial(Clone)"));
        // A refused ad must not use up the chooser's turn, or the throttle would block the next
        // one although nothing was shown.
        Assert.True(DraskaAdmob.me!.adCanShow);
        Assert.DoesNotContain("AdCanShow is true", w.Lines);
        Assert.Contains(w.Lines, l => l.StartsWith("ShowDelayedInterstitial on \"Delayed\": no full-screen ad now", StringComparison.Ordinal));
        Assert.Contains(w.Lines, l => l.StartsWith("OvrinOrAdmob on \"Chooser\": no full-screen ad now", StringComparison.Ordinal));
    }
}
