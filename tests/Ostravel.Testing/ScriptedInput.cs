using System.Numerics;

namespace Ostravel.Testing;

/// <summary>Input for headless runs and tests: keys and buttons held until released, motion for one frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = [];
    private readonly bool[] _mouse = new bool[3];
    private Vector2 _delta;
    private Vector2 _position;
    private readonly List<char> _typed = [];
    private readonly List<Touch> _touches = [];

    public bool CursorLocked { get; private set; }
    public bool CursorVisible { get; private set; } = true;

    public ScriptedInput Hold(params Key[] keys)
    {
        foreach (var k in keys)
            _held.Add(k);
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

    public ScriptedInput HoldMouse(MouseButton b, bool held = true)
    {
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

    public void Poll(RawInput raw)
    {
        foreach (var k in _held)
            raw.Keys[(int)k] = true;
        for (int i = 0; i < raw.Keys.Length; i++)
        {
            if (!_held.Contains((Key)i))
                raw.Keys[i] = false;
        }
        Array.Copy(_mouse, raw.MouseButtons, 3);
        raw.MousePosition = _position;
        raw.MouseDelta = _delta;
        raw.Typed.AddRange(_typed);
        raw.Touches.AddRange(_touches);
        _delta = Vector2.Zero;
        _typed.Clear();
        _touches.Clear();
    }

    public void CursorChanged(bool locked, bool visible)
    {
        CursorLocked = locked;
        CursorVisible = visible;
    }
}
