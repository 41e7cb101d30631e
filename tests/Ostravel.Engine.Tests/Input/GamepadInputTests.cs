/*
 * Tests how a world's input reads a gamepad: stick directions, triggers, press and release edges,
 * the device in use, and the stick axes. Make pairs a world with the script that feeds it. Each
 * test changes the script, calls Step so that the world takes the change in, and then reads
 * World.Input. Edges such as GetPadButtonDown belong to one frame, so the number of steps between
 * checks matters.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Testing;

namespace Ostravel.Engine.Tests.Input;

public sealed class GamepadInputTests
{
    /// <summary>
    /// The script is handed back beside the world because tests go on changing it between steps.
    /// </summary>
    private static (World World, ScriptedInput Input) Make()
    {
        var input = new ScriptedInput();
        return (new World(TestWorldServices.Create(input: input)), input);
    }

    // raw stick (x right, y down) -> the four directions' values and which count as held
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f, 0f, 0f, "", "inside the dead zone nothing moves")]
    [InlineData(0f, -1f, 1f, 0f, 0f, 0f, "up", "pushed all the way up")]
    [InlineData(0.6f, 0f, 0f, 0f, 0f, 0.5f, "right", "past the dead zone the travel is rescaled from 0")]
    [InlineData(0.4f, 0f, 0f, 0f, 0f, 0.25f, "", "a quarter of the travel is no press")]
    [InlineData(-0.8f, 0.8f, 0f, 0.69f, 0.69f, 0f, "down left", "a diagonal holds both directions")]
    public void A_sticks_travel_past_its_dead_zone_gives_its_directions(float x, float y, float up, float down, float left, float right, string held, string why)
    {
        var (world, input) = Make();
        // The dead zone works on the stick's length, not on each axis. For (-0.8, 0.8) the length
        // is 1.13, which counts as full travel, so each direction gets about 0.71; rescaling each
        // axis alone would give 0.75 and fail.
        input.Sticks(new Vector2(x, y), Vector2.Zero);
        world.Step(0.02f);
        var s = world.Input;
        Assert.True(Math.Abs(up - s.GetPadValue(GamepadButton.LeftStickUp)) < 0.02f, why);
        Assert.True(Math.Abs(down - s.GetPadValue(GamepadButton.LeftStickDown)) < 0.02f, why);
        Assert.True(Math.Abs(left - s.GetPadValue(GamepadButton.LeftStickLeft)) < 0.02f, why);
        Assert.True(Math.Abs(right - s.GetPadValue(GamepadButton.LeftStickRight)) < 0.02f, why);
        var names = new[] { ("up", GamepadButton.LeftStickUp), ("down", GamepadButton.LeftStickDown), ("left", GamepadButton.LeftStickLeft), ("right", GamepadButton.LeftStickRight) };
        // Names are joined in the order of the array, so the expected text must say "down left"
        // and not "left down".
        Assert.Equal(held, string.Join(" ", names.Where(n => s.GetPadButton(n.Item2)).Select(n => n.Item1)));
        // the right stick was left alone
        Assert.Equal(Vector2.Zero, s.RightStick);
    }

    [Fact]
    public void Buttons_and_triggers_go_down_and_up_and_a_pad_pulled_out_lets_go_of_everything()
    {
        var (world, input) = Make();
        input.HoldPad(GamepadButton.A).Triggers(0, 0.7f);
        world.Step(0.02f);
        var s = world.Input;
        Assert.True(s.GamepadConnected);
        Assert.True(s.GetPadButtonDown(GamepadButton.A));
        Assert.True(s.GetPadButtonDown(GamepadButton.RightTrigger));
        // The trigger is both a button and a value: 0.7 counts as a press and is still read as
        // 0.7.
        Assert.Equal(0.7f, s.GetPadValue(GamepadButton.RightTrigger), 3);
        Assert.False(s.GetPadButton(GamepadButton.LeftTrigger));
        // Nothing changed in the script, so the button stays held but its down edge is gone.
        world.Step(0.02f);
        Assert.True(s.GetPadButton(GamepadButton.A) && !s.GetPadButtonDown(GamepadButton.A));

        // The script never releases A or the trigger; losing the pad alone must produce their up
        // edges and hand the device back to the keyboard and mouse.
        input.PlugPad(false);
        world.Step(0.02f);
        Assert.False(s.GamepadConnected);
        Assert.True(s.GetPadButtonUp(GamepadButton.A));
        Assert.True(s.GetPadButtonUp(GamepadButton.RightTrigger));
        Assert.Equal(InputDevice.KeyboardMouse, s.LastDevice);
    }

    [Fact]
    public void The_device_in_use_is_the_one_last_touched()
    {
        var (world, input) = Make();
        var s = world.Input;
        world.Step(0.02f);
        Assert.Equal(InputDevice.KeyboardMouse, s.LastDevice);
        // Plugging a pad in is not touching it, so the device stays the keyboard until X is
        // pressed.
        input.PlugPad();
        world.Step(0.02f);
        Assert.Equal(InputDevice.KeyboardMouse, s.LastDevice);
        input.HoldPad(GamepadButton.X);
        world.Step(0.02f);
        Assert.Equal(InputDevice.Gamepad, s.LastDevice);
        // a resting stick or a held button keeps it; a key takes it back
        world.Step(0.02f);
        Assert.Equal(InputDevice.Gamepad, s.LastDevice);
        input.Tap(Key.W);
        world.Step(0.02f);
        Assert.Equal(InputDevice.KeyboardMouse, s.LastDevice);
        // Travel of a stick past its dead zone counts as a touch, just as a button does.
        input.Sticks(new Vector2(0, 0.9f), Vector2.Zero);
        world.Step(0.02f);
        Assert.Equal(InputDevice.Gamepad, s.LastDevice);
    }

    [Fact]
    public void A_pad_press_is_seen_by_one_physics_step_as_keys_are()
    {
        var (world, input) = Make();
        var seen = 0;
        var o = world.CreateObject("Counter");
        o.AddBehaviour<PadStepCounter>().Seen = () => seen++;
        input.HoldPad(GamepadButton.Y);
        // one frame that runs three physics steps
        world.Step(0.06f);
        // Y is still held here, so physics steps of this second frame must add nothing to the
        // count.
        world.Step(0.06f);
        Assert.Equal(1, seen);
    }

    /// <summary>
    /// Reads the down edge from physics code. Seen is set after AddBehaviour has returned, hence
    /// the null check.
    /// </summary>
    private sealed class PadStepCounter : Behaviour
    {
        public Action? Seen;

        protected internal override void PhysicsStep()
        {
            if (World.Input.GetPadButtonDown(GamepadButton.Y))
                Seen?.Invoke();
        }
    }

    [Fact]
    public void The_right_stick_axes_follow_the_sensitivity_and_the_inversion()
    {
        var (world, input) = Make();
        input.Sticks(Vector2.Zero, new Vector2(1, 0));
        // Full travel of 1 times a sensitivity of 2 gives the axis value 2.
        world.Input.StickSensitivity = 2;
        world.Step(0.02f);
        Assert.Equal(2, world.Input.GetAxis("Stick X"), 3);
        // Raw y of -1 is up, and up reads as a positive Stick Y.
        input.Sticks(Vector2.Zero, new Vector2(0, -1));
        world.Step(0.02f);
        Assert.Equal(2, world.Input.GetAxis("Stick Y"), 3);
        // Inversion applies when the axis is read: the sign turns without another Step.
        world.Input.InvertStickY = true;
        Assert.Equal(-2, world.Input.GetAxis("Stick Y"), 3);
    }
}
