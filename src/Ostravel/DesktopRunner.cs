using Ostravel.Desktop;
using Ostravel.Engine;
using Ostravel.Engine.Ads;
using Ostravel.Engine.Platform;

namespace Ostravel;

/// <summary>Runs a world in the desktop window.</summary>
internal static class DesktopRunner
{
    public static int Run(WorldServices services, AdSettings adSettings, string sceneName, LaunchOptions options, IDebugLog log, TextWriter errors)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            errors.WriteLine($"Ostravel: cannot open the window: {reason}.");
            return 1;
        }
        using var host = new DesktopHost(new DesktopOptions
        {
            Title = GameLauncher.Title,
            Platform = services.App.Platform,
            Frames = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,
            OnClose = services.Prefs.Flush,
        }, log);
        // The ads see every press first; under a full-screen ad the game gets none.
        var gate = new AdInputGate(host.Input);
        using var world = new World(services with { Input = gate, Audio = host.Audio });
        AdNetworks.Install(world, adSettings, gate);
        if (!world.Scenes.LoadNow(sceneName))
            return 1;
        return host.Run(world);
    }
}
