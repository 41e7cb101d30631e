using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// What one frame's input was, as a recording keeps it: the frame's time and a copy of what the input source
/// reported (<see cref="RawInput"/>). Empty lists and zeros stand for nothing happened.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Seconds the frame stepped, before any pause or time scale.</summary>
    public float Dt;
    public List<Key> Held = [];
    public List<Key> Pressed = [];
    public List<int> MouseHeld = [];
    public List<int> MousePressed = [];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float Scroll;
    public List<Touch> Touches = [];
    public string Typed = "";
    public string? Pasted;
    public bool Unfocused;

    public static InputFrame From(RawInput raw, float dt)
    {
        var f = new InputFrame
        {
            Dt = dt,
            MousePosition = raw.MousePosition,
            MouseDelta = raw.MouseDelta,
            Scroll = raw.Scroll,
            Typed = new string([.. raw.Typed]),
            Pasted = raw.Pasted,
            Unfocused = !raw.WindowFocused,
        };
        for (int i = 0; i < raw.Keys.Length; i++)
        {
            if (raw.Keys[i])
                f.Held.Add((Key)i);
        }
        f.Pressed.AddRange(raw.Pressed);
        for (int i = 0; i < raw.MouseButtons.Length; i++)
        {
            if (raw.MouseButtons[i])
                f.MouseHeld.Add(i);
            if (raw.MousePressed[i])
                f.MousePressed.Add(i);
        }
        f.Touches.AddRange(raw.Touches);
        return f;
    }

    /// <summary>Writes this frame into <paramref name="raw"/> as a live source would.</summary>
    public void WriteTo(RawInput raw)
    {
        Array.Clear(raw.Keys);
        foreach (var k in Held)
            raw.Keys[(int)k] = true;
        raw.Pressed.AddRange(Pressed);
        Array.Clear(raw.MouseButtons);
        foreach (var b in MouseHeld)
            raw.MouseButtons[b] = true;
        foreach (var b in MousePressed)
            raw.MousePressed[b] = true;
        raw.MousePosition = MousePosition;
        raw.MouseDelta = MouseDelta;
        raw.Scroll = Scroll;
        raw.Touches.AddRange(Touches);
        raw.Typed.AddRange(Typed);
        raw.Pasted = Pasted;
        raw.WindowFocused = !Unfocused;
    }
}
