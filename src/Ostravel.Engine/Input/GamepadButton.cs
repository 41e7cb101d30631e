namespace Ostravel.Engine;

/// <summary>
/// A standard gamepad's controls by their place on the pad, named as most pads print them: the face buttons
/// A (bottom), B (right), X (left) and Y (top). The sticks' directions and the triggers count as buttons too,
/// held past half way, so that an action can be bound to any of them; their analog value is
/// <see cref="InputState.GetPadValue"/>.
/// </summary>
public enum GamepadButton
{
    None,
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStickPress, RightStickPress,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftTrigger, RightTrigger,
    LeftStickUp, LeftStickDown, LeftStickLeft, LeftStickRight,
    RightStickUp, RightStickDown, RightStickLeft, RightStickRight,
}
