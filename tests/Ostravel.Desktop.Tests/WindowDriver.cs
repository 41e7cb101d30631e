using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Desktop.Tests;

/// <summary>An open window on the demo scene, stepped frame by frame, with real X input sent to it.</summary>
public sealed class WindowDriver : IDisposable
{
    public WindowDriver(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, bool audio = false, Key quitKey = Key.None)
    {
        Host = new DesktopHost(new DesktopOptions { Platform = platform, Audio = audio, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f, QuitKey = quitKey }, Log);
        World = DemoContent.World(Host, Log, platform);
        Host.Open(World);
        X = XTest.Open();
    }

    public CapturingLog Log { get; } = new();
    public DesktopHost Host { get; }
    public World World { get; }
    public XTest? X { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Assert.True(Host.Frame(), "the window stopped");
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
        Frames(3);
        X.Button(true);
        Frames(3);
        X.Button(false);
        Frames(3);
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
            Frames(1);
            X.Key(keysym, false);
            if (shift)
                X.Key("Shift_L", false);
            Frames(1);
        }
    }

    public void Tap(string keysym)
    {
        X!.Key(keysym, true);
        Frames(2);
        X.Key(keysym, false);
        Frames(2);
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
        Host.Dispose();
    }
}
