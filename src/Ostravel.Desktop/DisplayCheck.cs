using System.Runtime.InteropServices;

namespace Ostravel.Desktop;

/// <summary>
/// Whether a window can be opened at all: raylib crashes when its display cannot be reached, so on X11
/// the display is tried first with a connection of our own. That connection is held until the
/// window has its own (dispose the check then): an X server resets, or ends, when its last client leaves,
/// and a window that connects while it does finds no display.
/// </summary>
public sealed partial class DisplayCheck : IDisposable
{
    private nint _display;

    private DisplayCheck(nint display) => _display = display;

    /// <summary>The display reached and held; null, with the reason, when no window can be opened.</summary>
    public static DisplayCheck? Reach(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new DisplayCheck(0);
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run -a, or use --headless)";
            return null;
        }
        if (string.IsNullOrEmpty(x))
            return new DisplayCheck(0);
        try
        {
            var display = XOpenDisplay(x);
            if (display == 0)
            {
                reason = $"the X display {x} cannot be reached";
                return null;
            }
            return new DisplayCheck(display);
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
    }

    public void Dispose()
    {
        if (_display != 0)
            XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
