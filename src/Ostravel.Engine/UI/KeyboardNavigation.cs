namespace Ostravel.Engine.UI;

/// <summary>
/// Moves a keyboard focus over the buttons and text fields a pointer could reach (not covered by a panel or dialog drawn
/// over them): Tab, the arrows Down and
/// Right go to the next in reading order (top to bottom, then left to right), Shift+Tab, Up and Left to the
/// one before; Enter clicks the focused button. A gamepad's D-pad and left stick move it the same way (held,
/// they repeat), and its confirm button (<see cref="HotKeys.PadConfirm"/>) clicks. Enter on a text field gives it the keyboard; the
/// pad's confirm button gives it the on-screen keyboard (<see cref="OnScreenKeyboard"/>). The first of those keys focuses the first
/// control. Nothing happens while a text field has the keyboard. Runs in the UI's per-frame pass, after the pointers.
/// </summary>
internal sealed class KeyboardNavigation
{
    private readonly List<Behaviour> _candidates = [];
    private readonly List<(ScreenRect Rect, Behaviour Control)> _places = [];

    // seconds, real time: menus are used while the game is paused
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.15f;
    private int _padDirection;
    private double _padRepeatAt;
    private Button? _soon;
    private int _soonFrames;

    public Behaviour? Focused { get; private set; }

    public void Clear()
    {
        _soon = null;
        SetFocus(null);
    }

    /// <summary>Puts the focus on <paramref name="button"/> as soon as it can be reached (once the panel over it has gone from the layout), within half a second of frames.</summary>
    public void FocusSoon(Button button)
    {
        _soon = button;
        _soonFrames = 30;
    }

    public void Process(World world, IReadOnlyList<UINode> nodes, Func<System.Numerics.Vector2, Behaviour?> handlerAt)
    {
        Collect(nodes, handlerAt);
        if (_soon is not null)
        {
            if (_candidates.Contains(_soon))
            {
                SetFocus(_soon);
                _soon = null;
            }
            else if (--_soonFrames <= 0)
            {
                _soon = null;
            }
        }
        if (Focused is not null && !_candidates.Contains(Focused))
            SetFocus(null);
        var input = world.Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int move = 0;
        if (input.GetKeyDown(Key.Tab))
            move = shift ? -1 : 1;
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right))
            move = 1;
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left))
            move = -1;
        if (move == 0)
            move = PadMove(world);
        if (move != 0)
            _soon = null;
        if (move != 0 && _candidates.Count > 0)
        {
            int at = Focused is null ? (move > 0 ? -1 : 0) : _candidates.IndexOf(Focused);
            SetFocus(_candidates[(at + move + _candidates.Count) % _candidates.Count]);
        }
        bool pad = input.GetPadButtonDown(HotKeys.PadConfirm);
        if (Focused is Button button && (input.GetKeyDown(Key.Enter) || pad))
            button.Click();
        else if (Focused is InputField field && (input.GetKeyDown(Key.Enter) || pad))
        {
            var ui = UISystem.For(world);
            ui.Focus(field);
            if (pad)
                OnScreenKeyboard.Open(world, field);
        }
    }

    // -1, 0 or 1 from the D-pad or the left stick: at once when pushed, then again while held.
    private int PadMove(World world)
    {
        var input = world.Input;
        int direction =
            input.GetPadButton(GamepadButton.DPadDown) || input.GetPadButton(GamepadButton.DPadRight)
            || input.GetPadButton(GamepadButton.LeftStickDown) || input.GetPadButton(GamepadButton.LeftStickRight) ? 1
            : input.GetPadButton(GamepadButton.DPadUp) || input.GetPadButton(GamepadButton.DPadLeft)
            || input.GetPadButton(GamepadButton.LeftStickUp) || input.GetPadButton(GamepadButton.LeftStickLeft) ? -1
            : 0;
        double now = world.Clock.UnscaledTime;
        if (direction != _padDirection)
        {
            _padDirection = direction;
            _padRepeatAt = now + RepeatDelay;
            return direction;
        }
        if (direction == 0 || now < _padRepeatAt)
            return 0;
        _padRepeatAt = now + RepeatInterval;
        return direction;
    }

    private void Collect(IReadOnlyList<UINode> nodes, Func<System.Numerics.Vector2, Behaviour?> handlerAt)
    {
        _candidates.Clear();
        var places = _places;
        places.Clear();
        for (int i = 0; i < nodes.Count; i++)
        {
            var o = nodes[i].Object;
            Behaviour? control = o.GetBehaviour<Button>() is { interactable: true } b ? b : o.GetBehaviour<InputField>();
            if (control is not null && handlerAt(nodes[i].Rect.Center) == control)
                _places.Add((nodes[i].Rect, control));
        }
        _places.Sort(ReadingOrder.Instance);
        foreach (var (_, b) in _places)
        {
            if (!_candidates.Contains(b))
                _candidates.Add(b);
        }
        places.Clear();
    }

    private void SetFocus(Behaviour? control)
    {
        Mark(Focused, false);
        Focused = control;
        Mark(control, true);
    }

    private static void Mark(Behaviour? control, bool focused)
    {
        if (control is Button b)
            b.IsKeyboardFocused = focused;
        else if (control is InputField f)
            f.IsKeyboardFocused = focused;
    }

    // Rows a few pixels apart count as one row.
    private sealed class ReadingOrder : IComparer<(ScreenRect Rect, Behaviour Control)>
    {
        public static readonly ReadingOrder Instance = new();

        public int Compare((ScreenRect Rect, Behaviour Control) a, (ScreenRect Rect, Behaviour Control) b) =>
            MathF.Abs(a.Rect.Center.Y - b.Rect.Center.Y) > 8
                ? a.Rect.Center.Y.CompareTo(b.Rect.Center.Y)
                : a.Rect.Center.X.CompareTo(b.Rect.Center.X);
    }
}
