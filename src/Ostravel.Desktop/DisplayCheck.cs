namespace Ostravel.Desktop;

/// <summary>Whether a window can be opened at all: raylib ends the process when there is no display.</summary>
public static class DisplayCheck
{
    public static bool CanOpenWindow(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run -a, or use --headless)";
                return false;
            }
        }
        reason = "";
        return true;
    }
}
