/*
 * Checks how controls are rebound, which bindings are refused, and how the choice survives into
 * another run. The tests go through GameControls.For on a host's world, parse a binding from text
 * where a row supplies one, and read the result back through Describe, separately for keyboard and
 * pad. The storage test hands one preference store to two hosts in turn, which stands for closing
 * and restarting the game.
 */
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Scripts.Settings;

public sealed class GameControlsTests
{
    // action, new binding -> its keyboard and pad bindings after, who lost it, and what they have now (both kinds);
    // a binding replaces those of its own sort (keys, pad buttons, stick directions) and leaves the others
    [Theory]
    [InlineData("walk", "Up", "Up", "L stick up", "", "")]
    [InlineData("walk", "Pad.X", "W", "L stick up / X", "", "")]
    [InlineData("walk", "F", "F", "L stick up", "fire", "W | RT")]
    [InlineData("torch", "Pad.RightTrigger", "L", "RT", "fire", "F | Y")]
    [InlineData("stop", "Pad.RightTrigger", "G", "RT", "fire", "F | -")]
    [InlineData("turnLeft", "Pad.RightBumper", "Q", "R stick left / RB", "turnRight", "E | R stick right / LB")]
    [InlineData("walk", "Pad.RightStickUp", "W", "R stick up", "", "")]
    [InlineData("inspect", "Z", "Mouse L / Z", "LT", "", "")]
    public void A_rebinding_replaces_one_kind_and_gives_the_loser_the_old_one_in_exchange(string action, string binding, string keys, string pad, string lost, string theirs)
    {
        using var host = new GameHost();
        var controls = GameControls.For(host.World);
        Assert.True(InputBinding.TryParse(binding, out var b));
        // Rebind returns the actions that had to give up the binding. For walk to F, fire loses F
        // and receives W, the key walk had until then.
        var losers = controls.Rebind(action, b.Value);
        Assert.Equal((keys, pad), (controls.Describe(action, gamepad: false), controls.Describe(action, gamepad: true)));
        Assert.Equal(lost, string.Join(",", losers));
        // Both kinds are compared, to show that the loser's other kind is untouched. A "-" means
        // nothing is bound: stop had no pad button to hand over when it took RT from fire.
        if (lost.Length > 0)
            Assert.Equal(theirs, controls.Describe(lost, gamepad: false) + " | " + controls.Describe(lost, gamepad: true));
        // no two actions share a binding afterwards
        var all = controls.Actions.SelectMany(a => controls.Map.Bindings(a)).ToList();
        // The list covers keys and pad together, so a binding listed twice within one action would
        // also make the counts differ.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("F11")]
    [InlineData("Enter")]
    [InlineData("Pad.A")]
    [InlineData("Pad.B")]
    [InlineData("Pad.DPadUp")]
    public void The_keys_and_buttons_the_menus_and_the_window_keep_cannot_be_bound(string binding)
    {
        using var host = new GameHost();
        var controls = GameControls.For(host.World);
        // Parsing has to succeed first, so that the refusal comes from Rebind and not from
        // unreadable text.
        Assert.True(InputBinding.TryParse(binding, out var b));
        Assert.Throws<ArgumentException>(() => controls.Rebind(GameControls.Torch, b.Value));
        // A refused binding must leave no trace, neither in the bindings in force nor in the
        // preferences.
        Assert.Equal("L", controls.Describe(GameControls.Torch, gamepad: false));
        Assert.False(host.Prefs.HasKey(GameControls.Prefix + GameControls.Torch));
    }

    [Fact]
    public void Rebinding_is_stored_for_the_next_run_and_a_broken_entry_keeps_the_defaults_with_an_error()
    {
        // This store outlives the first host, which is disposed before the second one opens.
        var prefs = new Ostravel.Testing.MemoryPreferenceStore();
        using (var host = new GameHost(prefs: prefs))
            GameControls.For(host.World).Rebind(GameControls.Fire, InputBinding.Of(Key.Space));
        // The action's whole list is stored, including the pad trigger that was not changed.
        Assert.Equal("Space, Pad.RightTrigger", prefs.GetString("settings.bindings.fire"));
        // "Pad." names no button, so this entry cannot be read in full.
        prefs.SetString("settings.bindings.torch", "L, Pad.");
        using var again = new GameHost(prefs: prefs);
        var controls = GameControls.For(again.World);
        Assert.Equal("Space", controls.Describe(GameControls.Fire, gamepad: false));
        Assert.Equal("L", controls.Describe(GameControls.Torch, gamepad: false));
        Assert.Contains(again.Errors, e => e.Contains("\"settings.bindings.torch\"") && e.Contains("\"Pad.\""));
        // The stored text is left as it was; only the bindings in force fall back to the defaults.
        Assert.Equal("L, Pad.", prefs.GetString("settings.bindings.torch"));
    }
}
