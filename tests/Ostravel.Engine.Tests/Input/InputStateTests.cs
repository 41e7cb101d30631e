/*
 * Tests that no press is lost or doubled between the script, the world's input and game code,
 * whatever the frame length. Scripted actions are made before a Step and show up as down, held and
 * up states in the frames after it, with quick taps spread over several frames. Further tests
 * cover keys pressed by on-screen controls, which share a key with the real keyboard, and also
 * window focus and mouse inversion. TapCounter counts what per-frame and physics code see.
 */
using Ostravel.Engine;
using Ostravel.Testing;

namespace Ostravel.Engine.Tests.Input;

public sealed class InputStateTests
{
    // One letter per frame for what happens before it: t = a tap that is over before the frame,
    // T = two such taps, 6 = six of them, h = pressed and still held, r = released, p = released and pressed
    // again, - = nothing. Expected per frame: D = went down (and held), H = held, U = went up, . = nothing.
    [Theory]
    [InlineData("t--", "DU.", "a tap between two frames is held for one frame")]
    [InlineData("h-r-", "DHU.", "a press across frames")]
    [InlineData("T---", "DUDU", "two taps in one frame are two presses")]
    [InlineData("h-p-r", "DHUDU", "released and pressed again between frames: up, then down")]
    [InlineData("6---------", "DUDUDUDU..", "at most four presses wait")]
    [InlineData("t-t-t-", "DUDUDU", "every tap of a run counts")]
    public void Every_press_counts_at_any_frame_rate(string script, string expected, string why)
    {
        var input = new ScriptedInput();
        var world = new World(TestWorldServices.Create(input: input));
        // One letter per frame is added to each of these, so their length always equals the
        // script's.
        var seen = new System.Text.StringBuilder();
        var mouseSeen = new System.Text.StringBuilder();
        foreach (var action in script)
        {
            switch (action)
            {
                case 't': input.Tap(Key.L).Click(MouseButton.Left); break;
                case 'T': input.Tap(Key.L).Tap(Key.L).Click(MouseButton.Left); break;
                // Six taps at once show as four presses: four pairs of D and U fill eight frames,
                // and the last two frames stay empty.
                case '6': for (int i = 0; i < 6; i++) input.Tap(Key.L); break;
                case 'h': input.Hold(Key.L).HoldMouse(MouseButton.Left); break;
                case 'r': input.Release(Key.L).HoldMouse(MouseButton.Left, false); break;
                // The mouse is left alone here, which is why scripts with this letter skip the
                // mouse check below.
                case 'p': input.Release(Key.L).Tap(Key.L).Hold(Key.L); break;
            }
            world.Step(0.05f);
            var s = world.Input;
            // Down is asked first, then up, then held, as a fresh press is also held. A key that
            // went down without being held gives '?', which no expected text contains, so the test
            // fails.
            seen.Append(s.GetKeyDown(Key.L) ? (s.GetKey(Key.L) ? 'D' : '?') : s.GetKeyUp(Key.L) ? 'U' : s.GetKey(Key.L) ? 'H' : '.');
            mouseSeen.Append(s.GetMouseButtonDown(MouseButton.Left) ? 'D' : s.GetMouseButtonUp(MouseButton.Left) ? 'U' : s.GetMouseButton(MouseButton.Left) ? 'H' : '.');
        }
        Assert.True(expected == seen.ToString(), $"{why}: keys {seen}, expected {expected}");
        // the mouse script has no double clicks and no re-press; where it differs from the keys' it is left out
        if (!script.Contains('T') && !script.Contains('6') && !script.Contains('p'))
            Assert.True(expected == mouseSeen.ToString(), $"{why}: mouse {mouseSeen}, expected {expected}");
    }

    [Fact]
    public void Taps_at_20_frames_a_second_reach_per_frame_and_physics_step_code_once_each()
    {
        var input = new ScriptedInput();
        var world = new World(TestWorldServices.Create(input: input));
        var counter = world.CreateObject("Torch").AddBehaviour<TapCounter>();
        // One frame with no input comes first, so the counts start from a world already running.
        world.Step(0.05f);
        // Each tap gets two frames, one for its down and one for its up, so no press has to wait
        // for a later round.
        for (int i = 0; i < 6; i++)
        {
            input.Tap(Key.L);
            world.Step(0.05f);
            world.Step(0.05f);
        }
        Assert.Equal(6, counter.FrameDowns);
        Assert.Equal(6, counter.FrameUps);
        // 0.05 s frames run two or three physics steps; the press is seen by exactly one of them
        Assert.Equal(6, counter.StepDowns);
    }

    [Fact]
    public void An_on_screen_control_pressed_and_let_go_within_a_frame_presses_its_key()
    {
        var world = new World(TestWorldServices.Create(input: new ScriptedInput()));
        world.Step(0.05f);
        // Pressed and let go with no Step between: the press must be kept for the next frame
        // rather than cancelled out.
        world.Input.SetVirtualKey(Key.Space, true);
        world.Input.SetVirtualKey(Key.Space, false);
        world.Step(0.05f);
        Assert.True(world.Input.GetKeyDown(Key.Space));
        world.Step(0.05f);
        Assert.True(world.Input.GetKeyUp(Key.Space));

        // held from the keyboard already: the control adds no second press
        var input = new ScriptedInput();
        var other = new World(TestWorldServices.Create(input: input));
        input.Hold(Key.W);
        other.Step(0.05f);
        // The key now has two holders, the keyboard and the control, and must simply stay held.
        other.Input.SetVirtualKey(Key.W, true);
        other.Step(0.05f);
        Assert.True(other.Input.GetKey(Key.W));
        Assert.False(other.Input.GetKeyUp(Key.W));
    }

    [Fact]
    public void A_control_holding_a_key_part_way_reads_its_amount_until_the_real_key_is_down_too()
    {
        var input = new ScriptedInput();
        var world = new World(TestWorldServices.Create(input: input));
        var turn = InputBinding.Of(Key.E);
        world.Step(0.05f);
        // An amount above 0 counts as a press, so there is a down edge although the key is only
        // 0.3 of the way.
        world.Input.SetVirtualKey(Key.E, 0.3f);
        world.Step(0.05f);
        Assert.True(world.Input.GetKeyDown(Key.E));
        Assert.Equal(0.3f, turn.Value(world.Input), 3);

        // (a real press over a held key shows the release between first, for one frame)
        input.Hold(Key.E);
        world.Step(0.05f);
        // The first of these two steps shows the release; by the second the key is down again and
        // the real key's full 1 wins over 0.3.
        world.Step(0.05f);
        Assert.Equal(1f, turn.Value(world.Input), 3);

        input.Release(Key.E);
        // The real key lets go while the control still holds at 0.6. As one holder remains there
        // is no up edge, and the value falls back to the control's.
        world.Input.SetVirtualKey(Key.E, 0.6f);
        world.Step(0.05f);
        Assert.False(world.Input.GetKeyUp(Key.E));
        Assert.Equal(0.6f, turn.Value(world.Input), 3);

        // An amount of 0 is the control's release, and now that nothing holds the key it goes up.
        world.Input.SetVirtualKey(Key.E, 0f);
        world.Step(0.05f);
        Assert.True(world.Input.GetKeyUp(Key.E));
        Assert.Equal(0f, turn.Value(world.Input), 3);
    }

    [Fact]
    public void The_window_focus_is_reported_and_is_true_without_a_window()
    {
        // No input is passed to this world, so it has no window to ask and must report focus.
        Assert.True(new World(TestWorldServices.Create()).Input.WindowFocused);
        var input = new ScriptedInput();
        var world = new World(TestWorldServices.Create(input: input));
        world.Step(0.02f);
        Assert.True(world.Input.WindowFocused);
        // The change is seen only after the next Step.
        input.Focus(false);
        world.Step(0.02f);
        Assert.False(world.Input.WindowFocused);
        input.Focus(true);
        world.Step(0.02f);
        Assert.True(world.Input.WindowFocused);
    }

    [Fact]
    public void Inverting_the_mouse_turns_the_Mouse_Y_axis_over_and_keeps_its_sensitivity()
    {
        var input = new ScriptedInput();
        var world = new World(TestWorldServices.Create(input: input));
        world.Input.MouseSensitivity = 0.5f;
        input.MoveMouse(new System.Numerics.Vector2(4, -10));
        world.Step(0.02f);
        // The move (4, -10) is halved to (2, -5), and y is turned over, so moving the mouse up
        // gives a positive axis.
        Assert.Equal((2f, 5f), (world.Input.GetAxis("Mouse X"), world.Input.GetAxis("Mouse Y")));
        world.Input.InvertMouseY = true;
        // The same move is scripted again so that both readings come from equal travel and differ
        // only in the sign of y.
        input.MoveMouse(new System.Numerics.Vector2(4, -10));
        world.Step(0.02f);
        Assert.Equal((2f, -5f), (world.Input.GetAxis("Mouse X"), world.Input.GetAxis("Mouse Y")));
    }
}
