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

    private readonly IInputSource? _source;
    private readonly RawInput _raw = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private readonly bool[] _virtualHeld = new bool[KeyCount];
    private readonly bool[] _stepDown = new bool[KeyCount];
    private readonly bool[] _stepUp = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseWasHeld = new bool[3];
    private readonly bool[] _mouseStepDown = new bool[3];
    private readonly bool[] _mouseStepUp = new bool[3];
    private readonly int[] _pendingPresses = new int[KeyCount];
    private readonly int[] _mousePendingPresses = new int[3];
    private bool _cursorLocked;
    private bool _cursorVisible = true;
    private bool _inPhysicsStep;

    public InputState(IInputSource? source) => _source = source;

    /// <summary>Multiplies mouse motion in pixels into the "Mouse X" and "Mouse Y" axes.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Turns the "Mouse Y" axis over: moving the mouse up gives a negative value.</summary>
    public bool InvertMouseY { get; set; }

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
    /// (-1 to 1 from A/D, W/S and the arrows), "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _raw.MouseDelta.X * MouseSensitivity,
        "Mouse Y" => (InvertMouseY ? _raw.MouseDelta.Y : -_raw.MouseDelta.Y) * MouseSensitivity,
        "Horizontal" => Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left),
        "Vertical" => Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down),
        "Mouse ScrollWheel" => _raw.Scroll,
        _ => 0f,
    };

    private float Axis(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    /// <summary>Holds or releases a key from an on-screen control; it combines with the real keyboard.</summary>
    public void SetVirtualKey(Key key, bool held)
    {
        // A control pressed and let go within one frame still presses the key for a frame.
        if (held && !_virtualHeld[(int)key] && !_held[(int)key])
            AddPress(_pendingPresses, (int)key);
        _virtualHeld[(int)key] = held;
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
        _inPhysicsStep = false;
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
    }
}
