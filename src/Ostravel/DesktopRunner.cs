using System.Diagnostics;
using Ostravel.Desktop;
using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel;

/// <summary>
/// Runs a world in the desktop window. The window opens while the embedded services start on another
/// thread; the world's first frame waits for them, so that its first requests find them listening.
/// Everything of the window stays on the calling thread.
/// </summary>
internal static class DesktopRunner
{
    public static int Run(WorldServices services, string sceneName, LaunchOptions options, IDebugLog log, TextWriter errors,
        Task? servicesStarting, List<(string Step, double Ms)> startup)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            errors.WriteLine($"Ostravel: cannot open the window: {reason}.");
            return 1;
        }
        int fps = options.Fps ?? 60;
        using var host = new DesktopHost(new DesktopOptions
        {
            Title = GameLauncher.Title,
            Platform = services.App.Platform,
            Frames = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,
            TargetFps = fps,
            VSync = fps != 0,
            // Escape belongs to the game (its pause menu); the window closes from the game's menus or its close button.
            QuitKey = Key.None,
            OnClose = services.Prefs.Flush,
        }, log);
        try
        {
            host.OpenWindow();
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine($"Ostravel: {e.Message}");
            return 1;
        }
        host.Stats.StartupMs.AddRange(startup);
        host.Stats.StartupMs.AddRange(host.OpenTimes);

        long start = Stopwatch.GetTimestamp();
        using var world = new World(services with { Input = host.Input, Audio = host.Audio });
        if (!world.Scenes.LoadNow(sceneName))
            return 1;
        host.Stats.StartupMs.Add(("world and scene", Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        start = Stopwatch.GetTimestamp();
        servicesStarting?.Wait();
        host.Stats.StartupMs.Add(("waiting for the services", Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        host.Attach(world);

        int code = host.Run(world);
        foreach (var failure in host.ScreenshotFailures)
            errors.WriteLine($"Ostravel: {failure}");
        if (host.ScreenshotFailures.Count > 0)
            code = 1;
        if (options.Stats is { } statsPath && !WriteStats(host.Stats, statsPath, errors))
            code = 1;
        return code;
    }

    private static bool WriteStats(FrameStats stats, string path, TextWriter errors)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var temporary = full + ".tmp";
            File.WriteAllText(temporary, stats.ToJson() + "\n");
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Ostravel: the frame statistics could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
