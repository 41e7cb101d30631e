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

    /// <summary>
    /// Characters typed and keys pressed or repeated since the last frame, all in the one order the
    /// keyboard sent them, so that a text field replays typing faster than the frames exactly. Filled only
    /// by a source that sets <see cref="ReportsTyping"/>.
    /// </summary>
    public readonly List<TypingEvent> Typing = [];

    /// <summary>Set by a source that fills <see cref="Typing"/>, its key repeats included.</summary>
    public bool ReportsTyping;

    /// <summary>Text pasted since the last frame, or null.</summary>
    public string? Pasted;

    /// <summary>False while the window has lost the focus to another; always true without a window.</summary>
    public bool WindowFocused = true;

    /// <summary>Whether a gamepad is plugged in; the game listens to one pad only, so this is that pad.</summary>
    public bool GamepadConnected;

    /// <summary>The pad's name as its driver gives it, empty without one.</summary>
    public string GamepadName = "";

    /// <summary>The pad's buttons held at the end of the frame, indexed by <see cref="GamepadButton"/>; only the
    /// buttons themselves (A to DPadRight, and the triggers where the pad reports them as buttons), not the
    /// sticks' directions, which come from the sticks.</summary>
    public readonly bool[] GamepadButtons = new bool[Enum.GetValues<GamepadButton>().Length];

    /// <summary>-1 to 1 on each axis, x to the right and y down, as the pad reports them (no dead zone).</summary>
    public Vector2 LeftStick;
    public Vector2 RightStick;

    /// <summary>0 (let go) to 1 (pulled all the way).</summary>
    public float LeftTrigger;
    public float RightTrigger;

    /// <summary>Clears the pad's state, as when it is unplugged.</summary>
    public void ClearGamepad()
    {
        GamepadConnected = false;
        GamepadName = "";
        Array.Clear(GamepadButtons);
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0;
    }

    public void ClearEvents()
    {
        MouseDelta = Vector2.Zero;
        Scroll = 0;
        Typed.Clear();
        Typing.Clear();
        ReportsTyping = false;
        Pressed.Clear();
        Array.Clear(MousePressed);
        Pasted = null;
    }
}
