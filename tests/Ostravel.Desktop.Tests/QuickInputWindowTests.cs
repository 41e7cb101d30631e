using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Desktop.Tests;

// Presses shorter than a frame, sent as real X events: each counts once, however low the frame rate.
[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests(VirtualDisplay display)
{
    private static int CountFrames(WindowDriver w, int frames, Func<InputState, bool> seen)
    {
        int count = 0;
        for (int i = 0; i < frames; i++)
        {
            w.Frames(1);
            if (seen(w.World.Input))
                count++;
        }
        return count;
    }

    [SkippableFact]
    public void Key_taps_that_begin_and_end_between_two_frames_each_press_the_key_once()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver();
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(3);
        int downs = 0, ups = 0;
        for (int i = 0; i < 6; i++)
        {
            w.QuickTap("l");
            for (int f = 0; f < 3; f++)
            {
                w.Frames(1);
                downs += w.World.Input.GetKeyDown(Key.L) ? 1 : 0;
                ups += w.World.Input.GetKeyUp(Key.L) ? 1 : 0;
            }
        }
        Assert.Equal(6, downs);
        Assert.Equal(6, ups);
        Assert.False(w.World.Input.GetKey(Key.L));
    }

    [SkippableFact]
    public void A_quick_tap_of_the_quit_key_closes_the_window()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver(quitKey: Key.Escape);
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(3);
        w.QuickTap("Escape");
        bool running = true;
        for (int i = 0; i < 3 && running; i++)
            running = w.Host.Frame();
        Assert.False(running, "the quit key's tap was lost");
    }

    [SkippableFact]
    public void A_click_that_begins_and_ends_between_two_frames_presses_the_button()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver();
        Skip.If(w.X is null, "the X test extension is not available");
        Assert.True(w.Host.Input.KeepsShortClicks, "this platform cannot keep clicks shorter than a frame");
        w.Frames(3);
        var panel = w.Find("UI/InfoPanel");
        Assert.True(panel.ActiveSelf);
        w.QuickClick(w.ScreenPoint("UI/ToggleButton"));
        Assert.Equal(1, CountFrames(w, 3, i => i.GetMouseButtonDown(MouseButton.Left)));
        Assert.False(panel.ActiveSelf);
        w.QuickClick(w.ScreenPoint("UI/ToggleButton"));
        w.Frames(3);
        Assert.True(panel.ActiveSelf);
        // a normal click after the quick ones is still one press
        w.Click(w.ScreenPoint("UI/ToggleButton"));
        Assert.False(panel.ActiveSelf);
        Assert.Equal(3, ((RecordingAudio)w.Host.Audio).Played.Count);
    }

    [SkippableFact]
    public void In_phone_mode_a_tap_between_two_frames_presses_an_on_screen_button()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver(RuntimePlatform.Android);
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(3);
        w.QuickClick(w.ScreenPoint("UI/TouchControls/Fire"));
        Assert.Equal(1, CountFrames(w, 4, i => i.GetKeyDown(Key.LeftControl)));
        Assert.False(w.World.Input.GetKey(Key.LeftControl));
    }

    [SkippableFact]
    public void The_engine_is_told_when_the_window_loses_and_regains_the_focus()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver();
        Skip.If(w.X is null, "the X test extension is not available");
        w.Settle();
        Assert.True(w.World.Input.WindowFocused);
        var other = w.X!.FocusOtherWindow();
        try
        {
            w.Settle(150);
            Assert.False(w.World.Input.WindowFocused);
        }
        finally
        {
            w.X.DestroyWindow(other);
        }
        Raylib_cs.Raylib.SetWindowFocused();
        w.Settle(150);
        Assert.True(w.World.Input.WindowFocused);
    }
}
