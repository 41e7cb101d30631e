/*
 * Checks the rectangles that AdLayout computes for the banner, the full-screen picture and the
 * close control from a window size and a phone flag. Two tests compare the rectangles directly and
 * need no world. The third takes an AdFixture through load, show and a touch, so it also covers
 * the way from raw input to a closed ad.
 */
using System.Numerics;
using Ostravel.AdNetworks;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.AdNetworks.Tests;

public sealed class AdLayoutTests
{
    /// <summary>
    /// The desktop rows take a tenth of the window's height, except that 300 gives 40 and not 30.
    /// The phone rows give 75 for a 540 short side in either orientation.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, 72)]
    [InlineData(1920, 1080, false, 108)]
    [InlineData(640, 300, false, 40)]
    [InlineData(1170, 540, true, 75)]
    [InlineData(540, 1170, true, 75)]
    [InlineData(2400, 1080, true, 270)]
    public void The_full_width_banner_spans_the_top_with_a_height_from_the_window(float w, float h, bool phone, float height)
    {
        var r = AdLayout.FullWidthBanner(new Vector2(w, h), phone, DraskaAdPosition.Top);
        Assert.Equal(new ScreenRect(0, 0, w, height), r);
    }

    [Fact]
    public void On_a_phone_a_full_screen_ad_fills_the_screen_and_on_a_desktop_it_is_a_card_in_the_middle()
    {
        var phone = new Vector2(1170, 540);
        Assert.Equal(new ScreenRect(0, 0, 1170, 540), AdLayout.Picture(phone, phone: true));
        var desk = AdLayout.Picture(new Vector2(1280, 720), phone: false);
        Assert.Equal(16f / 9f, desk.Width / desk.Height, 2);
        Assert.Equal(new Vector2(640, 360), desk.Center);
    }

    [Fact]
    public void A_finger_on_the_close_control_closes_the_ad_on_a_phone()
    {
        var f = new AdFixture("delay=0;close-delay=0", RuntimePlatform.Android);
        UISystem.For(f.World).ScreenSize = new Vector2(1170, 540);
        var ad = f.Interstitial();
        ad.Load(AdRequest.Default());
        f.Step();
        ad.Show();
        f.Step();
        // The ad ignores presses until PressGuard has passed, so without this wait the touch would
        // not close it.
        f.RunFor(AdScreen.PressGuard);
        var close = AdLayout.CloseButton(new Vector2(1170, 540), phone: true).Center;
        f.Input.Touch(new Touch(0, close, TouchPhase.Began));
        f.Step();
        Assert.Null(f.Ads.Screen);
        Assert.Empty(f.World.Input.Touches);
    }
}
