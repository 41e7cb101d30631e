using System.Runtime.InteropServices;
using Ostravel.Desktop.Input;

namespace Ostravel.Desktop;

/// <summary>
/// Starts the window library that raylib links in, before raylib does, and makes one hidden window with the
/// OpenGL 3.3 context raylib asks for: raylib carries on when that library cannot start (its display gone,
/// say) or the context cannot be made, and crashes in its first OpenGL call. A failure found here is
/// reported instead of opening the window. raylib's own start then finds the library started.
/// </summary>
internal static unsafe class WindowLibrary
{
    private const int Visible = 0x00020004;
    private const int ContextVersionMajor = 0x00022002;
    private const int ContextVersionMinor = 0x00022003;
    private const int OpenGLProfile = 0x00022008;
    private const int OpenGLCoreProfile = 0x00032001;

    /// <summary>On the thread that opens the window, just before it; false with the library's reason when no window can be made.</summary>
    public static bool TryStart(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
            return true;
        // Without its functions the start is left to raylib, as before.
        var functions = NativeSymbols.FindInRaylib(
            ["glfwInit", "glfwGetError", "glfwTerminate", "glfwDefaultWindowHints", "glfwWindowHint", "glfwCreateWindow", "glfwDestroyWindow"], out _);
        if (functions is null)
            return true;
        var init = (delegate* unmanaged<int>)functions["glfwInit"];
        if (init() == 0)
        {
            reason = $"the window library could not start: {LastError(functions)}";
            return false;
        }
        var defaultHints = (delegate* unmanaged<void>)functions["glfwDefaultWindowHints"];
        var hint = (delegate* unmanaged<int, int, void>)functions["glfwWindowHint"];
        var create = (delegate* unmanaged<int, int, byte*, nint, nint, nint>)functions["glfwCreateWindow"];
        var destroy = (delegate* unmanaged<nint, void>)functions["glfwDestroyWindow"];
        defaultHints();
        hint(Visible, 0);
        hint(ContextVersionMajor, 3);
        hint(ContextVersionMinor, 3);
        hint(OpenGLProfile, OpenGLCoreProfile);
        byte title = 0;
        var window = create(1, 1, &title, 0, 0);
        defaultHints();
        if (window != 0)
        {
            destroy(window);
            return true;
        }
        reason = $"no OpenGL 3.3 context could be made: {LastError(functions)}";
        ((delegate* unmanaged<void>)functions["glfwTerminate"])();
        return false;
    }

    private static string LastError(Dictionary<string, nint> functions)
    {
        byte* description = null;
        int code = ((delegate* unmanaged<byte**, int>)functions["glfwGetError"])(&description);
        return description is null ? $"error 0x{code:X}" : Marshal.PtrToStringUTF8((nint)description) ?? $"error 0x{code:X}";
    }
}
