namespace Ostravel.Engine.UI;

/// <summary>
/// Moves a keyboard focus over the buttons a pointer could reach (not covered by a panel or dialog drawn
/// over them): Tab, the arrows Down and
/// Right go to the next in reading order (top to bottom, then left to right), Shift+Tab, Up and Left to the
/// one before; Enter clicks the focused button. A gamepad's D-pad and left stick move it the same way (held,
/// they repeat), and its confirm button (<see cref="HotKeys.PadConfirm"/>) clicks. The first of those keys focuses the first button. Nothing
/// happens while a text field has the keyboard. Runs in the UI's per-frame pass, after the pointers.
/// </summary>
internal sealed class KeyboardNavigation
{
    private readonly List<Button> _candidates = [];
    private readonly List<(ScreenRect Rect, Button Button)> _places = [];

    // seconds, real time: menus are used while the game is paused
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.15f;
    private int _padDirection;
    private double _padRepeatAt;

    public Button? Focused { get; private set; }

    public void Process(World world, IReadOnlyList<UINode> nodes, Func<System.Numerics.Vector2, Behaviour?> handlerAt)
    {
        Collect(nodes, handlerAt);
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
        if (move != 0 && _candidates.Count > 0)
        {
            int at = Focused is null ? (move > 0 ? -1 : 0) : _candidates.IndexOf(Focused);
            SetFocus(_candidates[(at + move + _candidates.Count) % _candidates.Count]);
        }
        if (Focused is not null && (input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(HotKeys.PadConfirm)))
            Focused.Click();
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
            if (nodes[i].Object.GetBehaviour<Button>() is { interactable: true } b && handlerAt(nodes[i].Rect.Center) == b)
                _places.Add((nodes[i].Rect, b));
        }
        _places.Sort(ReadingOrder.Instance);
        foreach (var (_, b) in _places)
        {
            if (!_candidates.Contains(b))
                _candidates.Add(b);
        }
        places.Clear();
    }

    private void SetFocus(Button? button)
    {
        if (Focused is not null)
            Focused.IsKeyboardFocused = false;
        Focused = button;
        if (button is not null)
            button.IsKeyboardFocused = true;
    }

    // Rows a few pixels apart count as one row.
    private sealed class ReadingOrder : IComparer<(ScreenRect Rect, Button Button)>
    {
        public static readonly ReadingOrder Instance = new();

        public int Compare((ScreenRect Rect, Button Button) a, (ScreenRect Rect, Button Button) b) =>
            MathF.Abs(a.Rect.Center.Y - b.Rect.Center.Y) > 8
                ? a.Rect.Center.Y.CompareTo(b.Rect.Center.Y)
                : a.Rect.Center.X.CompareTo(b.Rect.Center.X);
    }
}
