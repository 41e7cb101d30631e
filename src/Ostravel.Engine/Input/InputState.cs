using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Keys, buttons, axes and pointers as behaviours read them. "Went down" and "went up" mean this frame in
/// per-frame code; inside physics-step calls they mean since the previous physics step, so a press is seen
/// by exactly one step even when a frame runs none or several.
/// Every press counts at any frame rate: a key or button pressed and released between two frames is held
/// for the next frame and goes up in the one after; one released and pressed again in between goes up for
/// a frame and down in the next. Presses beyond <see cref="MaxPendingPresses"/> waiting are dropped.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Stick travel ignored around the middle, as a share of the full travel: worn sticks rest off centre.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>How far a stick or trigger must go for its direction to count as a held button.</summary>
    public const float PadPressThreshold = 0.5f;

    private readonly IInputSource? _source;
    private readonly RawInput _raw = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private readonly bool[] _virtualHeld = new bool[KeyCount];
    private readonly float[] _virtualAmount = new float[KeyCount];
    private readonly bool[] _stepDown = new bool[KeyCount];
    private readonly bool[] _stepUp = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseWasHeld = new bool[3];
    private readonly bool[] _mouseStepDown = new bool[3];
    private readonly bool[] _mouseStepUp = new bool[3];
    private readonly int[] _pendingPresses = new int[KeyCount];
    private readonly int[] _mousePendingPresses = new int[3];
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _padWasHeld = new bool[PadCount];
    private readonly bool[] _padStepDown = new bool[PadCount];
    private readonly bool[] _padStepUp = new bool[PadCount];
    private readonly float[] _padValue = new float[PadCount];
    private bool _cursorLocked;
    private bool _cursorVisible = true;
    private bool _inPhysicsStep;

    public InputState(IInputSource? source) => _source = source;

    /// <summary>Multiplies mouse motion in pixels into the "Mouse X" and "Mouse Y" axes.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Turns the "Mouse Y" axis over: moving the mouse up gives a negative value.</summary>
    public bool InvertMouseY { get; set; }

    /// <summary>Multiplies the right stick into the "Stick X" and "Stick Y" axes.</summary>
    public float StickSensitivity { get; set; } = 1f;

    /// <summary>Turns the "Stick Y" axis over: pushing the stick up gives a negative value.</summary>
    public bool InvertStickY { get; set; }

    /// <summary>Whether a gamepad is plugged in.</summary>
    public bool GamepadConnected => _raw.GamepadConnected;

    public string GamepadName => _raw.GamepadName;

    /// <summary>
    /// What the player last played with: a key, a mouse click or motion, or a touch makes it the keyboard; a
    /// pad button or a stick pushed out of its dead zone the gamepad. Unplugging the pad makes it the keyboard.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    public Vector2 MousePosition => _raw.MousePosition;
    public Vector2 MouseDelta => _raw.MouseDelta;
    public float Scroll => _raw.Scroll;
    public IReadOnlyList<Touch> Touches => _raw.Touches;
    public IReadOnlyList<char> Typed => _raw.Typed;

    /// <summary>This frame's typing in the keyboard's order; see <see cref="ReportsTyping"/>.</summary>
    public IReadOnlyList<TypingEvent> Typing => _raw.Typing;

    /// <summary>
    /// True when the source reports typing as an ordered stream with the keyboard's own repeats; otherwise
    /// only <see cref="Typed"/> and the key states are known.
    /// </summary>
    public bool ReportsTyping => _raw.ReportsTyping;
    public string? Pasted => _raw.Pasted;

    public const int MaxPendingPresses = 4;

    /// <summary>False while the window has lost the focus (the game pauses then); true without a window.</summary>
    public bool WindowFocused => _raw.WindowFocused;

    public bool CursorLocked
    {
        get => _cursorLocked;
        set
        {
            if (_cursorLocked == value)
                return;
            _cursorLocked = value;
            _source?.CursorChanged(_cursorLocked, _cursorVisible);
        }
    }

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            if (_cursorVisible == value)
                return;
            _cursorVisible = value;
            _source?.CursorChanged(_cursorLocked, _cursorVisible);
        }
    }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _inPhysicsStep ? _stepDown[(int)key] : _held[(int)key] && !_wasHeld[(int)key];

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/> for the one who handled it: everything that reads
    /// the key later in the frame sees it held but not going down.
    /// </summary>
    public void ConsumeKeyDown(Key key)
    {
        _wasHeld[(int)key] = _held[(int)key];
        _stepDown[(int)key] = false;
    }

    public bool GetKeyUp(Key key) => _inPhysicsStep ? _stepUp[(int)key] : !_held[(int)key] && _wasHeld[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _inPhysicsStep ? _mouseStepDown[(int)b] : _mouseHeld[(int)b] && !_mouseWasHeld[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => _inPhysicsStep ? _mouseStepUp[(int)b] : !_mouseHeld[(int)b] && _mouseWasHeld[(int)b];

    /// <summary>The menus' "back": <see cref="HotKeys.Back"/> on the keyboard or <see cref="HotKeys.PadBack"/> on the pad went down.</summary>
    public bool GetBackDown() => GetKeyDown(HotKeys.Back) || GetPadButtonDown(HotKeys.PadBack);

    /// <summary>Takes this frame's "back" on the keyboard and the pad, as <see cref="ConsumeKeyDown"/> does for a key.</summary>
    public void ConsumeBackDown()
    {
        ConsumeKeyDown(HotKeys.Back);
        ConsumePadButtonDown(HotKeys.PadBack);
    }

    /// <summary>Takes this frame's press of the pad's <paramref name="b"/>: later readers see it held but not going down.</summary>
    public void ConsumePadButtonDown(GamepadButton b)
    {
        _padWasHeld[(int)b] = _padHeld[(int)b];
        _padStepDown[(int)b] = false;
    }

    public bool GetPadButton(GamepadButton b) => _padHeld[(int)b];

    public bool GetPadButtonDown(GamepadButton b) => _inPhysicsStep ? _padStepDown[(int)b] : _padHeld[(int)b] && !_padWasHeld[(int)b];

    public bool GetPadButtonUp(GamepadButton b) => _inPhysicsStep ? _padStepUp[(int)b] : !_padHeld[(int)b] && _padWasHeld[(int)b];

    /// <summary>0 to 1: how far a stick is pushed that way past its dead zone, how far a trigger is pulled, or 1 for a held button.</summary>
    public float GetPadValue(GamepadButton b) => _padValue[(int)b];

    /// <summary>The sticks past their dead zone, -1 to 1 on each axis, x to the right and y up.</summary>
    public Vector2 LeftStick => new(_padValue[(int)GamepadButton.LeftStickRight] - _padValue[(int)GamepadButton.LeftStickLeft],
        _padValue[(int)GamepadButton.LeftStickUp] - _padValue[(int)GamepadButton.LeftStickDown]);

    public Vector2 RightStick => new(_padValue[(int)GamepadButton.RightStickRight] - _padValue[(int)GamepadButton.RightStickLeft],
        _padValue[(int)GamepadButton.RightStickUp] - _padValue[(int)GamepadButton.RightStickDown]);

    /// <summary>Named buttons: "Fire1" (left mouse, left Ctrl), "Fire2" (right mouse, left Alt), "Jump" (Space),
    /// "Submit" (Enter), "Cancel" (Escape).</summary>
    public bool GetButton(string name) =>
        Button(name, out var mouse, out var key) && ((mouse is { } m && GetMouseButton(m)) || GetKey(key));

    public bool GetButtonDown(string name) =>
        Button(name, out var mouse, out var key) && ((mouse is { } m && GetMouseButtonDown(m)) || GetKeyDown(key));

    private static bool Button(string name, out MouseButton? mouse, out Key key)
    {
        (mouse, key) = name switch
        {
            "Fire1" => (MouseButton.Left, Key.LeftControl),
            "Fire2" => (MouseButton.Right, Key.LeftAlt),
            "Jump" => ((MouseButton?)null, Key.Space),
            "Submit" => (null, Key.Enter),
            "Cancel" => (null, Key.Escape),
            _ => (null, Key.None),
        };
        return key != Key.None;
    }

    /// <summary>Axes: "Mouse X" and "Mouse Y" (motion this frame, up is positive unless <see cref="InvertMouseY"/>), "Horizontal" and "Vertical"
    /// (-1 to 1 from A/D, W/S and the arrows), "Mouse ScrollWheel", "Stick X" and "Stick Y" (the right stick, -1 to 1
    /// times <see cref="StickSensitivity"/>, up is positive unless <see cref="InvertStickY"/>).</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _raw.MouseDelta.X * MouseSensitivity,
        "Mouse Y" => (InvertMouseY ? _raw.MouseDelta.Y : -_raw.MouseDelta.Y) * MouseSensitivity,
        "Horizontal" => Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left),
        "Vertical" => Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down),
        "Mouse ScrollWheel" => _raw.Scroll,
        "Stick X" => RightStick.X * StickSensitivity,
        "Stick Y" => (InvertStickY ? -RightStick.Y : RightStick.Y) * StickSensitivity,
        _ => 0f,
    };

    private float Axis(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    /// <summary>Holds or releases a key from an on-screen control; it combines with the real keyboard.</summary>
    public void SetVirtualKey(Key key, bool held) => SetVirtualKey(key, held ? 1f : 0f);

    /// <summary>
    /// Holds a key from an on-screen control only partly, as a stick pushed part of its way: the key is held
    /// while <paramref name="amount"/> is above 0, and <see cref="GetKeyValue"/> reads the amount (0 to 1)
    /// unless the real key is down too.
    /// </summary>
    public void SetVirtualKey(Key key, float amount)
    {
        bool held = amount > 0;
        // A control pressed and let go within one frame still presses the key for a frame.
        if (held && !_virtualHeld[(int)key] && !_held[(int)key])
            AddPress(_pendingPresses, (int)key);
        _virtualHeld[(int)key] = held;
        if (held)
            _virtualAmount[(int)key] = Math.Min(amount, 1f);
    }

    /// <summary>0 to 1: 1 while the key is held on the keyboard, an on-screen control's amount while only it holds the key.</summary>
    public float GetKeyValue(Key key)
    {
        int i = (int)key;
        if (!_held[i])
            return 0;
        return _virtualHeld[i] && !_raw.Keys[i] ? _virtualAmount[i] : 1;
    }

    private static void AddPress(int[] pending, int i) => pending[i] = Math.Min(pending[i] + 1, MaxPendingPresses);

    // Held this frame: the state, unless presses are waiting. A waiting press after a held frame first
    // shows the release that came between; otherwise it holds the key for this frame.
    private static bool Held(bool down, bool wasHeld, int[] pending, int i)
    {
        if (pending[i] == 0)
            return down;
        if (wasHeld)
            return false;
        pending[i]--;
        return true;
    }

    internal void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, KeyCount);
        Array.Copy(_mouseHeld, _mouseWasHeld, 3);
        _raw.ClearEvents();
        _raw.Touches.Clear();
        _source?.Poll(_raw);
        foreach (var key in _raw.Pressed)
            AddPress(_pendingPresses, (int)key);
        for (int i = 0; i < 3; i++)
        {
            if (_raw.MousePressed[i])
                AddPress(_mousePendingPresses, i);
        }
        for (int i = 0; i < KeyCount; i++)
        {
            _held[i] = Held(_raw.Keys[i] || _virtualHeld[i], _wasHeld[i], _pendingPresses, i);
            if (_held[i] && !_wasHeld[i])
                _stepDown[i] = true;
            if (!_held[i] && _wasHeld[i])
                _stepUp[i] = true;
        }
        for (int i = 0; i < 3; i++)
        {
            _mouseHeld[i] = Held(_raw.MouseButtons[i], _mouseWasHeld[i], _mousePendingPresses, i);
            if (_mouseHeld[i] && !_mouseWasHeld[i])
                _mouseStepDown[i] = true;
            if (!_mouseHeld[i] && _mouseWasHeld[i])
                _mouseStepUp[i] = true;
        }
        ReadPad();
        if (_raw.Pressed.Count > 0 || _raw.Touches.Count > 0 || _raw.MousePressed[0] || _raw.MousePressed[1] || _raw.MousePressed[2]
            || _raw.MouseDelta.LengthSquared() > 4 || !_raw.GamepadConnected)
            LastDevice = InputDevice.KeyboardMouse;
        _inPhysicsStep = false;
    }

    private void ReadPad()
    {
        Array.Copy(_padHeld, _padWasHeld, PadCount);
        Array.Clear(_padValue);
        bool used = false;
        if (_raw.GamepadConnected)
        {
            for (int i = 1; i <= (int)GamepadButton.DPadRight; i++)
                _padValue[i] = _raw.GamepadButtons[i] ? 1 : 0;
            _padValue[(int)GamepadButton.LeftTrigger] = _raw.GamepadButtons[(int)GamepadButton.LeftTrigger] ? 1 : Math.Clamp(_raw.LeftTrigger, 0, 1);
            _padValue[(int)GamepadButton.RightTrigger] = _raw.GamepadButtons[(int)GamepadButton.RightTrigger] ? 1 : Math.Clamp(_raw.RightTrigger, 0, 1);
            used |= Stick(_raw.LeftStick, GamepadButton.LeftStickUp);
            used |= Stick(_raw.RightStick, GamepadButton.RightStickUp);
        }
        for (int i = 1; i < PadCount; i++)
        {
            bool stickOrTrigger = i >= (int)GamepadButton.LeftTrigger;
            _padHeld[i] = stickOrTrigger ? _padValue[i] >= PadPressThreshold : _padValue[i] > 0;
            if (_padHeld[i] && !_padWasHeld[i])
            {
                _padStepDown[i] = true;
                used = true;
            }
            if (!_padHeld[i] && _padWasHeld[i])
                _padStepUp[i] = true;
        }
        if (used)
            LastDevice = InputDevice.Gamepad;
    }

    // Fills the four directions of a stick from Up (then Down, Left, Right); y comes down, as pads report it.
    // Returns whether it was pushed out of its dead zone.
    private bool Stick(Vector2 raw, GamepadButton up)
    {
        float length = raw.Length();
        if (float.IsNaN(length) || length <= StickDeadZone)
            return false;
        var v = raw / length * Math.Min(1, (length - StickDeadZone) / (1 - StickDeadZone));
        _padValue[(int)up] = Math.Max(0, -v.Y);
        _padValue[(int)up + 1] = Math.Max(0, v.Y);
        _padValue[(int)up + 2] = Math.Max(0, -v.X);
        _padValue[(int)up + 3] = Math.Max(0, v.X);
        return true;
    }

    internal bool InPhysicsStep
    {
        set => _inPhysicsStep = value;
    }

    internal void EndPhysicsStep()
    {
        Array.Clear(_stepDown);
        Array.Clear(_stepUp);
        Array.Clear(_mouseStepDown);
        Array.Clear(_mouseStepUp);
        Array.Clear(_padStepDown);
        Array.Clear(_padStepUp);
    }
}
