using Ostravel.AdNetworks;

namespace Ostravel.AdNetworks.Tests;

public sealed class StandInNetworkTests
{
    [Theory]
    [InlineData("fill=always", "loaded")]
    [InlineData("fill=never", "failed: No fill")]
    [InlineData("fail=interstitial", "failed: Forced load failure of the interstitial (stand-in setting \"fail\")")]
    public void A_load_ends_after_the_delay_as_the_fill_settings_say(string settings, string outcome)
    {
        var f = new AdFixture(settings + ";delay=1");
        var ad = f.Interstitial();
        ad.Load(AdRequest.Default());
        Assert.Empty(f.Journal);
        // With a delay of 1 second nothing may have arrived after 0.9, and the outcome must be
        // there after 1.1. Failures wait for the same delay as successes.
        f.RunFor(0.9f);
        Assert.Empty(f.Journal);
        f.RunFor(0.2f);
        Assert.Equal([outcome], f.Journal);
        Assert.Equal(outcome == "loaded", ad.IsLoaded());
    }

    [Fact]
    public void A_fill_rate_fills_about_that_share_of_loads()
    {
        var f = new AdFixture("fill=0.3;delay=0");
        var ad = f.Interstitial();
        for (int i = 0; i < 400; i++)
        {
            // With no delay a load ends in the next step, so 400 rounds leave exactly 400 entries,
            // filled or not.
            ad.Load(AdRequest.Default());
            f.Step();
        }
        int filled = f.Journal.Count(j => j == "loaded");
        Assert.Equal(400, f.Journal.Count);
        // A rate of 0.3 over 400 loads should fill about 120. The standard deviation is about 9,
        // so 40 either way leaves more than four of them as margin.
        Assert.InRange(filled, 80, 160);
    }

    [Fact]
    public void An_interstitial_opens_closes_only_after_its_delay_and_must_be_loaded_again()
    {
        var f = new AdFixture("delay=0;close-delay=2");
        var ad = f.Interstitial();
        ad.Load(AdRequest.Default());
        f.Step();
        ad.Show();
        // Show only asks for the ad: the opening is reported by the next step, so the journal is
        // still unchanged here.
        Assert.Equal(["loaded"], f.Journal);
        f.Step();
        Assert.Equal(["loaded", "opening"], f.Journal);
        var screen = f.Ads.Screen!;
        Assert.False(ad.IsLoaded());
        // Close returns false and leaves the ad open until the close delay of 2 seconds is over.
        Assert.False(screen.Close());
        f.RunFor(2.1f);
        Assert.True(screen.Close());
        f.Step();
        Assert.Equal(["loaded", "opening", "closed"], f.Journal);
        Assert.Null(f.Ads.Screen);
        // Showing used up the loaded ad, so this second Show opens nothing and adds no entry; the
        // journal stays at three.
        ad.Show();
        f.Step();
        Assert.Equal(3, f.Journal.Count);
    }

    [Fact]
    public void A_rewarded_video_earns_as_its_finished_video_closes_and_a_skip_earns_nothing()
    {
        var f = new AdFixture("delay=0;video=3");
        var ad = f.Rewarded();
        ad.Load(AdRequest.Default());
        f.Step();
        ad.Show();
        f.RunFor(1.5f);
        var screen = f.Ads.Screen!;
        // After 1.5 of 3 seconds about 1.5 are left, and the countdown shows this as 2 whole
        // seconds.
        Assert.Equal(2, screen.SecondsLeft);
        Assert.False(screen.CanClose);
        Assert.True(screen.Skip());
        f.Step();
        Assert.Equal(["loaded", "opening", "closed"], f.Journal);

        f.Journal.Clear();
        ad.Load(AdRequest.Default());
        f.Step();
        ad.Show();
        f.RunFor(3.1f);
        Assert.False(f.Ads.Screen!.CanSkip);
        // Not while the ad still covers the game: a reward popup shown now would be hidden under it.
        Assert.Equal(["loaded", "opening"], f.Journal);
        // The reward is written during the closing and before "closed", so a game can count on
        // having it when it hears that the ad is gone.
        Assert.True(f.Ads.Screen.Close());
        f.Step();
        Assert.Equal(["loaded", "opening", "earned 10 coins", "closed"], f.Journal);
    }

    [Theory]
    [InlineData("", false, "show failed: the ad is not loaded")]
    [InlineData("fail-show=rewarded", true, "show failed: forced show failure of the rewarded video (stand-in setting \"fail-show\")")]
    public void A_rewarded_video_that_cannot_show_says_so(string settings, bool load, string outcome)
    {
        var f = new AdFixture("delay=0;" + settings);
        var ad = f.Rewarded();
        if (load)
        {
            ad.Load(AdRequest.Default());
            f.Step();
            // The successful load has already written "loaded"; clearing it leaves the show
            // failure as the only entry to compare.
            f.Journal.Clear();
        }
        ad.Show();
        f.Step();
        Assert.Equal([outcome], f.Journal);
        Assert.Null(f.Ads.Screen);
    }

    [Fact]
    public void The_second_network_starts_shows_and_completes_a_skipped_video_in_order()
    {
        var f = new AdFixture("delay=0.5;init-delay=0.2;video=5");
        var listener = new OvrinJournal(f.Journal);
        f.Ads.Ovrin.Initialize("1234", false, listener);
        f.Ads.Ovrin.Load("Rewarded_Android", listener);
        // This Show comes before the load has ended and must fail with NotReady, which is reported
        // even before initialization completes.
        f.Ads.Ovrin.Show("Rewarded_Android", listener);
        // Initialization takes 0.2 seconds and the load 0.5. Both have ended after 0.6, so the
        // load's delay counts from the call and not from the end of initialization, which would
        // make 0.7.
        f.RunFor(0.6f);
        f.Ads.Ovrin.Show("Rewarded_Android", listener);
        f.Step();
        f.Ads.Screen!.Click();
        f.Step();
        f.Ads.Screen!.Skip();
        f.Step();
        Assert.Equal([
            "show failed Rewarded_Android NotReady",
            "init complete",
            "loaded Rewarded_Android",
            "start Rewarded_Android",
            "click Rewarded_Android",
            "complete Rewarded_Android Skipped",
        ], f.Journal);
    }

    /// <summary>
    /// The first row fails because of the game id "abc", the second because of a setting although
    /// its id is accepted. Either way the listener hears one failure and no completion.
    /// </summary>
    [Theory]
    [InlineData("", "abc", "init failed InvalidArgument")]
    [InlineData("ovrin.fail-init=true", "1234", "init failed InternalError")]
    public void The_second_network_refuses_to_start(string settings, string gameId, string outcome)
    {
        var f = new AdFixture(settings);
        f.Ads.Ovrin.Initialize(gameId, false, new OvrinJournal(f.Journal));
        f.RunFor(1);
        Assert.Equal([outcome], f.Journal);
    }

    [Fact]
    public void A_full_screen_ad_keeps_input_from_the_game_and_its_close_press_does_not_reach_it()
    {
        var f = new AdFixture("delay=0;close-delay=0");
        var ad = f.Interstitial();
        ad.Load(AdRequest.Default());
        // W stays held for the whole test, so its changes as the game sees them come from the ad
        // opening and closing.
        f.Input.Hold(Key.W);
        f.Step();
        Assert.True(f.World.Input.GetKey(Key.W));
        ad.Show();
        f.Step();
        Assert.False(f.World.Input.GetKey(Key.W));
        f.RunFor(AdScreen.PressGuard);

        var close = AdLayout.CloseButton(AdFixture.Screen, phone: false).Center;
        f.Input.PointAt(close).HoldMouse(MouseButton.Left);
        f.Step();
        Assert.Null(f.Ads.Screen);
        f.Step();
        // The button that closed the ad is still down. It stays hidden from the game until it is
        // released, and only the fresh press further down is seen, while W comes back at once.
        Assert.False(f.World.Input.GetMouseButton(MouseButton.Left));
        Assert.True(f.World.Input.GetKey(Key.W));
        f.Input.HoldMouse(MouseButton.Left, false);
        f.Step();
        f.Input.HoldMouse(MouseButton.Left);
        f.Step();
        Assert.True(f.World.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.Contains("closed", f.Journal);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void Back_closes_a_full_screen_ad_once_it_may_close_and_does_not_reach_the_game(string how)
    {
        var f = new AdFixture("delay=0;close-delay=2");
        var ad = f.Interstitial();
        ad.Load(AdRequest.Default());
        f.Step();
        ad.Show();
        f.Step();
        // Makes one full press and release, so that the second call is a new press and not a held
        // button.
        void Back()
        {
            if (how == "key")
                f.Input.Tap(Key.Escape);
            else
                f.Input.HoldPad(GamepadButton.B);
            f.Step();
            f.Input.HoldPad(GamepadButton.B, false);
            f.Step();
        }
        Back();
        Assert.NotNull(f.Ads.Screen);
        f.RunFor(2.1f);
        Back();
        Assert.Null(f.Ads.Screen);
        Assert.Contains("closed", f.Journal);
        // The press that closed the ad must not also count as the game's own back action, such as
        // leaving a screen.
        Assert.False(f.World.Input.GetBackDown());
    }

    [Fact]
    public void A_press_on_the_banner_opens_its_page_and_closing_it_is_the_banner_closing()
    {
        var f = new AdFixture("delay=0");
        var banner = f.Ads.Draska.CreateBanner("unit-b", DraskaAdSize.FullWidth, DraskaAdPosition.Top);
        banner.Opening += () => f.Journal.Add("opening");
        banner.Closed += () => f.Journal.Add("closed");
        banner.Load(AdRequest.Default());
        f.Step();
        var view = Assert.Single(f.Ads.Banners);
        Assert.Equal(0, view.Rect.Y);
        Assert.Equal(AdFixture.Screen.X, view.Rect.Width);
        Assert.InRange(view.Rect.Height, 40, 110);
        f.Click(view.Rect.Center);
        Assert.Equal(AdKind.Banner, f.Ads.Screen?.Kind);
        // The page opened from the banner has the same guard against early presses as other
        // full-screen ads.
        f.RunFor(AdScreen.PressGuard);
        f.Click(AdLayout.CloseButton(AdFixture.Screen, phone: false).Center);
        f.Step();
        Assert.Equal(["opening", "closed"], f.Journal);
        banner.Hide();
        Assert.Empty(f.Ads.Banners);
    }

    [Fact]
    public void The_developer_overlay_key_toggles_and_lists_states_and_notifications()
    {
        var f = new AdFixture("delay=0");
        f.Interstitial().Load(AdRequest.Default());
        f.Step();
        Assert.False(f.Ads.DeveloperOverlay);
        f.Input.Hold(Key.F8);
        f.Step();
        f.Input.Release(Key.F8);
        f.Step();
        Assert.True(f.Ads.DeveloperOverlay);
        Assert.Contains("Draska Ads interstitial \"unit-i\": loaded", f.Ads.StateLines());
        Assert.Contains(f.Ads.Notices, n => n.Text == "interstitial loaded");
    }

    [Fact]
    public void A_press_that_lands_as_a_full_screen_ad_opens_neither_clicks_nor_closes_it()
    {
        var f = new AdFixture("delay=0;close-delay=0");
        var clicks = new List<string>();
        var ad = f.Interstitial();
        ad.Load(AdRequest.Default());
        f.Step();
        ad.Show();
        f.Step();
        var screen = f.Ads.Screen!;
        var close = AdLayout.CloseButton(AdFixture.Screen, phone: false).Center;
        // The player's tap meant for the game arrives in the frames right after the ad came up.
        f.Click(close);
        f.Click(AdLayout.Picture(AdFixture.Screen, phone: false).Center);
        Assert.True(screen.IsOpen);
        Assert.Equal(["loaded", "opening"], f.Journal);
        // The same click on the close control that did nothing before closes the ad once the guard
        // time is over.
        f.RunFor(AdScreen.PressGuard);
        f.Click(close);
        f.Step();
        Assert.False(screen.IsOpen);
        Assert.Equal(["loaded", "opening", "closed"], f.Journal);
    }
}
