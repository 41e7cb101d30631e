using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public class OnScreenKeyboardTests
{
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
        ui.Frames(2);
        Assert.True(field.IsFocused);
        Assert.False(keyboard.IsShown);
    }
}
