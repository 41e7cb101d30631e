using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Desktop;

/// <summary>How the window is opened and run.</summary>
public sealed class DesktopOptions
{
    public string Title { get; set; } = "Ostravel";

    /// <summary>Window size in pixels; 0 picks 1280×720, or a landscape phone shape for a phone platform.</summary>
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>The platform the game plays; on a phone platform the mouse is a finger.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    /// <summary>Stop after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; set; }

    /// <summary>A PNG of the window's last frame is written here when the run stops after <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames per second to hold; 0 for as fast as possible (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    public bool VSync { get; set; } = true;
    public bool Fullscreen { get; set; }
    public bool Hidden { get; set; }
    public bool ShowOverlay { get; set; }

    /// <summary>The key that closes the window; <see cref="Key.None"/> for none.</summary>
    public Key QuitKey { get; set; } = HotKeys.Quit;

    /// <summary>Times each pass of the frame to its end on the GPU (<see cref="DesktopHost.PassTimes"/>); slower frames.</summary>
    public bool TimePasses { get; set; }

    /// <summary>Opens the audio device; off for tests and benchmarks that do not need it.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>
    /// Seconds of game time per frame, or 0 for the time each frame took. Runs with <see cref="Frames"/> set
    /// use 1/60 unless told otherwise, so that captures do not depend on the machine's speed.
    /// </summary>
    public float FixedDeltaTime { get; set; }

    /// <summary>When set, gives each frame's game time instead (a replay steps the recorded frames' times).</summary>
    public Func<float>? FrameDelta { get; set; }

    /// <summary>Called once as the window closes, before anything is released (flush the preference store here).</summary>
    public Action? OnClose { get; set; }

    /// <summary>Called after each frame is shown, with its number from 1; return false to stop (tests drive the window with it).</summary>
    public Func<int, bool>? AfterFrame { get; set; }

    public bool IsPhone => Engine.UI.OnScreenControls.IsPhone(Platform);

    public (int Width, int Height) WindowSize => (Width > 0 && Height > 0) ? (Width, Height) : IsPhone ? (1170, 540) : (1280, 720);

    /// <summary>The platform named on the command line: "android" or "desktop" (this machine's desktop).</summary>
    public static RuntimePlatform ParsePlatform(string name) => name.Trim().ToLowerInvariant() switch
    {
        "android" => RuntimePlatform.Android,
        "ios" or "iphone" => RuntimePlatform.IPhonePlayer,
        "desktop" => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer,
        "windows" => RuntimePlatform.WindowsPlayer,
        "linux" => RuntimePlatform.LinuxPlayer,
        _ => throw new ArgumentException($"Unknown platform \"{name}\": expected android or desktop."),
    };
}
