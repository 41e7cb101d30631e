/*
 * Checks what the ad gate lets through from the raw input, field by field, with reflection
 * supplying the list of fields. BusySource fills a RawInput with values that differ from a fresh
 * one; each test then compares the gate's output with that fresh one, and the first also with the
 * source polled directly. A field added to RawInput is therefore covered without a change to the
 * loops, and fails the first test until BusySource sets it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Ostravel.AdNetworks;

namespace Ostravel.AdNetworks.Tests;

public sealed class AdInputGateTests
{
    /// <summary>Reports a value other than the default in every field of the raw input.</summary>
    private sealed class BusySource : IInputSource
    {
        public void Poll(RawInput raw)
        {
            raw.Keys[(int)Key.A] = true;
            raw.MouseButtons[(int)MouseButton.Right] = true;
            raw.Pressed.Add(Key.B);
            raw.MousePressed[(int)MouseButton.Middle] = true;
            raw.MousePosition = new Vector2(3, 4);
            raw.MouseDelta = new Vector2(1, 2);
            raw.Scroll = 2;
            raw.Touches.Add(new Touch(1, new Vector2(5, 6), TouchPhase.Moved));
            raw.Typed.Add('x');
            raw.Typing.Add(TypingEvent.Typed('x'));
            raw.ReportsTyping = true;
            raw.Pasted = "p";
            // False is the telling value here, since a fresh input counts as focused.
            raw.WindowFocused = false;
            raw.GamepadConnected = true;
            raw.GamepadName = "pad";
            raw.GamepadButtons[(int)GamepadButton.A] = true;
            raw.LeftStick = new Vector2(0.5f, 0);
            raw.RightStick = new Vector2(0, -0.5f);
            raw.LeftTrigger = 0.25f;
            raw.RightTrigger = 1;
        }
    }

    /// <summary>
    /// Public instance fields only; a property on RawInput would not be compared.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(RawInput).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Arrays and lists are compared item by item, because Equals on them only asks whether they
    /// are the same object. Two nulls fall through to Equals and count as the same.
    /// </summary>
    private static bool Same(object? a, object? b) => a is IEnumerable x && b is IEnumerable y && a is not string
        ? x.Cast<object>().SequenceEqual(y.Cast<object>())
        : Equals(a, b);

    [Fact]
    public void With_no_ad_up_every_field_of_the_input_reaches_the_game()
    {
        var direct = new RawInput();
        new BusySource().Poll(direct);
        var through = new RawInput();
        new AdInputGate(new BusySource()).Poll(through);
        var fresh = new RawInput();
        foreach (var field in Fields)
        {
            // A new field of the raw input must be set by the busy source and passed on by the gate.
            Assert.False(Same(field.GetValue(fresh), field.GetValue(direct)), $"BusySource does not set RawInput.{field.Name}");
            Assert.True(Same(field.GetValue(direct), field.GetValue(through)), $"the gate does not pass RawInput.{field.Name} on");
        }
    }

    [Fact]
    public void Under_a_full_screen_ad_the_game_keeps_only_the_pointer_position_and_the_focus()
    {
        var through = new RawInput();
        new AdInputGate(new BusySource()) { Block = _ => AdInputBlock.All }.Poll(through);
        var fresh = new RawInput();
        foreach (var field in Fields)
        {
            bool kept = field.Name is nameof(RawInput.MousePosition) or nameof(RawInput.WindowFocused);
            // A kept field must differ from the fresh input and any other must equal it: the
            // pointer at (3, 4) is not the fresh position, so both sides are false, while a scroll
            // of 2 must come back as the fresh value, so both are true.
            Assert.Equal(!kept, Same(field.GetValue(fresh), field.GetValue(through)));
        }
    }
}
