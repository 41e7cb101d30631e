/*
 * Plays a gamepad, mouse clicks and taps against the on-screen keyboard and checks what reaches
 * the text field. Two setups feed the tests: Entry puts no keyboard in the scene, so the confirm
 * press has to bring one up, while Phone places one there and shows how the platform decides when
 * it appears. Input is plain state that the UI reads when a frame runs, so a press needs a frame
 * with the button down and another with it up. The results are read from the field's text, its
 * Submitted event and OnScreenKeyboard.Current.
 */
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public sealed class OnScreenKeyboardTests
{
    /// <summary>
    /// The second frame lets the release be seen, so the same button can count as a new press in
    /// the next call.
    /// </summary>
    private static void Pad(UIFixture ui, GamepadButton b)
    {
        ui.Input.PadButtons.Add(b);
        ui.Frame();
        ui.Input.PadButtons.Remove(b);
        ui.Frame();
    }

    /// <summary>
    /// The list fills through the Submitted event with the field's text at that moment, so an empty
    /// list means nothing was submitted.
    /// </summary>
    private static (UIFixture Ui, InputField Field, List<string> Submitted) Entry()
    {
        var ui = new UIFixture();
        var o = ui.AddAt("Name", 100, 100, 400, 60);
        o.AddBehaviour<Panel>();
        var field = o.AddBehaviour<InputField>();
        var submitted = new List<string>();
        field.Submitted += f => submitted.Add(f.text);
        var ok = ui.AddAt("OK", 100, 200, 200, 60);
        ok.AddBehaviour<Panel>();
        ok.AddBehaviour<Button>();
        ui.Frame();
        // a pad plugged in and at rest
        ui.Input.PadButtons.Add(GamepadButton.Back);
        ui.Frame();
        // No frame runs after the clear, so the release of Back is seen in the same frame as the
        // test's first press.
        ui.Input.PadButtons.Clear();
        return (ui, field, submitted);
    }

    [Fact]
    public void The_pad_focuses_a_field_opens_the_keyboard_on_it_types_and_done_submits()
    {
        var (ui, field, submitted) = Entry();
        Pad(ui, GamepadButton.DPadDown);
        // Moving with the pad only marks the field; the confirm press below is what makes it
        // Focused and takes the keys.
        Assert.Same(field, ui.UI.KeyboardFocusControl);
        Assert.Null(ui.UI.KeyboardFocus);
        Pad(ui, HotKeys.PadConfirm);
        var keyboard = OnScreenKeyboard.Current(ui.World);
        Assert.NotNull(keyboard);
        Assert.Same(field, ui.UI.Focused);
        Assert.True(ui.UI.KeysTaken);
        // the press that opened it typed nothing; the highlight starts on "q"
        Assert.Equal("", field.text);
        Assert.Equal("q", keyboard!.Highlighted);

        // Two steps right of "q" is "e", and up from there is "3", so the text is "e3" before Y
        // and X, which together leave it unchanged.
        Pad(ui, GamepadButton.DPadRight);
        Pad(ui, GamepadButton.DPadRight);
        Pad(ui, HotKeys.PadConfirm);
        Pad(ui, GamepadButton.DPadUp);
        Pad(ui, HotKeys.PadConfirm);
        Pad(ui, GamepadButton.Y);
        Pad(ui, GamepadButton.X);
        // up from the numbers goes round to the bottom row, to the key nearest in place
        Pad(ui, GamepadButton.DPadUp);
        Assert.Equal("space", keyboard.Highlighted);
        Pad(ui, GamepadButton.DPadLeft);
        Assert.Equal("shift", keyboard.Highlighted);
        Pad(ui, HotKeys.PadConfirm);
        // down from the bottom row goes round to the numbers, then to the letters, by place: under the shift is "q"
        Pad(ui, GamepadButton.DPadDown);
        Pad(ui, GamepadButton.DPadDown);
        Assert.Equal("q", keyboard.Highlighted);
        // The highlighted key keeps its lower-case name although shift is on; the text gets "Q".
        Pad(ui, HotKeys.PadConfirm);
        Assert.Equal("e3Q", field.text);

        Pad(ui, GamepadButton.Start);
        Assert.Equal(["e3Q"], submitted);
        Assert.Null(OnScreenKeyboard.Current(ui.World));
        Assert.Null(ui.UI.Focused);
        ui.Frame();
        Assert.False(ui.UI.KeysTaken);
    }

    [Fact]
    public void B_closes_the_keyboard_keeping_the_text_and_a_pointer_types_on_its_keys()
    {
        var (ui, field, submitted) = Entry();
        Pad(ui, GamepadButton.DPadDown);
        Pad(ui, HotKeys.PadConfirm);
        var keyboard = OnScreenKeyboard.Current(ui.World)!;
        // NodeOf must find the key's node, or reading Value throws, so one more frame runs before
        // the click.
        ui.Frame();
        ui.Click(ui.UI.NodeOf(keyboard.Object.Transform.Find("Keys/Key z")!.Object)!.Value.Rect.Center);
        Assert.Equal("z", field.text);
        Assert.Same(field, ui.UI.Focused);
        Pad(ui, HotKeys.PadBack);
        Assert.Null(OnScreenKeyboard.Current(ui.World));
        Assert.Equal("z", field.text);
        Assert.Empty(submitted);
        Assert.Null(ui.UI.Focused);
    }

    /// <summary>
    /// The platform is the variable here: Android shows the keyboard on focus, LinuxPlayer does
    /// not. The keyboard sits on a canvas of its own.
    /// </summary>
    private static (UIFixture Ui, InputField Field, OnScreenKeyboard Keyboard) Phone(RuntimePlatform platform = RuntimePlatform.Android)
    {
        var ui = new UIFixture(platform, new System.Numerics.Vector2(1170, 540));
        var field = ui.AddAt("Name", 400, 80, 400, 60);
        field.AddBehaviour<Panel>();
        var input = field.AddBehaviour<InputField>();
        var keys = ui.World.CreateObject("Keyboard");
        keys.AddBehaviour<Canvas>().sortOrder = 10;
        var keyboard = keys.AddBehaviour<OnScreenKeyboard>();
        ui.Frame();
        return (ui, input, keyboard);
    }

    /// <summary>
    /// A key is found by its name under "Keys". RectOf throws if that key has no layout, so a tap
    /// cannot silently miss.
    /// </summary>
    private static void Tap(UIFixture ui, OnScreenKeyboard keyboard, string key) =>
        ui.Click(ui.RectOf(keyboard.Object.Transform.Find("Keys/Key " + key)!.Object).Center);

    [Fact]
    public void On_a_phone_the_keys_show_while_a_field_has_the_focus_and_type_into_it_without_taking_the_focus()
    {
        var (ui, field, keyboard) = Phone();
        Assert.False(keyboard.IsShown);
        ui.Click(ui.RectOf(field.Object).Center);
        ui.Frame();
        Assert.True(keyboard.IsShown);

        // Shift holds for one letter: "bu", then "D", then a small "i". The second "i" is taken
        // back by backspace, leaving "buDi" before the space and the 7.
        foreach (var key in new[] { "b", "u", "shift", "d", "i", "i", "backspace", "space", "7" })
            Tap(ui, keyboard, key);
        Assert.Equal("buDi 7", field.text);
        Assert.True(field.IsFocused);

        int submitted = 0;
        field.Submitted += _ => submitted++;
        Tap(ui, keyboard, "OK");
        ui.Frame();
        Assert.Equal(1, submitted);
        Assert.False(field.IsFocused);
        Assert.False(keyboard.IsShown);
    }

    [Fact]
    public void On_the_desktop_the_keys_never_show()
    {
        var (ui, field, keyboard) = Phone(RuntimePlatform.LinuxPlayer);
        ui.Click(ui.RectOf(field.Object).Center);
        // The phone test sees the keys after one extra frame; two are given here so a late
        // appearance would be caught.
        ui.Frames(2);
        Assert.True(field.IsFocused);
        Assert.False(keyboard.IsShown);
    }

    [Fact]
    public void The_pad_opens_the_keyboard_placed_in_the_scene_and_done_hides_it_again()
    {
        var (ui, field, keyboard) = Phone(RuntimePlatform.LinuxPlayer);
        ui.Input.PadButtons.Add(GamepadButton.Back);
        ui.Frame();
        ui.Input.PadButtons.Clear();
        Pad(ui, GamepadButton.DPadDown);
        Pad(ui, HotKeys.PadConfirm);
        // The keyboard already in the scene is used, not a second one created beside it.
        Assert.Same(keyboard, OnScreenKeyboard.Current(ui.World));
        Assert.True(keyboard.IsShown);
        // The first confirm only opened the keyboard; this one types the key the highlight starts
        // on.
        Pad(ui, HotKeys.PadConfirm);
        Assert.Equal("q", field.text);
        Pad(ui, GamepadButton.Start);
        Assert.Null(OnScreenKeyboard.Current(ui.World));
        Assert.False(keyboard.IsShown);
        Assert.False(field.IsFocused);
    }
}
