/*
 * Sends key and mouse events to a real window faster than it draws frames, and counts what the
 * engine's input reports. The tests decide themselves when a frame runs: a quick tap or click is
 * sent whole between two frames, and the following frames must show exactly one press. They need
 * the X test extension and skip without it. The typing test instead sends keys from a second
 * thread while frames run, and the last test covers the window's focus.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Desktop.Tests;

// Presses shorter than a frame, sent as real X events: each counts once, however low the frame rate.
[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests(VirtualDisplay display)
{
    /// <summary>
    /// Runs the given number of frames and counts those in which the condition holds. A press must
    /// give 1: 0 means it was lost, and 2 that it was reported twice.
    /// </summary>
    private static int CountFrames(WindowDriver w, int frames, Func<InputState, bool> seen)
    {
        int count = 0;
        for (int i = 0; i < frames; i++)
        {
            // The frame comes first because the input state asked for afterwards is the one that
            // frame has polled.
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
        // Both totals run over all 18 frames, so a press reported twice shows as clearly as one
        // that is missing.
        int downs = 0, ups = 0;
        for (int i = 0; i < 6; i++)
        {
            w.QuickTap("l");
            // The frames after each tap leave time for press and release to be reported before the
            // next tap of the same key.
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

    // Keys 20 ms apart, several to a frame at this frame rate (about one frame in 50 ms): the field
    // ends with exactly what was typed, every backspace counted.
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(50)]
    public void Typing_twenty_milliseconds_a_key_loses_nothing_at_any_frame_rate(int msBetweenFrames)
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver();
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(3);
        var field = w.Find("UI/InfoPanel/NameField").GetBehaviour<InputField>()!;
        // The text grows to 22 characters before the backspaces begin. A limit would cut it short,
        // and then the 18 deletions would eat into the first word.
        field.characterLimit = 0;
        w.Click(w.ScreenPoint("UI/InfoPanel/NameField"));
        Assert.True(field.IsFocused);
        // The 22 characters less 18 backspaces leave "budi", and the last three keys make it "budi
        // ok". One letter or backspace lost or doubled would change the result. The blank is sent
        // by its key name.
        var keys = "budi santoso mahardika".Select(c => c == ' ' ? "space" : c.ToString())
            .Concat(Enumerable.Repeat("BackSpace", 18))
            .Concat(["space", "o", "k"])
            .ToList();

        // The keys come from another thread so that their pace does not depend on the frames: 10
        // ms down and 10 ms up for each key, whatever the window is doing.
        var typist = Task.Run(() =>
        {
            foreach (var key in keys)
            {
                w.X!.Key(key, true);
                Thread.Sleep(10);
                w.X.Key(key, false);
                Thread.Sleep(10);
            }
        });
        // Frames run on the test's own thread while the typist works. With a pause of 50 ms more
        // than two keys wait for each frame, and with none a frame may find no new key.
        while (!typist.IsCompleted)
        {
            w.Frames(1);
            Thread.Sleep(msBetweenFrames);
        }
        // The task is already finished, so this does not block. It rethrows an error from the
        // typing thread, which would otherwise show only as a wrong text.
        typist.Wait();
        // The last keys may have been sent after the last frame, so some more are run before the
        // text is read.
        w.Settle(150);

        Assert.Equal("budi ok", field.text);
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
        // Frame returns false once the window is to close, and the loop then stops without asking
        // for another one.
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
        // This is an assertion and not a skip: where the extension works, short clicks are
        // expected to be kept.
        Assert.True(w.Host.Input.KeepsShortClicks, "this platform cannot keep clicks shorter than a frame");
        w.Frames(3);
        var panel = w.Find("UI/InfoPanel");
        Assert.True(panel.ActiveSelf);
        w.QuickClick(w.ScreenPoint("UI/ToggleButton"));
        // The press must be seen in exactly one of the three frames. The hidden panel then shows
        // that the button acted on it, and not just that the mouse was reported.
        Assert.Equal(1, CountFrames(w, 3, i => i.GetMouseButtonDown(MouseButton.Left)));
        Assert.False(panel.ActiveSelf);
        w.QuickClick(w.ScreenPoint("UI/ToggleButton"));
        w.Frames(3);
        Assert.True(panel.ActiveSelf);
        // a normal click after the quick ones is still one press
        w.Click(w.ScreenPoint("UI/ToggleButton"));
        Assert.False(panel.ActiveSelf);
        // The three clicks, two quick and one normal, must have played three sounds, so none of
        // them fired the button twice.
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
        // The on-screen Fire button reaches the game as the left Control key, so the tap is looked
        // for there. After the counted frames the key must be up again.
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
        // Focus is taken away by giving it to a second window, which has to be destroyed even if
        // the assertion fails, or it would stay on the display for the tests that follow.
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
        // The focus is asked for explicitly, so the check does not depend on the display handing
        // it back when the other window goes.
        Raylib_cs.Raylib.SetWindowFocused();
        w.Settle(150);
        Assert.True(w.World.Input.WindowFocused);
    }
}
