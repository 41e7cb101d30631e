using System.Runtime.InteropServices;
using Ostravel.Desktop.Input;

namespace Ostravel.Desktop;

/// <summary>
/// Starts the window library that raylib links in, before raylib does: raylib carries on when that library
/// cannot start (its display gone, say) and crashes in its first OpenGL call, so a failure found here is
/// reported instead of opening the window. raylib's own start then finds the library started.
/// </summary>
internal static unsafe class WindowLibrary
{
    /// <summary>On the thread that opens the window, just before it; false with the library's reason when it cannot start.</summary>
    public static bool TryStart(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
            return true;
        // Without its functions the start is left to raylib, as before.
        var functions = NativeSymbols.FindInRaylib(["glfwInit", "glfwGetError"], out _);
        if (functions is null)
            return true;
        var init = (delegate* unmanaged<int>)functions["glfwInit"];
        if (init() != 0)
            return true;
        var getError = (delegate* unmanaged<byte**, int>)functions["glfwGetError"];
        byte* description = null;
        int code = getError(&description);
        reason = description is null
            ? $"the window library could not start (its error 0x{code:X})"
            : $"the window library could not start: {Marshal.PtrToStringUTF8((nint)description)}";
        return false;
    }
}
