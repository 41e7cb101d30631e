/*
 * Forwards each gamepad query to raylib, casting the caller's plain button and axis numbers
 * straight to its enums, so they must already follow raylib's numbering.
 */
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.Input;

/// <summary>The window's gamepads through raylib; read with the window open.</summary>
internal sealed unsafe class RaylibGamepads : IGamepads
{
    public int Slots => 4;

    public bool IsAvailable(int slot) => IsGamepadAvailable(slot);

    public string Name(int slot)
    {
        var name = GetGamepadName(slot);
        // A null native name becomes an empty string.
        return name is null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
    }

    public bool IsButtonDown(int slot, int button) => IsGamepadButtonDown(slot, (Raylib_cs.GamepadButton)button);

    public float Axis(int slot, int axis) => GetGamepadAxisMovement(slot, (Raylib_cs.GamepadAxis)axis);
}
