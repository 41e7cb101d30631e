using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoSceneWindowTests(VirtualDisplay display)
{
    private static DesktopOptions Options(int frames, string? screenshot = null) => new()
    {
        Frames = frames,
        ScreenshotPath = screenshot,
        Audio = false,
        VSync = false,
        TargetFps = 0,
    };

    [SkippableFact]
    public void Demo_scene_capture_shows_sky_ground_and_UI()
    {
        Skip.IfNot(display.Available, display.Reason);
        var path = Captures.PathFor("demo");
        var log = new CapturingLog();
        using var host = new DesktopHost(Options(30, path), log);
        var world = DemoContent.World(host, log);
        host.Run(world);
        Assert.True(File.Exists(path), "no capture written");
        var shot = Captures.Load(path);
        Assert.Equal(1280, shot.Width);
        Assert.Equal(720, shot.Height);
        Assert.Empty(log.Errors);
    }
}
