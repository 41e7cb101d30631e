namespace Ostravel.Engine;

/// <summary>What the player last played with, for hints that name its keys or buttons.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
}
