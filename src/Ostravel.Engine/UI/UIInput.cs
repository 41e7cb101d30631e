/*
 * Two entry points do the work. ProcessPointers hit-tests the mouse and touches against the layout
 * and sends each through Press, Move and Release, with a Capture per pointer remembering which
 * control the press began on. ProcessKeys edits whichever field has the focus, which Press may
 * have given or taken away. Typing arrives either as an ordered list of events, replayed one by
 * one, or as characters plus key states, where Repeats times the held keys; both routes end in
 * Edit. The layout must be made before either runs, as hits and caret places are read from it.
 */
using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// Turns the frame's pointers and keys into what the UI does with them: hover, presses held by the control
/// they began on, clicks on release, dragging and scrolling, on-screen controls, and typing into the
/// focused field, from the layout this frame's input phase made.
/// </summary>
internal sealed class UIInput(UISystem ui, UILayout layout, World world)
{
    /// <summary>
    /// The mouse shares the captures dictionary with the touches, so this must be an id that no
    /// touch has.
    /// </summary>
    private const int MousePointer = -1;
    private const float KeyRepeatDelay = 0.45f;
    private const float KeyRepeatInterval = 0.04f;
    private const float WheelStep = 48f;

    private readonly UILayout _layout = layout;
    private readonly Dictionary<int, Capture> _captures = [];
    private readonly List<int> _released = [];
    private Button? _hovered;
    /// <summary>
    /// Only the editing key pressed last repeats: pressing Right while Left is held stops Left, and
    /// it does not resume when Right is let go.
    /// </summary>
    private Key _repeatKey;
    private double _repeatNext;
    private readonly System.Text.StringBuilder _run = new();

    private sealed class Capture
    {
        public Behaviour? Handler;
        /// <summary>
        /// True for a hit on any UI object, even one with no handler, so a press on a plain
        /// background still keeps the pointer from the game.
        /// </summary>
        public bool OnUI;
        public Vector2 Last;
        /// <summary>
        /// Once set it stays set until the press ends, so unlocking the cursor halfway does not
        /// make the pointer jump.
        /// </summary>
        public bool SawCursorLock;
    }

    public void ProcessPointers()
    {
        var input = world.Input;
        var mouse = input.MousePosition;
        // A locked cursor has no place on the screen (the window moves it to its centre on locking
        // and unlocking), so a mouse press that saw a lock stays where it was last seen unlocked:
        // a game that locks the cursor while the button is held does not take the click away.
        if (_captures.TryGetValue(MousePointer, out var held) && (held.SawCursorLock |= input.CursorLocked))
            mouse = held.Last;

        var hoverHit = _layout.HitTest(mouse);
        ui.HoveredControl = UILayout.HandlerFor(hoverHit);
        var hovered = ui.HoveredControl as Button;
        // Acts only on a change, so HoveredSince keeps the time the pointer arrived instead of
        // restarting each frame.
        if (hovered != _hovered)
        {
            if (_hovered is not null)
                _hovered.IsHovered = false;
            if (hovered is not null)
                hovered.IsHovered = true;
            _hovered = hovered;
            ui.HoveredSince = hovered is null ? null : world.Clock.UnscaledTime;
        }
        ui.PointerOverUI = hoverHit is not null || AnyCaptureOnUI();

        if (input.Scroll != 0 && FindList(hoverHit) is { } wheelList)
            wheelList.scrollPosition -= input.Scroll * WheelStep;

        if (input.GetMouseButtonDown(MouseButton.Left))
            Press(MousePointer, mouse);
        else if (input.GetMouseButton(MouseButton.Left))
            Move(MousePointer, mouse);
        // Tested apart from the press above, so a button that goes down and up within one frame
        // still gets both Press and Release, and so its click.
        if (input.GetMouseButtonUp(MouseButton.Left))
            Release(MousePointer, mouse);

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.Id, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // A touch first seen after its beginning has no capture yet, so it is treated
                    // as a press here; otherwise Move would ignore it.
                    if (!_captures.ContainsKey(touch.Id))
                        Press(touch.Id, touch.Position);
                    else
                        Move(touch.Id, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Release(touch.Id, touch.Position);
                    break;
            }
        }

        // A capture whose finger vanished without an end (the window lost it) is let go.
        _released.Clear();
        // Ids are gathered first and released afterwards, because Release removes entries from the
        // dictionary being walked.
        foreach (var id in _captures.Keys)
        {
            // The mouse's release frame is spared, as Release has already dealt with it above.
            if (id == MousePointer ? !input.GetMouseButton(MouseButton.Left) && !input.GetMouseButtonUp(MouseButton.Left) : !HasTouch(id))
                _released.Add(id);
        }
        foreach (var id in _released)
            Release(id, _captures[id].Last);
        // Presses made this frame had no capture when the flag was first set. It is only raised
        // here, never lowered, so a press that has just ended still counts as the UI's for this
        // frame.
        if (AnyCaptureOnUI())
            ui.PointerOverUI = true;
    }

    // A press held since it began on the UI keeps the pointer the UI's, wherever it moves; a press that began
    // over the world (to turn the camera or an inspected thing) is the game's.
    private bool AnyCaptureOnUI()
    {
        foreach (var capture in _captures.Values)
        {
            if (capture.OnUI)
                return true;
        }
        return false;
    }

    private bool HasTouch(int id)
    {
        var touches = world.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
                return true;
        }
        return false;
    }

    private static VerticalList? FindList(SceneObject? hit)
    {
        // Climbs from the object hit towards the root, so the wheel over a row scrolls the
        // innermost list around it.
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<VerticalList>() is { } list)
                return list;
        }
        return null;
    }

    private void Press(int id, Vector2 p)
    {
        var hit = _layout.HitTest(p);
        var handler = UILayout.HandlerFor(hit);
        // Replaces any capture left under the same id, and is stored even when nothing was hit, so
        // a press begun over the world stays the game's when it later moves onto the UI.
        _captures[id] = new Capture { Handler = handler, OnUI = hit is not null, Last = p };
        // A key of the on-screen keyboard types into the field; anything else takes the focus away.
        if (ui.Focused is not null && handler != ui.Focused && !OnScreenKeyboard.IsKey(handler))
            ui.Unfocus(ui.Focused);
        switch (handler)
        {
            case Button b:
                b.IsPressed = true;
                break;
            case InputField f:
                ui.Focus(f);
                f.MoveCaret(CaretAt(f, p), false);
                break;
            case VirtualJoystick j when _layout.NodeOf(j.Object) is { } n:
                j.Drag(p, n.Rect);
                break;
            case OnScreenButton s:
                s.Press();
                break;
        }
    }

    private void Move(int id, Vector2 p)
    {
        if (!_captures.TryGetValue(id, out var c))
            return;
        var last = c.Last;
        c.Last = p;
        switch (c.Handler)
        {
            case Button b:
                // Sliding off the button lifts it and sliding back presses it again; the capture
                // stays with the button throughout.
                b.IsPressed = UILayout.HandlerFor(_layout.HitTest(p)) == b;
                break;
            // A still pointer is skipped, so holding the button down does not keep resetting the
            // caret or selection.
            case InputField f when f.IsFocused && p != last:
                f.MoveCaret(CaretAt(f, p), true);
                break;
            case VirtualJoystick j when _layout.NodeOf(j.Object) is { } n:
                j.Drag(p, n.Rect);
                break;
            case VerticalList list when _layout.NodeOf(list.Object) is { } n:
                // The movement is in window pixels and the scroll position in reference pixels,
                // hence the division: 30 pixels at scale 1.5 scroll by 20. Dragging down lowers
                // the position, so the rows follow the finger.
                list.scrollPosition -= (p.Y - last.Y) / n.Scale;
                break;
        }
    }

    private void Release(int id, Vector2 p)
    {
        // The capture is removed before the control is told, so a second Release for the same id
        // does nothing and a button cannot be clicked twice by one press.
        if (!_captures.Remove(id, out var c))
            return;
        switch (c.Handler)
        {
            case Button b:
                b.IsPressed = false;
                // A click needs the release to land on the button that took the press, and that
                // button to be still active.
                if (b.Object.ActiveInHierarchy && UILayout.HandlerFor(_layout.HitTest(p)) == b)
                    b.Click();
                break;
            case VirtualJoystick j:
                j.Release();
                break;
            case OnScreenButton s:
                s.Release();
                break;
        }
    }

    private int CaretAt(InputField f, Vector2 p)
    {
        if (_layout.NodeOf(f.Object) is not { } n)
            return f.CaretIndex;
        var t = f.text ?? "";
        float size = f.PixelSize(n.Scale, ui.TextScale, n.Rect.Height);
        // Turns the pointer's place into a distance from the start of the text, adding back what
        // the field has scrolled out of view.
        float x = p.X - (n.Rect.X + f.padding * n.Scale) + f.ScrollPixels;
        float previous = 0;
        for (int i = 1; i <= t.Length; i++)
        {
            float w = ui.Text.Measure(t.AsSpan(0, i), size, false);
            // The caret goes to the nearer side of a letter. With prefixes 10 and 20 pixels wide,
            // x = 14 is past the first middle, 5, but before the second, 15, so the caret lands at
            // 1.
            if (x < (previous + w) / 2)
                return i - 1;
            previous = w;
        }
        return t.Length;
    }

    public void ProcessKeys()
    {
        var f = ui.Focused;
        if (f is null)
            return;
        if (!f.Object.ActiveInHierarchy)
        {
            ui.Unfocus(f);
            return;
        }
        var input = world.Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

        if (input.ReportsTyping)
        {
            // When Enter or Escape has dropped the focus, the paste and the shortcuts below are
            // skipped too, as they would act on a field no longer being edited.
            if (!Replay(f, input.Typing, shift))
                return;
        }
        else if (input.Typed.Count > 0)
        {
            Span<char> typed = stackalloc char[input.Typed.Count];
            int n = 0;
            foreach (var ch in input.Typed)
            {
                if (IsText(ch))
                    typed[n++] = ch;
            }
            if (n > 0)
                f.Insert(new string(typed[..n]));
        }
        // Pasted text becomes a single line: "a\r\nb" turns into "a b", with one space because the
        // carriage return is removed first.
        if (input.Pasted is { Length: > 0 } pasted)
            f.Insert(pasted.Replace("\r", "").Replace('\n', ' ').Replace('\t', ' '));

        if (ctrl && input.GetKeyDown(Key.A))
            f.SelectAll();
        if (ctrl && (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X)) && f.SelectionLength > 0)
        {
            ui.CopyToClipboard?.Invoke(f.SelectedText);
            // Cutting inserts nothing in place of the selection, and must follow the copy, which
            // still needs the selected text.
            if (input.GetKeyDown(Key.X))
                f.Insert("");
        }
        // Replay has already applied this frame's editing keys, so going on would apply them
        // twice.
        if (input.ReportsTyping)
            return;

        if (Repeats(Key.Backspace))
            Edit(f, Key.Backspace, shift);
        if (Repeats(Key.Delete))
            Edit(f, Key.Delete, shift);
        if (Repeats(Key.Left))
            Edit(f, Key.Left, shift);
        if (Repeats(Key.Right))
            Edit(f, Key.Right, shift);
        if (input.GetKeyDown(Key.Home))
            Edit(f, Key.Home, shift);
        if (input.GetKeyDown(Key.End))
            Edit(f, Key.End, shift);

        if (input.GetKeyDown(Key.Enter))
            Edit(f, Key.Enter, shift);
        else if (input.GetKeyDown(Key.Escape))
            Edit(f, Key.Escape, shift);
    }

    private static bool IsText(char c) => c >= ' ' && c != '\u007f';

    // Every character and key of the frame in the keyboard's order, each press and repeat once: typing
    // between two frames, however fast, comes out as typed. False once the field has let go of the focus.
    private bool Replay(InputField f, IReadOnlyList<TypingEvent> typing, bool shift)
    {
        var run = _run.Clear();
        foreach (var e in typing)
        {
            if (e.IsCharacter)
            {
                if (IsText(e.Character))
                    run.Append(e.Character);
                continue;
            }
            // Home, End, Enter and Escape act only on the first press; the repeats of a held one
            // are passed over, while Backspace, Delete and the arrows act on each repeat.
            if (!IsEditingKey(e.Key) || (e.Repeat && e.Key is Key.Home or Key.End or Key.Enter or Key.Escape))
                continue;
            // Characters gathered so far go in before the key acts, which keeps the order: "ab",
            // Backspace, "c" leaves "ac", not "ab".
            if (run.Length > 0)
            {
                f.Insert(run.ToString());
                run.Clear();
            }
            if (!Edit(f, e.Key, shift))
                return false;
        }
        if (run.Length > 0)
            f.Insert(run.ToString());
        return true;
    }

    private static bool IsEditingKey(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Home or Key.End or Key.Enter or Key.Escape;

    // False when the key let go of the focus.
    private bool Edit(InputField f, Key key, bool shift)
    {
        switch (key)
        {
            case Key.Backspace:
                f.DeleteBackward();
                break;
            case Key.Delete:
                f.DeleteForward();
                break;
            case Key.Left:
                // Without shift, a selection collapses to its near end instead of the caret
                // stepping by one. At the start of the text this passes -1, leaving the range to
                // MoveCaret.
                f.MoveCaret(!shift && f.SelectionLength > 0 ? f.SelectionStart : f.CaretIndex - 1, shift);
                break;
            case Key.Right:
                f.MoveCaret(!shift && f.SelectionLength > 0 ? f.SelectionStart + f.SelectionLength : f.CaretIndex + 1, shift);
                break;
            case Key.Home:
                f.MoveCaret(0, shift);
                break;
            case Key.End:
                f.MoveCaret((f.text ?? "").Length, shift);
                break;
            case Key.Enter:
                // The focus goes before Submit runs, so a handler that focuses a field, even this
                // one, has its choice kept.
                ui.Unfocus(f);
                f.Submit();
                return false;
            case Key.Escape:
                ui.Unfocus(f);
                return false;
        }
        return true;
    }

    // Held editing keys act at once, then again after a pause, then steadily, as a keyboard repeats.
    private bool Repeats(Key key)
    {
        var input = world.Input;
        double now = world.Clock.Time;
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatNext = now + KeyRepeatDelay;
            return true;
        }
        if (_repeatKey != key || !input.GetKey(key))
            return false;
        if (now < _repeatNext)
            return false;
        // Counted from now, not from the missed moment, so a slow frame gives one repeat and no
        // burst. A key pressed at 10.00 acts again at 10.45, then about every 0.04 seconds.
        _repeatNext = now + KeyRepeatInterval;
        return true;
    }
}
