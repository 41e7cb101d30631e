using System.Numerics;

namespace Ostravel.Engine;

/// <summary>What an input source reports for one frame: the current state, not edges.</summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;

    /// <summary>Mouse motion since the last frame, in pixels (x right, y down).</summary>
    public Vector2 MouseDelta;
    public float Scroll;
    public readonly List<Touch> Touches = [];

    /// <summary>Characters typed since the last frame, in order.</summary>
    public readonly List<char> Typed = [];

    /// <summary>Text pasted since the last frame, or null.</summary>
    public string? Pasted;

    public void ClearEvents()
    {
        MouseDelta = Vector2.Zero;
        Scroll = 0;
        Typed.Clear();
        Pasted = null;
    }
}
