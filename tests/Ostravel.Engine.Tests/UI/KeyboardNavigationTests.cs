/*
 * Walks keyboard and gamepad focus over four buttons and checks which clicks result. Menu builds
 * the buttons and a list that collects the names of those clicked; tests then change the fake
 * input and call Frame, since input is acted on only when a frame runs. Focus starts empty, moves
 * in reading order (rows from the top, left to right within a row) and wraps at both ends.
 */
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    private static (UIFixture Ui, List<string> Clicks) Menu()
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        // Two columns of two rows, made out of reading order on purpose.
        foreach (var (name, x, y) in new[] { ("B2", 400f, 200f), ("A1", 40f, 100f), ("B1", 400f, 100f), ("A2", 40f, 200f) })
        {
            var o = ui.AddAt(name, x, y, 300, 60);
            o.AddBehaviour<Panel>();
            o.AddBehaviour<Button>().Clicked += _ => clicks.Add(name);
        }
        // Lays the buttons out once, so that they have places to be ordered by before the first
        // key arrives.
        ui.Frame();
        return (ui, clicks);
    }

    /// <summary>
    /// Uses two frames, one with the key down and one with it up. Without the second, pressing the
    /// same key twice would look like one long hold.
    /// </summary>
    private static void Press(UIFixture ui, Key key)
    {
        ui.Input.Keys.Add(key);
        ui.Frame();
        ui.Input.Keys.Remove(key);
        ui.Frame();
    }

    [Fact]
    public void Tab_and_the_arrows_walk_the_buttons_in_reading_order_and_enter_clicks_the_focused_one()
    {
        var (ui, clicks) = Menu();
        Assert.Null(ui.UI.KeyboardFocus);
        // With nothing focused, Enter has no button to click.
        Press(ui, Key.Enter);
        Assert.Empty(clicks);

        var seen = new List<string>();
        // Down and Right go to the next button in reading order, Up and Left to the previous one.
        // So Down from B1 leads to A2, not to B2 below it, Tab from B2 wraps to A1, and Up from A1
        // wraps back to B2.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Down, Key.Right, Key.Tab, Key.Up, Key.Left })
        {
            Press(ui, key);
            seen.Add(ui.UI.KeyboardFocus!.Object.Name);
        }
        Assert.Equal(["A1", "B1", "A2", "B2", "A1", "B2", "A2"], seen);
        Assert.True(ui.UI.KeyboardFocus!.IsKeyboardFocused);
        Press(ui, Key.Enter);
        Assert.Equal(["A2"], clicks);
    }

    [Fact]
    public void A_dialog_over_the_buttons_keeps_the_focus_to_its_own_and_a_hidden_focused_button_lets_go()
    {
        var (ui, clicks) = Menu();
        Press(ui, Key.Tab);
        Assert.Equal("A1", ui.UI.KeyboardFocus!.Object.Name);

        var dialogObject = ui.World.CreateObject("Dialog");
        // The higher sort order puts this canvas above the menu's.
        dialogObject.AddBehaviour<Canvas>().sortOrder = 5;
        dialogObject.AddBehaviour<Panel>();
        var close = ui.World.CreateObject("Close", dialogObject);
        var rect = close.AddBehaviour<UIRect>();
        rect.sizeDelta = new System.Numerics.Vector2(200, 60);
        close.AddBehaviour<Panel>();
        close.AddBehaviour<Button>().Clicked += _ => clicks.Add("Close");
        ui.Frame();

        Assert.Null(ui.UI.KeyboardFocus);
        Press(ui, Key.Tab);
        // The second Tab shows that the walk wraps within the dialog: Close is its only button, so
        // focus stays there instead of reaching the menu.
        Press(ui, Key.Tab);
        Assert.Equal("Close", ui.UI.KeyboardFocus!.Object.Name);
        Press(ui, Key.Enter);
        Assert.Equal(["Close"], clicks);
    }

    [Fact]
    public void The_pads_d_pad_and_stick_walk_the_buttons_repeating_while_held_and_its_confirm_button_clicks()
    {
        var (ui, clicks) = Menu();
        // With no focus yet, the first push selects the first button instead of stepping past it.
        ui.Input.PadButtons.Add(GamepadButton.DPadDown);
        ui.Frame();
        ui.Input.PadButtons.Clear();
        ui.Frame();
        Assert.Equal("A1", ui.UI.KeyboardFocus!.Object.Name);

        // a stick pushed down and held: one step at once, more after the repeat delay
        ui.Input.LeftStick = new System.Numerics.Vector2(0, 1);
        ui.Frame();
        Assert.Equal("B1", ui.UI.KeyboardFocus!.Object.Name);
        // Five more frames fall inside the repeat delay, so a held stick must not have moved on
        // yet.
        for (int i = 0; i < 5; i++)
            ui.Frame();
        Assert.Equal("B1", ui.UI.KeyboardFocus!.Object.Name);
        for (int i = 0; i < 60; i++)
            ui.Frame();
        Assert.NotEqual("B1", ui.UI.KeyboardFocus!.Object.Name);
        ui.Input.LeftStick = default;
        ui.Frame();

        // How many repeats took place is not fixed by the test, so the name is read here and
        // compared with the click.
        var focused = ui.UI.KeyboardFocus!.Object.Name;
        ui.Input.PadButtons.Add(HotKeys.PadConfirm);
        ui.Frame();
        ui.Input.PadButtons.Clear();
        ui.Frame();
        Assert.Equal([focused], clicks);
    }

    [Fact]
    public void While_a_control_takes_the_keys_the_focus_stands_still()
    {
        var (ui, clicks) = Menu();
        Press(ui, Key.Tab);
        // Set once and expected to hold over all the frames of both key presses: Tab must not move
        // the focus and Enter must not click.
        ui.UI.KeysTaken = true;
        Press(ui, Key.Tab);
        Press(ui, Key.Enter);
        Assert.Equal("A1", ui.UI.KeyboardFocus!.Object.Name);
        Assert.Empty(clicks);
    }
}
