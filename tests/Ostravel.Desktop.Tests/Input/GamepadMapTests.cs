/*
 * Drives GamepadMap with scripted pads in place of real ones and checks what it writes into
 * RawInput. A test changes the pads' slots, buttons and axes between polls, and the next poll has
 * to carry the change over. The tests cover the button table, the ranges of sticks and triggers,
 * and which pad is followed as pads come and go. The last one goes further, through a world's
 * input source, to see that a named action is released as well.
 */
using System.Numerics;
using Ostravel.Desktop.Input;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Testing;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;

namespace Ostravel.Desktop.Tests.Input;

public sealed class GamepadMapTests
{
    /// <summary>Pads in slots, as the window library would report them.</summary>
    private sealed class ScriptedPads : IGamepads
    {
        /// <summary>
        /// A null entry is an empty slot, so plugging in and pulling out are plain assignments.
        /// </summary>
        public readonly string?[] Plugged = new string?[4];
        /// <summary>
        /// Held buttons are kept apart from the slots: emptying a slot does not clear them. The
        /// tests use this to see that the map stops reading a pad that is gone.
        /// </summary>
        public readonly HashSet<(int Slot, int Button)> Down = [];
        public readonly Dictionary<(int Slot, int Axis), float> Axes = [];

        public int Slots => Plugged.Length;
        public bool IsAvailable(int slot) => Plugged[slot] is not null;
        public string Name(int slot) => Plugged[slot] ?? "";
        public bool IsButtonDown(int slot, int button) => Down.Contains((slot, button));

        /// <summary>
        /// An axis that no test has set answers with its resting value, which is -1 for the two
        /// triggers and 0 for the sticks.
        /// </summary>
        public float Axis(int slot, int axis) =>
            Axes.TryGetValue((slot, axis), out var v) ? v : axis is (int)RaylibAxis.LeftTrigger or (int)RaylibAxis.RightTrigger ? -1 : 0;
    }

    /// <summary>
    /// The window library names the face buttons by position and the engine by letter, so the pairs
    /// are spelled out here, independently of the table in the map.
    /// </summary>
    public static TheoryData<RaylibButton, GamepadButton> Buttons => new()
    {
        { RaylibButton.RightFaceDown, GamepadButton.A },
        { RaylibButton.RightFaceRight, GamepadButton.B },
        { RaylibButton.RightFaceLeft, GamepadButton.X },
        { RaylibButton.RightFaceUp, GamepadButton.Y },
        { RaylibButton.LeftTrigger1, GamepadButton.LeftBumper },
        { RaylibButton.RightTrigger1, GamepadButton.RightBumper },
        { RaylibButton.LeftTrigger2, GamepadButton.LeftTrigger },
        { RaylibButton.RightTrigger2, GamepadButton.RightTrigger },
        { RaylibButton.MiddleLeft, GamepadButton.Back },
        { RaylibButton.MiddleRight, GamepadButton.Start },
        { RaylibButton.LeftThumb, GamepadButton.LeftStickPress },
        { RaylibButton.RightThumb, GamepadButton.RightStickPress },
        { RaylibButton.LeftFaceUp, GamepadButton.DPadUp },
        { RaylibButton.LeftFaceDown, GamepadButton.DPadDown },
        { RaylibButton.LeftFaceLeft, GamepadButton.DPadLeft },
        { RaylibButton.LeftFaceRight, GamepadButton.DPadRight },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_of_the_window_library_is_the_one_of_the_same_place(RaylibButton theirs, GamepadButton ours)
    {
        var pads = new ScriptedPads();
        pads.Plugged[0] = "Pad";
        pads.Down.Add((0, (int)theirs));
        var raw = new RawInput();
        new GamepadMap(pads).Poll(raw);
        // Every button that reads as held is collected, not just the expected one, so a press that
        // also sets a second button fails.
        var held = Enum.GetValues<GamepadButton>().Where(b => raw.GamepadButtons[(int)b]).ToList();
        Assert.Equal([ours], held);
    }

    [Fact]
    public void Sticks_come_as_reported_and_triggers_rest_at_zero()
    {
        var pads = new ScriptedPads();
        pads.Plugged[0] = "Pad";
        pads.Axes[(0, (int)RaylibAxis.LeftX)] = 0.5f;
        pads.Axes[(0, (int)RaylibAxis.LeftY)] = -1f;
        // A value that is not a number must not reach the game: the right stick is expected to be
        // exactly zero.
        pads.Axes[(0, (int)RaylibAxis.RightX)] = float.NaN;
        pads.Axes[(0, (int)RaylibAxis.RightTrigger)] = 1f;
        var raw = new RawInput();
        new GamepadMap(pads).Poll(raw);
        Assert.Equal(new Vector2(0.5f, -1f), raw.LeftStick);
        Assert.Equal(Vector2.Zero, raw.RightStick);
        // The left trigger was not set and so reports -1, which must become 0. The right one
        // reports 1 and must stay 1.
        Assert.Equal(0, raw.LeftTrigger);
        Assert.Equal(1, raw.RightTrigger);
    }

    [Fact]
    public void The_first_pad_plugged_in_is_kept_a_second_is_ignored_and_takes_over_when_the_first_goes()
    {
        var pads = new ScriptedPads();
        var log = new CapturingLog();
        var map = new GamepadMap(pads, log);
        // The same RawInput goes through all the polls, so anything the map forgets to clear from
        // an earlier pad would still be there at the end.
        var raw = new RawInput();
        map.Poll(raw);
        Assert.False(raw.GamepadConnected);

        pads.Plugged[1] = "First";
        map.Poll(raw);
        Assert.Equal((true, "First", 1), (raw.GamepadConnected, raw.GamepadName, map.Slot));

        // The second pad gets the lower slot on purpose: a map that took the first occupied slot
        // at each poll would switch to it here. Its held A button must stay unseen too.
        pads.Plugged[0] = "Second";
        pads.Down.Add((0, (int)RaylibButton.RightFaceDown));
        map.Poll(raw);
        Assert.Equal("First", raw.GamepadName);
        Assert.False(raw.GamepadButtons[(int)GamepadButton.A]);

        // One poll has to notice that the followed pad is gone, move to the other and read its
        // buttons, so A is already held after this single call.
        pads.Plugged[1] = null;
        map.Poll(raw);
        Assert.Equal("Second", raw.GamepadName);
        Assert.True(raw.GamepadButtons[(int)GamepadButton.A]);

        pads.Plugged[0] = null;
        map.Poll(raw);
        Assert.False(raw.GamepadConnected);
        // The script still lists A as down in slot 0, so the buttons are only clear if the map
        // releases them because the pad is gone.
        Assert.DoesNotContain(raw.GamepadButtons, b => b);
        Assert.Contains(log.Lines, l => l.Message.Contains("\"First\" unplugged"));
    }

    [Fact]
    public void A_pad_pulled_out_mid_press_releases_its_action_in_the_game()
    {
        var pads = new ScriptedPads();
        pads.Plugged[0] = "Pad";
        pads.Down.Add((0, (int)RaylibButton.RightTrigger2));
        var source = new PadSource(new GamepadMap(pads));
        var world = new World(TestWorldServices.Create(input: source));
        var map = ControlMap.For(world);
        // The action has a key and a pad button. The key is not pressed, so the trigger alone
        // holds it.
        map.Define("fire", InputBinding.Of(Key.F), InputBinding.Of(GamepadButton.RightTrigger));
        world.Step(0.02f);
        Assert.True(map.Down("fire"));
        // Only the slot is emptied and the trigger stays down in the script. The release seen in
        // the next step therefore comes from the unplugging, not from a button let go.
        pads.Plugged[0] = null;
        world.Step(0.02f);
        Assert.True(map.Up("fire"));
        Assert.False(world.Input.GamepadConnected);
    }

    /// <summary>
    /// Lets a world poll the map in its own step, so the pad's state takes the same way into the
    /// game as any other input.
    /// </summary>
    private sealed class PadSource(GamepadMap map) : IInputSource
    {
        public void Poll(RawInput raw) => map.Poll(raw);
    }
}
