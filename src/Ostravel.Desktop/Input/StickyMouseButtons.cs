using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.Input;

/// <summary>
/// Remembers a mouse press until it is read, even when the button is already up again: raylib keeps only
/// the buttons' state at the end of each frame's events, so a click shorter than a frame would be lost.
/// This turns on the window library's sticky buttons and reads them. Null where that library's functions
/// cannot be reached (it is linked into raylib without exports); the window then falls back to the state.
/// </summary>
internal sealed unsafe class StickyMouseButtons
{
    private const int StickyMouseButtonsMode = 0x00033003;
    private const int Press = 1;

    private readonly nint _window;
    private readonly delegate* unmanaged<nint, int, int> _getMouseButton;

    private StickyMouseButtons(nint window, delegate* unmanaged<nint, int, int> getMouseButton)
    {
        _window = window;
        _getMouseButton = getMouseButton;
    }

    /// <summary>Call with the window open.</summary>
    public static StickyMouseButtons? TryStart(out string reason)
    {
        var functions = NativeSymbols.FindInWindowLibrary(["glfwSetInputMode", "glfwGetMouseButton"], out var window, out reason);
        if (functions is null)
            return null;
        var setInputMode = (delegate* unmanaged<nint, int, int, void>)functions["glfwSetInputMode"];
        setInputMode(window, StickyMouseButtonsMode, 1);
        return new StickyMouseButtons(window, (delegate* unmanaged<nint, int, int>)functions["glfwGetMouseButton"]);
    }

    /// <summary>True while the button is down, and once after a press that has ended since the last call.</summary>
    public bool DownOrPressed(MouseButton button) => _getMouseButton(_window, (int)button) == Press;
}
