using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Desktop.Tests;

/// <summary>An open window on the demo scene, stepped frame by frame, with real X input sent to it.</summary>
public sealed class WindowDriver : IDisposable
{
    public WindowDriver(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, bool audio = false, Key quitKey = Key.None, string scene = "Demo")
    {
        Host = new DesktopHost(new DesktopOptions { Platform = platform, Audio = audio, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f, QuitKey = quitKey }, Log);
        World = DemoContent.World(Host, Log, platform, scene);
        Host.Open(World);
        X = XTest.Open();
    }

    /// <summary>Drives a window the test opened itself on a world of its own; the window stays the test's.</summary>
    public WindowDriver(DesktopHost host, World world, CapturingLog log)
    {
        Host = host;
        World = world;
        Log = log;
        X = XTest.Open();
        _ownsHost = false;
    }

    private readonly bool _ownsHost = true;

    public CapturingLog Log { get; } = new();
    public DesktopHost Host { get; }
    public World World { get; }
    public XTest? X { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Assert.True(Host.Frame(), "the window stopped");
    }

    /// <summary>
    /// Runs frames for at least <paramref name="ms"/> milliseconds, so that events sent to the X server
    /// have reached the window however busy the machine is.
    /// </summary>
    public void Settle(int ms = 80)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        int frames = 0;
        while (DateTime.UtcNow < until || frames < 2)
        {
            Frames(1);
            frames++;
        }
    }

    public SceneObject Find(string path) => World.Scenes.ActiveScene.FindByPath(path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>The centre of a laid-out UI object in screen coordinates.</summary>
    public Vector2 ScreenPoint(string path, Vector2 offset = default)
    {
        var node = UISystem.For(World).NodeOf(Find(path)) ?? throw new InvalidOperationException($"{path} is not laid out");
        return Raylib_cs.Raylib.GetWindowPosition() + node.Rect.Center + offset;
    }

    public void Click(Vector2 screen)
    {
        X!.MoveTo(screen);
        Settle();
        X.Button(true);
        Settle();
        X.Button(false);
        Settle();
    }

    public void Type(string text)
    {
        foreach (var ch in text)
        {
            bool shift = char.IsUpper(ch);
            string keysym = ch == ' ' ? "space" : char.ToLowerInvariant(ch).ToString();
            if (shift)
                X!.Key("Shift_L", true);
            X!.Key(keysym, true);
            Settle(25);
            X.Key(keysym, false);
            if (shift)
                X.Key("Shift_L", false);
            Settle(25);
        }
    }

    public void Tap(string keysym)
    {
        X!.Key(keysym, true);
        Settle(40);
        X.Key(keysym, false);
        Settle(40);
    }

    /// <summary>
    /// A key pressed and released between two frames, as a quick tap at a low frame rate: both events are
    /// sent before the next frame and given time to reach the window, so the frame reads them together.
    /// </summary>
    public void QuickTap(string keysym)
    {
        X!.Key(keysym, true);
        X.Key(keysym, false);
        Thread.Sleep(60);
    }

    /// <summary>A click whose press and release both reach the window between two frames.</summary>
    public void QuickClick(Vector2 screen)
    {
        X!.MoveTo(screen);
        Settle();
        X.Button(true);
        X.Button(false);
        Thread.Sleep(60);
    }

    public Picture Capture(string name)
    {
        var path = Captures.PathFor(name);
        Host.RequestScreenshot(path);
        Frames(1);
        return Captures.Load(path);
    }

    public void Dispose()
    {
        X?.Dispose();
        if (_ownsHost)
            Host.Dispose();
    }
}
