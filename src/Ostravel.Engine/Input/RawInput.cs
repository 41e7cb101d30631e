using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// What an input source reports for one frame: the state at the end of the frame's events, and the presses
/// seen since the last frame, so that a tap that began and ended in between still counts.
/// </summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Keys pressed since the last frame, in order, whether or not they are still down.</summary>
    public readonly List<Key> Pressed = [];

    /// <summary>Mouse buttons pressed since the last frame, whether or not they are still down.</summary>
    public readonly bool[] MousePressed = new bool[3];

    public Vector2 MousePosition;

    /// <summary>Mouse motion since the last frame, in pixels (x right, y down).</summary>
    public Vector2 MouseDelta;
    public float Scroll;
    public readonly List<Touch> Touches = [];

    /// <summary>Characters typed since the last frame, in order.</summary>
    public readonly List<char> Typed = [];

    /// <summary>Text pasted since the last frame, or null.</summary>
    public string? Pasted;

    /// <summary>False while the window has lost the focus to another; always true without a window.</summary>
    public bool WindowFocused = true;

    public void ClearEvents()
    {
        MouseDelta = Vector2.Zero;
        Scroll = 0;
        Typed.Clear();
        Pressed.Clear();
        Array.Clear(MousePressed);
        Pasted = null;
    }
}
