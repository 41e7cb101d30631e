using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ostravel.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one already set, or an Xvfb server started for this run. raylib
/// reads DISPLAY through the C library, so it is set there as well as in .NET's copy of the environment.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private Process? _xvfb;
    private nint _connection;

    public VirtualDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            Available = true;
            return;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Available = true;
            Reason = "using the display already set";
            return;
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            Reason = "no display is set and Xvfb is not installed (.ci/run installs what the window tests need)";
            return;
        }
        // Xvfb picks a free display itself and writes its number once it accepts connections. An X server
        // resets whenever its last client leaves, and a window opened just then fails; so this fixture
        // stays connected for the whole run, and -terminate ends the server when that connection goes,
        // even if the test process dies without cleaning up.
        var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -terminate -screen 0 1600x1000x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int number) && !p.HasExited)
        {
            _xvfb = p;
            _connection = XOpenDisplay($":{number}");
            SetEnv("DISPLAY", $":{number}");
            Available = true;
            Reason = $"started Xvfb on :{number}";
            return;
        }
        if (!p.HasExited)
            p.Kill();
        Reason = "Xvfb could not be started";
    }

    public bool Available { get; }
    public string Reason { get; } = "";

    internal static void SetEnv(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
            _ = setenv(name, value, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    public void Dispose()
    {
        if (_connection != 0)
            XCloseDisplay(_connection);
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(2000);
        }
        _xvfb?.Dispose();
    }
}
