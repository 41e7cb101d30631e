using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public sealed class OnScreenKeyboardTests
{
    private static void Pad(UIFixture ui, GamepadButton b)
    {
        ui.Input.PadButtons.Add(b);
        ui.Frame();
        ui.Input.PadButtons.Remove(b);
        ui.Frame();
    }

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
        ui.Input.PadButtons.Clear();
        return (ui, field, submitted);
    }

    [Fact]
    public void The_pad_focuses_a_field_opens_the_keyboard_on_it_types_and_done_submits()
    {
        var (ui, field, submitted) = Entry();
        Pad(ui, GamepadButton.DPadDown);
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

        Pad(ui, GamepadButton.DPadRight);
        Pad(ui, GamepadButton.DPadRight);
        Pad(ui, HotKeys.PadConfirm);
        Pad(ui, GamepadButton.DPadUp);
        Pad(ui, HotKeys.PadConfirm);
        Pad(ui, GamepadButton.Y);
        Pad(ui, GamepadButton.X);
        // up from the numbers goes round to the bottom row, to the key nearest in place
        Pad(ui, GamepadButton.DPadUp);
        Assert.Equal("Space", keyboard.Highlighted);
        Pad(ui, GamepadButton.DPadLeft);
        Assert.Equal("Shift", keyboard.Highlighted);
        Pad(ui, HotKeys.PadConfirm);
        Pad(ui, GamepadButton.DPadDown);
        Pad(ui, GamepadButton.DPadDown);
        Pad(ui, HotKeys.PadConfirm);
        Assert.Equal("e3W", field.text);

        Pad(ui, GamepadButton.Start);
        Assert.Equal(["e3W"], submitted);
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
        ui.Frame();
        ui.Click(ui.UI.NodeOf(keyboard.Object.Transform.Find("Box")!.Find("z")!.Object)!.Value.Rect.Center);
        Assert.Equal("z", field.text);
        Assert.Same(field, ui.UI.Focused);
        Pad(ui, HotKeys.PadBack);
        Assert.Null(OnScreenKeyboard.Current(ui.World));
        Assert.Equal("z", field.text);
        Assert.Empty(submitted);
        Assert.Null(ui.UI.Focused);
    }
}
