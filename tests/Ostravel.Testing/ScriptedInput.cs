using System.Numerics;

namespace Ostravel.Testing;

/// <summary>
/// Input for headless runs and tests: keys and buttons held until released, taps and clicks that end before
/// the next frame, motion for one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = [];
    private readonly bool[] _mouse = new bool[3];
    private Vector2 _delta;
    private Vector2 _position;
    private readonly List<char> _typed = [];
    private readonly List<Touch> _touches = [];
    private readonly List<Key> _pressed = [];
    private readonly bool[] _mousePressed = new bool[3];
    private bool _focused = true;
    private bool _padConnected;
    private readonly bool[] _pad = new bool[Enum.GetValues<GamepadButton>().Length];
    private Vector2 _leftStick, _rightStick;
    private float _leftTrigger, _rightTrigger;

    public bool CursorLocked { get; private set; }
    public bool CursorVisible { get; private set; } = true;

    public ScriptedInput Hold(params Key[] keys)
    {
        foreach (var k in keys)
        {
            if (_held.Add(k))
                _pressed.Add(k);
        }
        return this;
    }

    public ScriptedInput Release(params Key[] keys)
    {
        foreach (var k in keys)
            _held.Remove(k);
        return this;
    }

    public ScriptedInput ReleaseAll()
    {
        _held.Clear();
        Array.Clear(_mouse);
        return this;
    }

    /// <summary>A key pressed and released again before the next frame, as a quick tap at a low frame rate.</summary>
    public ScriptedInput Tap(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _pressed.Add(k);
            _held.Remove(k);
        }
        return this;
    }

    /// <summary>A mouse button pressed and released again before the next frame.</summary>
    public ScriptedInput Click(MouseButton b)
    {
        _mousePressed[(int)b] = true;
        _mouse[(int)b] = false;
        return this;
    }

    /// <summary>The window gains or loses the focus.</summary>
    public ScriptedInput Focus(bool focused)
    {
        _focused = focused;
        return this;
    }

    public ScriptedInput HoldMouse(MouseButton b, bool held = true)
    {
        if (held && !_mouse[(int)b])
            _mousePressed[(int)b] = true;
        _mouse[(int)b] = held;
        return this;
    }

    /// <summary>Mouse motion in pixels, reported in the next frame only.</summary>
    public ScriptedInput MoveMouse(Vector2 delta)
    {
        _delta += delta;
        return this;
    }

    public ScriptedInput PointAt(Vector2 position)
    {
        _position = position;
        return this;
    }

    public ScriptedInput Type(string text)
    {
        _typed.AddRange(text);
        return this;
    }

    public ScriptedInput Touch(Touch touch)
    {
        _touches.Add(touch);
        return this;
    }

    /// <summary>Plugs a gamepad in (or pulls it out, letting go of all it held).</summary>
    public ScriptedInput PlugPad(bool connected = true)
    {
        _padConnected = connected;
        if (!connected)
        {
            Array.Clear(_pad);
            _leftStick = _rightStick = Vector2.Zero;
            _leftTrigger = _rightTrigger = 0;
        }
        return this;
    }

    /// <summary>Holds or lets go of pad buttons (plugging the pad in); the triggers as buttons pull all the way.</summary>
    public ScriptedInput HoldPad(GamepadButton button, bool held = true)
    {
        _padConnected = true;
        _pad[(int)button] = held;
        return this;
    }

    /// <summary>Puts the sticks where the pad reports them: -1 to 1, x right and y down.</summary>
    public ScriptedInput Sticks(Vector2 left, Vector2 right)
    {
        _padConnected = true;
        _leftStick = left;
        _rightStick = right;
        return this;
    }

    public ScriptedInput Triggers(float left, float right)
    {
        _padConnected = true;
        _leftTrigger = left;
        _rightTrigger = right;
        return this;
    }

    public void Poll(RawInput raw)
    {
        raw.ClearGamepad();
        if (_padConnected)
        {
            raw.GamepadConnected = true;
            raw.GamepadName = "Scripted pad";
            Array.Copy(_pad, raw.GamepadButtons, _pad.Length);
            raw.LeftStick = _leftStick;
            raw.RightStick = _rightStick;
            raw.LeftTrigger = _leftTrigger;
            raw.RightTrigger = _rightTrigger;
        }
        foreach (var k in _held)
            raw.Keys[(int)k] = true;
        for (int i = 0; i < raw.Keys.Length; i++)
        {
            if (!_held.Contains((Key)i))
                raw.Keys[i] = false;
        }
        Array.Copy(_mouse, raw.MouseButtons, 3);
        Array.Copy(_mousePressed, raw.MousePressed, 3);
        raw.Pressed.AddRange(_pressed);
        raw.WindowFocused = _focused;
        raw.MousePosition = _position;
        raw.MouseDelta = _delta;
        raw.Typed.AddRange(_typed);
        raw.Touches.AddRange(_touches);
        _delta = Vector2.Zero;
        _typed.Clear();
        _touches.Clear();
        _pressed.Clear();
        Array.Clear(_mousePressed);
    }

    public void CursorChanged(bool locked, bool visible)
    {
        CursorLocked = locked;
        CursorVisible = visible;
    }
}
