/*
 * Checks how mouse, touch and key input becomes clicks, focus, text edits and held game keys. The
 * helpers ButtonThatTogglesAPanel and Field lay out small scenes at known pixel positions, which
 * the literal coordinates in the tests depend on. A test changes the fixture's input state, runs
 * frames so the UI sees the change, then reads the controls, the panel or the Recorder's calls.
 * Changes made between two frames are seen together, so a press and its release must have a frame
 * between them.
 */
using System.Numerics;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public sealed class PointerAndKeyTests
{
    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 160, the panel x 400 to 600 and y 300 to 500.
    /// Toggle records nothing, so its effect is read from the panel's active state, while a click
    /// adds one "Hit" to the calls.
    /// </summary>
    private static (UIFixture F, Button Button, SceneObject Panel, Recorder Recorder) ButtonThatTogglesAPanel()
    {
        var f = new UIFixture();
        var recorder = f.CanvasObject.AddBehaviour<Recorder>();
        var panel = f.AddAt("Panel", 400, 300, 200, 200);
        panel.AddBehaviour<Panel>();
        var buttonObject = f.AddAt("Button", 100, 100, 200, 60);
        buttonObject.AddBehaviour<Panel>();
        var button = buttonObject.AddBehaviour<Button>();
        button.onClick.Add(new OperationBinding { target = f.CanvasObject, behaviour = nameof(Recorder), operation = nameof(Recorder.Toggle), argument = panel });
        button.onClick.Add(new OperationBinding { target = f.CanvasObject, behaviour = nameof(Recorder), operation = nameof(Recorder.Hit) });
        var caption = f.World.CreateObject("Caption", buttonObject);
        caption.AddBehaviour<Label>().text = "Toggle";
        // Without this frame nothing is laid out yet and a pointer would have no button to meet.
        f.Frame();
        return (f, button, panel, recorder);
    }

    [Fact]
    public void A_click_on_a_button_calls_its_bindings_in_order_and_switches_the_panel()
    {
        var (f, _, panel, recorder) = ButtonThatTogglesAPanel();
        f.Click(new Vector2(150, 130));
        Assert.False(panel.ActiveSelf);
        Assert.Equal(["Hit"], recorder.Calls);
        // Toggle flips the state, so a second click brings the panel back.
        f.Click(new Vector2(150, 130));
        Assert.True(panel.ActiveSelf);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Press_on_the_button_and_release_elsewhere_is_no_click_and_hover_and_press_show_in_its_state()
    {
        var (f, button, panel, recorder) = ButtonThatTogglesAPanel();
        // A frame with the mouse over the button but not down separates the hover state from the
        // press state.
        f.Input.Mouse = new Vector2(150, 130);
        f.Frame();
        Assert.True(button.IsHovered);
        Assert.Equal(button.hoverColor, button.CurrentTint);
        f.Input.LeftButton = true;
        f.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, button.CurrentTint);
        // At x = 700 the pointer is past the button's right edge at 300. The press is dropped
        // while the mouse is still down, so the release has nothing to click.
        f.Input.Mouse = new Vector2(700, 100);
        f.Frame();
        Assert.False(button.IsPressed);
        f.Input.LeftButton = false;
        f.Frame();
        Assert.True(panel.ActiveSelf);
        Assert.Empty(recorder.Calls);
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void A_held_press_is_the_UIs_only_when_it_began_on_the_UI()
    {
        var (f, _, _, _) = ButtonThatTogglesAPanel();
        // Begun over the world, the press stays the game's while held, even when it passes over the button.
        f.Input.Mouse = new Vector2(700, 500);
        f.Input.LeftButton = true;
        f.Frame();
        Assert.False(f.UI.PointerOverUI);
        // The second held frame shows that the answer does not change once the press is no longer
        // new; the mouse is still at (700, 500).
        f.Frame();
        Assert.False(f.UI.PointerOverUI);
        f.Input.LeftButton = false;
        // The release needs a frame of its own, or the press below would look like the old one
        // continued.
        f.Frame();

        // Begun on the button, it stays the UI's when dragged off over the world.
        f.Input.Mouse = new Vector2(150, 130);
        f.Input.LeftButton = true;
        f.Frame();
        f.Input.Mouse = new Vector2(700, 500);
        f.Frame();
        Assert.True(f.UI.PointerOverUI);
        // The frame of the release still belongs to the UI; the next one is the game's again.
        f.Input.LeftButton = false;
        f.Frame();
        f.Frame();
        Assert.False(f.UI.PointerOverUI);
    }

    // The game locks the cursor while the mouse button is held (to turn an object); the window then
    // puts the pointer at its centre, away from the button pressed.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_that_the_game_turns_into_a_cursor_lock_still_clicks_where_it_was_pressed(bool unlockBeforeRelease)
    {
        var (f, button, panel, recorder) = ButtonThatTogglesAPanel();
        f.Input.Mouse = new Vector2(150, 130);
        f.Frame();
        f.Input.LeftButton = true;
        f.Frame();
        // The lock comes after the frame of the press, so the button already holds the press when
        // the pointer jumps to the centre of the 1280 by 720 window.
        f.World.Input.CursorLocked = true;
        f.Input.Mouse = new Vector2(640, 360);
        f.Frame();
        // Without the lock, a pointer this far from the button would end the press, as in the test
        // of a release elsewhere.
        Assert.True(button.IsPressed);
        // In one case the release is seen with the cursor free again, in the other while it is
        // still locked; both must click.
        if (unlockBeforeRelease)
            f.World.Input.CursorLocked = false;
        f.Input.LeftButton = false;
        f.Frame();
        f.World.Input.CursorLocked = false;
        Assert.False(panel.ActiveSelf);
        Assert.Equal(["Hit"], recorder.Calls);

        // With the lock gone the real pointer position counts again, and (640, 360) is off the
        // button.
        f.Frame();
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void What_is_drawn_on_top_takes_the_click_and_labels_let_it_through()
    {
        var (f, _, _, recorder) = ButtonThatTogglesAPanel();
        // the caption label covers the button, yet the click reaches the button under it
        f.Click(new Vector2(120, 110));
        Assert.Single(recorder.Calls);

        // The cover is added to the same canvas after the button and fills the window, so it lies
        // on top and takes the click even though it has no binding.
        var cover = f.AddAt("Cover", 0, 0, 1280, 720);
        cover.AddBehaviour<Panel>();
        f.Frame();
        f.Click(new Vector2(150, 130));
        Assert.Single(recorder.Calls);
        Assert.Equal(cover, f.UI.HitTest(new Vector2(150, 130)));

        // No separate frame is needed here, because Click runs one with the mouse in place before
        // it presses.
        cover.SetActive(false);
        f.Click(new Vector2(150, 130));
        Assert.Equal(2, recorder.Calls.Count);
    }

    [Fact]
    public void A_touch_taps_a_button_like_the_mouse()
    {
        var (f, _, panel, _) = ButtonThatTogglesAPanel();
        f.Input.Touches.Add(new Touch(3, new Vector2(150, 130), TouchPhase.Began));
        f.Frame();
        f.Input.Touches.Clear();
        // The id stays 3, which makes this the end of the same touch. It has moved by (2, 1)
        // pixels and still counts as a tap.
        f.Input.Touches.Add(new Touch(3, new Vector2(152, 131), TouchPhase.Ended));
        f.Frame();
        f.Input.Touches.Clear();
        f.Frame();
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The field is 400 px wide with 10 px of padding, so its text starts at x = 110 and has 380 px
    /// of room. The caret and scroll tests take their numbers from this.
    /// </summary>
    private static (UIFixture F, InputField Field, SceneObject FieldObject) Field(string text = "")
    {
        var f = new UIFixture();
        var o = f.AddAt("Field", 100, 100, 400, 50);
        o.AddBehaviour<Panel>();
        var field = o.AddBehaviour<InputField>();
        field.text = text;
        field.fontSize = 20; // 10 px a character with the approximate measurer
        field.padding = 10;
        f.Frame();
        return (f, field, o);
    }

    /// <summary>
    /// All the keys go down in one frame, which makes combinations such as control and A possible.
    /// Clear also lifts keys the test added itself.
    /// </summary>
    private static void Press(UIFixture f, params Key[] keys)
    {
        foreach (var k in keys)
            f.Input.Keys.Add(k);
        f.Frame();
        f.Input.Keys.Clear();
        f.Frame();
    }

    [Fact]
    public void Typing_into_a_focused_field_inserts_at_the_caret_and_backspace_and_delete_remove()
    {
        var (f, field, _) = Field();
        f.Input.Typed = "abc";
        f.Frame();
        Assert.Equal("", field.text); // not focused yet
        f.Click(new Vector2(300, 125));
        Assert.True(field.IsFocused);
        // Typed text counts for one frame; the later frames do not enter it again.
        f.Input.Typed = "Halo";
        f.Frame();
        Assert.Equal("Halo", field.text);
        Assert.Equal(4, field.CaretIndex);
        Press(f, Key.Backspace);
        Assert.Equal("Hal", field.text);
        // Home puts the caret before the "H", so Delete removes that letter and not the last one.
        Press(f, Key.Home);
        Press(f, Key.Delete);
        Assert.Equal("al", field.text);
        // The caret is still at the start, so "K" goes in front; the control character is dropped.
        f.Input.Typed = "K\u0001";
        f.Frame();
        Assert.Equal("Kal", field.text);
    }

    /// <summary>
    /// Characters without a case become typed text, control characters included. The "&gt;" of the
    /// "^&gt;" script is therefore entered as itself.
    /// </summary>
    private static List<TypingEvent> Keystrokes(string script)
    {
        // "<" is a backspace, "{" one repeated by holding it, "[" and "]" the arrows, "^" Home, "$" Enter.
        return script.Select(c => c switch
        {
            '<' => TypingEvent.Pressed(Key.Backspace),
            '{' => TypingEvent.Pressed(Key.Backspace, repeat: true),
            '[' => TypingEvent.Pressed(Key.Left),
            ']' => TypingEvent.Pressed(Key.Right),
            '^' => TypingEvent.Pressed(Key.Home),
            '$' => TypingEvent.Pressed(Key.Enter),
            _ => TypingEvent.Typed(c),
        }).ToList();
    }

    // Everything of one frame at once, as a fast typist or a slow frame gives it.
    [Theory]
    [InlineData("Budi", "", "Budi")]
    [InlineData("abc<<<<<<xy", "", "xy")]
    [InlineData("abc<{{d", "", "d")]
    [InlineData("abc[[X]]Y", "", "aXbcY")]
    [InlineData("^>", "Budi", ">Budi")]
    [InlineData("ab$cd", "", "ab")]
    [InlineData("a\u0001b", "", "ab")]
    public void Typing_of_one_frame_is_replayed_in_the_keyboards_order(string script, string before, string after)
    {
        var (f, field, _) = Field(before);
        // The click lands right of the text and puts the caret at its end. In "abc[[X]]Y" two
        // steps left go from 3 to 1, X makes "aXbc" with the caret at 2, and two steps right reach
        // the end for Y.
        f.Click(new Vector2(480, 125));
        f.Input.ReportsTyping = true;
        f.Input.Typing.AddRange(Keystrokes(script));
        f.Frame();

        Assert.Equal(after, field.text);
        // Enter lets go of the field in the middle of the frame, so the "cd" after it in "ab$cd"
        // is lost.
        Assert.Equal(!script.Contains('$'), field.IsFocused);
    }

    [Fact]
    public void With_the_keyboards_own_repeats_a_held_key_acts_only_when_it_repeats()
    {
        var (f, field, _) = Field("abcdef");
        f.Click(new Vector2(480, 125));
        f.Input.ReportsTyping = true;
        f.Input.Keys.Add(Key.Backspace);
        f.Input.Typing.Add(TypingEvent.Pressed(Key.Backspace));
        f.Frame();
        // Backspace stays in Keys for a full second of frames, yet only the single press event has
        // removed a letter.
        for (int i = 0; i < 60; i++)
            f.Frame();
        Assert.Equal("abcde", field.text);
        f.Input.Typing.Add(TypingEvent.Pressed(Key.Backspace, repeat: true));
        f.Frame();
        Assert.Equal("abcd", field.text);
    }

    [Fact]
    public void A_click_places_the_caret_between_the_letters_it_lands_on()
    {
        var (f, field, _) = Field("abcdef");
        // text starts at x = 110; each letter is 10 px wide
        f.Click(new Vector2(110 + 32, 125));
        Assert.Equal(3, field.CaretIndex);
        f.Click(new Vector2(110 + 36, 125));
        Assert.Equal(4, field.CaretIndex);
        f.Click(new Vector2(480, 125));
        Assert.Equal(6, field.CaretIndex);
    }

    [Fact]
    public void Shift_arrows_select_and_typing_or_paste_replace_the_selection_within_the_limit()
    {
        var (f, field, _) = Field("hello world");
        field.characterLimit = 14;
        f.Click(new Vector2(480, 125));
        f.Input.Keys.Add(Key.LeftShift);
        Press(f, Key.LeftShift, Key.Left);
        // Press has lifted shift, so it goes down again; the selection of "d" survives that and
        // grows to "ld".
        f.Input.Keys.Add(Key.LeftShift);
        Press(f, Key.LeftShift, Key.Left);
        Assert.Equal("ld", field.SelectedText);
        // Replacing "ld" leaves 9 characters and room for 5 under the limit of 14. The line break
        // becomes one space, so "d peo" is what fits.
        f.Input.Paste = "d\r\npeople";
        f.Frame();
        Assert.Equal("hello word peo", field.text);
        Assert.Equal(14, field.text.Length);

        Press(f, Key.LeftControl, Key.A);
        Assert.Equal(field.text, field.SelectedText);
        f.Input.Typed = "x";
        f.Frame();
        Assert.Equal("x", field.text);
    }

    [Fact]
    public void Enter_submits_and_lets_go_while_escape_and_a_click_elsewhere_only_let_go()
    {
        var (f, field, fieldObject) = Field();
        var recorder = f.CanvasObject.AddBehaviour<Recorder>();
        field.onSubmit.Add(new OperationBinding { target = f.CanvasObject, behaviour = nameof(Recorder), operation = nameof(Recorder.Hit) });
        f.Click(new Vector2(300, 125));
        Press(f, Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["Hit"], recorder.Calls);

        f.Click(new Vector2(300, 125));
        Press(f, Key.Escape);
        Assert.False(field.IsFocused);

        f.Click(new Vector2(300, 125));
        f.Click(new Vector2(900, 600));
        Assert.False(field.IsFocused);
        // Still the one call from Enter, so neither Escape nor the click elsewhere submitted.
        Assert.Single(recorder.Calls);

        f.Click(new Vector2(300, 125));
        // Switching off the object of a focused field must also free the focus, or typing would go
        // on to a field nobody sees.
        fieldObject.SetActive(false);
        f.Frame();
        Assert.Null(f.UI.Focused);
    }

    [Fact]
    public void A_long_text_scrolls_so_the_caret_stays_inside_the_field()
    {
        var (f, field, _) = Field();
        f.Click(new Vector2(300, 125));
        f.Input.Typed = new string('a', 60); // 600 px in a 380 px wide inside
        f.Frame();
        f.Frame();
        // The text is shifted by just as much as it overflows, which leaves the caret at the right
        // edge.
        Assert.Equal(600 - 380, field.ScrollPixels, 3);
        Press(f, Key.Home);
        Assert.Equal(0, field.ScrollPixels, 3);
    }

    [Fact]
    public void The_joystick_holds_the_keys_of_its_direction_until_the_finger_lifts()
    {
        var f = new UIFixture(RuntimePlatform.Android);
        var stickObject = f.AddAt("Stick", 100, 400, 200, 200);
        var stick = stickObject.AddBehaviour<VirtualJoystick>();
        f.Frame();
        var centre = new Vector2(200, 500);
        // A finger at the exact centre gives no direction, so no key may be held yet.
        f.Input.Touches.Add(new Touch(1, centre, TouchPhase.Began));
        f.Frame();
        Assert.False(f.World.Input.GetKey(Key.W));
        // Screen y grows downwards, so (80, -80) is up and to the right: W and E. The offset is
        // about 113 px long while the base reaches 100 px from its centre, hence the limit on the
        // knob's length.
        f.Input.Touches[0] = new Touch(1, centre + new Vector2(80, -80), TouchPhase.Moved);
        f.Frame();
        f.Frame();
        Assert.True(f.World.Input.GetKey(Key.W));
        Assert.True(f.World.Input.GetKey(Key.E));
        Assert.False(f.World.Input.GetKey(Key.S));
        Assert.False(f.World.Input.GetKey(Key.Q));
        Assert.True(stick.Knob.Length() <= 1.0001f);
        Assert.True(f.UI.PointerOverUI);

        // dragged outside the base, the knob stays at its rim and the keys stay held
        f.Input.Touches[0] = new Touch(1, centre + new Vector2(0, 400), TouchPhase.Moved);
        f.Frame();
        f.Frame();
        Assert.True(f.World.Input.GetKey(Key.S));
        Assert.Equal(1f, stick.Knob.Length(), 3);

        // The finger's end must free the keys and bring the knob back to the middle; a key left
        // held would keep acting in the game.
        f.Input.Touches[0] = new Touch(1, centre, TouchPhase.Ended);
        f.Frame();
        f.Input.Touches.Clear();
        f.Frame();
        f.Frame();
        Assert.False(f.World.Input.GetKey(Key.S));
        Assert.Equal(Vector2.Zero, stick.Knob);
    }

    [Fact]
    public void An_on_screen_button_holds_its_key_and_calls_its_bindings_on_press()
    {
        var f = new UIFixture(RuntimePlatform.Android);
        var recorder = f.CanvasObject.AddBehaviour<Recorder>();
        var fireObject = f.AddAt("Fire", 1100, 550, 120, 120);
        var fire = fireObject.AddBehaviour<OnScreenButton>();
        // The game asks for "Fire1" and gets it through this key, so the button has to hold the
        // key itself and not only call its binding.
        fire.key = Key.LeftControl;
        fire.onPress.Add(new OperationBinding { target = f.CanvasObject, behaviour = nameof(Recorder), operation = nameof(Recorder.Say), argument = "fire" });
        f.Frame();
        f.Input.Touches.Add(new Touch(7, new Vector2(1160, 610), TouchPhase.Began));
        f.Frame();
        // The touch goes on for a second frame: the key stays held, but the binding is not called
        // again.
        f.Input.Touches[0] = new Touch(7, new Vector2(1160, 610), TouchPhase.Stationary);
        f.Frame();
        Assert.True(f.World.Input.GetButton("Fire1"));
        Assert.Equal(["fire"], recorder.Calls);
        // The touch disappears without an Ended phase, and that alone must release the key.
        f.Input.Touches.Clear();
        f.Frame();
        f.Frame();
        Assert.False(f.World.Input.GetButton("Fire1"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    public void On_screen_controls_show_only_on_phones(RuntimePlatform platform, bool shown)
    {
        var f = new UIFixture(platform);
        var controls = f.World.CreateObject("TouchControls", f.CanvasObject);
        controls.AddBehaviour<OnScreenControls>();
        // The stick is a child of the controls object, so hiding the parent also keeps the stick
        // out of the layout, where it has no node.
        var stick = f.AddAt("Stick", 0, 0, 100, 100, controls);
        stick.AddBehaviour<VirtualJoystick>();
        f.Frame();
        Assert.Equal(shown, controls.ActiveInHierarchy);
        Assert.Equal(shown, f.UI.NodeOf(stick) is not null);
    }
}
