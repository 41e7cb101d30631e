/*
 * Wraps one X connection that injects pointer, button and key events through the XTest extension,
 * and can take the keyboard focus away with a window of its own. Open makes the connection, each
 * input method queues one request and flushes it, and Dispose closes the connection. A flush sends
 * the request without waiting for the window to see it, so WindowDriver runs frames or sleeps
 * after sending.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Ostravel.Desktop.Tests;

/// <summary>
/// Real pointer and key events sent to the X server, so the window receives them as it would from a
/// player: through its event queue, raylib and our input source.
/// </summary>
public sealed partial class XTest : IDisposable
{
    private readonly nint _display;

    private XTest(nint display) => _display = display;

    /// <summary>Null when the X test extension or the display cannot be reached.</summary>
    public static XTest? Open()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            // A null name makes Xlib read DISPLAY from the C library's environment, which is why
            // VirtualDisplay sets it there too. Zero means no connection.
            var d = XOpenDisplay(null);
            return d == 0 ? null : new XTest(d);
        }
        catch (DllNotFoundException)
        {
            // Native libraries load on first call, so a machine without libX11 fails here and is
            // reported as null rather than as an error.
            return null;
        }
    }

    public void MoveTo(Vector2 screen)
    {
        // Screen -1 means the one the pointer is on. Coordinates are relative to the root window,
        // not the game's, and fractions are cut off.
        XTestFakeMotionEvent(_display, -1, (int)screen.X, (int)screen.Y, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        // Button 1 is the left one. The server holds it down until a matching call with false.
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Key(string keysym, bool down)
    {
        // A key code stands for a physical key, so "a" and "A" give the same one; for a capital
        // the caller must hold Shift_L itself, as WindowDriver.Type does. An unknown name gives 0.
        var code = XKeysymToKeycode(_display, XStringToKeysym(keysym));
        if (code == 0)
            throw new ArgumentException($"no key code for keysym {keysym}");
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Maps a small window of this connection's own and gives it the keyboard focus.</summary>
    public nint FocusOtherWindow()
    {
        var root = XDefaultRootWindow(_display);
        var window = XCreateSimpleWindow(_display, root, 0, 0, 64, 64, 0, 0, 0);
        XMapRaised(_display, window);
        // Waits until the server has handled the map request, because focusing a window that is
        // not yet viewable is an X error.
        XSync(_display, 0);
        // If the focused window goes away, the focus passes to its nearest viewable ancestor, here
        // the root window.
        const int revertToParent = 2;
        XSetInputFocus(_display, window, revertToParent, 0);
        XFlush(_display);
        return window;
    }

    public void DestroyWindow(nint window)
    {
        XDestroyWindow(_display, window);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint window, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nint window);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
