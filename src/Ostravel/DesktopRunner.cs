using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel;

/// <summary>Runs a world in the desktop window.</summary>
internal static class DesktopRunner
{
    public static int Run(WorldServices services, string sceneName, LaunchOptions options, IDebugLog log, TextWriter errors)
    {
        errors.WriteLine("Ostravel: the window is not wired in yet; run with --headless.");
        return 1;
    }
}
