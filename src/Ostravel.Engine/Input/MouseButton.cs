/*
 * Numbers the mouse buttons 0 to 2, within RawInput's three-slot button arrays.
 */
namespace Ostravel.Engine;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
