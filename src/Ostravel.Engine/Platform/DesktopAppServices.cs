/*
 * Reports the platform and version it was given, and opens web links with the system's own opener.
 * OpenUrl has LinkPolicy check the address, builds the start info with BrowserStart and hands it
 * to the launch delegate. A refused address or a failed start is logged and returned as false.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Ostravel.Engine.Platform;

public sealed class DesktopAppServices : IAppServices
{
    private readonly IDebugLog _log;
    private readonly Func<ProcessStartInfo, bool> _launch;

    public DesktopAppServices(RuntimePlatform platform, string version, IDebugLog log)
        : this(platform, version, log, Launch)
    {
    }

    // launch starts the browser process and says whether it started; tests pass their own.
    internal DesktopAppServices(RuntimePlatform platform, string version, IDebugLog log, Func<ProcessStartInfo, bool> launch)
    {
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(log);
        Platform = platform;
        Version = version;
        _log = log;
        _launch = launch;
    }

    public RuntimePlatform Platform { get; }

    public string Version { get; }

    public bool IsEditor => Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.LinuxEditor;

    // The player platform of the machine the game runs on.
    public static RuntimePlatform HostPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsPlayer;
        }

        return OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    }

    public bool OpenUrl(string url)
    {
        var uri = LinkPolicy.Check(url, out var reason);
        if (uri is null)
        {
            _log.LogError($"OpenUrl: refused \"{url}\": {reason}");
            return false;
        }

        // From here on the checked Uri's own text is used, not the caller's string, so what is
        // launched is what was checked.
        var start = BrowserStart(uri.AbsoluteUri);
        // Process.Start throws Win32Exception when the program cannot be found, for example on a
        // Linux machine without xdg-open. That becomes a log line and false, so a link that cannot
        // be opened does not stop the game.
        try
        {
            if (_launch(start))
            {
                return true;
            }

            _log.LogError($"OpenUrl: could not open {uri.AbsoluteUri}: {start.FileName} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.LogError($"OpenUrl: could not open {uri.AbsoluteUri}: {start.FileName}: {e.Message}");
        }

        return false;
    }

    // Chosen by the machine, not by Platform: the address is one argument, never part of a command line.
    internal static ProcessStartInfo BrowserStart(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // Shell execution makes Windows look up the program registered for the address;
            // without it the address would be taken as the name of an executable.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    private static bool Launch(ProcessStartInfo start)
    {
        // Disposing releases only this object's handle; the started program keeps running.
        using var process = Process.Start(start);
        return process is not null;
    }
}
