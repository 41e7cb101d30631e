/*
 * Stands in for real devices: a test sets keys, mouse and gamepad state, and Poll copies it into
 * the engine's raw input. The state stays until the test changes it, so a MouseDelta left set
 * moves the mouse again at every poll.
 */
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Tests.Support;

/// <summary>Keys and mouse state that a test holds and releases between frames.</summary>
public sealed class TestInput : IInputSource
{
    private readonly HashSet<Key> _held = [];

    public bool LeftMouse { get; set; }

    /// <summary>A gamepad, plugged in while any of it is set: its sticks (x right, y down), right trigger and buttons.</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float RightTrigger { get; set; }
    public HashSet<GamepadButton> PadButtons { get; } = [];
    public Vector2 MouseDelta { get; set; }
    public Vector2 MousePosition { get; set; }
    public bool CursorLocked { get; private set; }
    public bool CursorVisible { get; private set; } = true;

    public void Hold(params Key[] keys)
    {
        foreach (var k in keys)
            _held.Add(k);
    }

    public void Release(params Key[] keys)
    {
        foreach (var k in keys)
            _held.Remove(k);
    }

    public void Poll(RawInput raw)
    {
        // Cleared first, so that a key released since the last poll reads as up.
        Array.Clear(raw.Keys);
        foreach (var k in _held)
            raw.Keys[(int)k] = true;
        raw.MouseButtons[0] = LeftMouse;
        raw.MouseDelta = MouseDelta;
        raw.ClearGamepad();
        // Must follow ClearGamepad. A trigger at 0.5 alone counts as a connected pad; with sticks
        // and trigger at zero and no buttons, the pad is unplugged.
        raw.GamepadConnected = LeftStick != Vector2.Zero || RightStick != Vector2.Zero || RightTrigger > 0 || PadButtons.Count > 0;
        raw.LeftStick = LeftStick;
        raw.RightStick = RightStick;
        raw.RightTrigger = RightTrigger;
        foreach (var b in PadButtons)
            raw.GamepadButtons[(int)b] = true;
        raw.MousePosition = MousePosition;
    }

    /// <summary>
    /// Records the cursor state it is told, for tests to read back.
    /// </summary>
    public void CursorChanged(bool locked, bool visible)
    {
        CursorLocked = locked;
        CursorVisible = visible;
    }
}
