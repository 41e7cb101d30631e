/*
 * Tests bindings and the actions built on them. InputBinding is checked alone, by parsing text and
 * writing it back; ControlMap is checked through a world, where scripted keys and pad travel take
 * effect at the next Step and the map is asked by action name. An action merges its bindings into
 * one state and one value.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Testing;

namespace Ostravel.Engine.Tests.Input;

public sealed class ControlMapTests
{
    [Theory]
    [InlineData("W")]
    [InlineData("LeftControl")]
    [InlineData("Alpha5")]
    [InlineData("Mouse.Left")]
    [InlineData("Pad.A")]
    [InlineData("Pad.LeftStickUp")]
    [InlineData("Pad.RightTrigger")]
    public void A_binding_reads_back_from_its_stored_text(string text)
    {
        Assert.True(InputBinding.TryParse(text, out var b));
        Assert.Equal(text, b.Value.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("Pad.None")]
    [InlineData("Pad.Z")]
    [InlineData("Mouse.Fourth")]
    [InlineData("42")]
    [InlineData("Jump")]
    public void Text_that_names_no_key_or_control_is_no_binding(string text) =>
        Assert.False(InputBinding.TryParse(text, out _));

    [Fact]
    public void An_action_is_held_while_any_binding_is_and_goes_up_only_when_the_last_lets_go()
    {
        var input = new ScriptedInput();
        var world = new World(TestWorldServices.Create(input: input));
        var map = ControlMap.For(world);
        // Two bindings on different devices, so that one can let go while the other still holds.
        map.Define("fire", InputBinding.Of(Key.F), InputBinding.Of(GamepadButton.RightTrigger));

        input.Hold(Key.F);
        world.Step(0.02f);
        Assert.True(map.Down("fire") && map.Held("fire"));
        // The action is held, but by the keyboard, and the pad query must tell the two apart.
        Assert.False(map.HeldOnPad("fire"));
        input.Triggers(0, 1);
        world.Step(0.02f);
        Assert.True(map.HeldOnPad("fire"));
        input.Release(Key.F);
        world.Step(0.02f);
        // F went up while the trigger is still pulled, so the action as a whole did not.
        Assert.False(map.Up("fire"));
        Assert.True(map.Held("fire"));
        // A pull of 0.3 is too little to count as held, yet Value below still reports it: travel
        // and press are judged apart.
        input.Triggers(0, 0.3f);
        world.Step(0.02f);
        Assert.True(map.Up("fire"));
        Assert.True(map.WentUpOnPad("fire"));
        Assert.Equal(0.3f, map.Value("fire"), 3);
    }

    [Fact]
    public void The_window_keys_cannot_be_given_to_an_action_and_an_unknown_action_is_named()
    {
        var world = new World(TestWorldServices.Create());
        var map = ControlMap.For(world);
        map.Define("pause", InputBinding.Of(Key.P));
        foreach (var key in new[] { HotKeys.Back, HotKeys.FullScreen, HotKeys.FrameStats, HotKeys.DeveloperOverlay })
        {
            var e = Assert.Throws<ArgumentException>(() => map.Set("pause", [InputBinding.Of(key)]));
            Assert.Contains(key.ToString(), e.Message);
        }
        // Each refused Set left the earlier binding standing.
        Assert.Equal([InputBinding.Of(Key.P)], map.Bindings("pause"));
        Assert.Contains("\"jump\"", Assert.Throws<ArgumentException>(() => map.Held("jump")).Message);
    }

    [Fact]
    public void A_stick_direction_gives_its_travel_and_a_key_gives_one()
    {
        var input = new ScriptedInput();
        var world = new World(TestWorldServices.Create(input: input));
        var map = ControlMap.For(world);
        map.Define("walk", InputBinding.Of(Key.W), InputBinding.Of(GamepadButton.LeftStickUp));
        // Stick y points down, so -0.6 is a push upwards. Its travel past the dead zone is
        // rescaled: (0.6 - 0.2) / 0.8 = 0.5.
        input.Sticks(new Vector2(0, -0.6f), Vector2.Zero);
        world.Step(0.02f);
        Assert.Equal(0.5f, map.Value("walk"), 2);
        input.Hold(Key.W);
        world.Step(0.02f);
        // The stick still gives 0.5; the larger value wins and the two are not added.
        Assert.Equal(1, map.Value("walk"));
    }
}
