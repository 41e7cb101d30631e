using System.Diagnostics;
using Ostravel.Desktop.Ads;
using Ostravel.Desktop.Audio;
using Ostravel.Desktop.Input;
using Ostravel.Desktop.Rendering;
using Ostravel.Desktop.UI;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Rendering;
using Ostravel.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Ostravel.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Ostravel.Desktop;

/// <summary>
/// The game's window. Make the host first, build the world with its <see cref="Input"/> and
/// <see cref="Audio"/>, then <see cref="Run"/> it. Each frame: the player's settings changed in the last
/// frame are put in force (<see cref="PlayerSettings"/>), the window's input is read by the world's step,
/// the step draws the scene and then the UI through <see cref="World.Draw"/>, the frame is shown, and the
/// window's own keys are handled (F11 full screen, F3 overlay, the quit key) from the step's input.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly IDebugLog _log;
    private World? _world;
    private SceneRenderer? _scene;
    private FontSet? _fonts;
    private PictureTextures? _pictures;
    private UIRenderer? _ui;
    private PlayerSettings? _settings;
    private int _settingsVersion = -1;
    private bool _fullScreen;
    private bool _vsync;
    private AdOverlayRenderer? _ads;
    private bool _closed;
    private string? _screenshotRequest;
    private double _drawMs;
    private long _frameStart;
    private MouseCursor _cursorShape = MouseCursor.Default;

    public DesktopHost(DesktopOptions options, IDebugLog log)
    {
        Options = options;
        _log = log;
        Input = new DesktopInput(options.IsPhone);
        Audio = options.Audio ? new RaylibAudio(log) : new RecordingAudio();
    }

    public DesktopOptions Options { get; }
    public DesktopInput Input { get; }
    public IAudioOutput Audio { get; }
    public FrameStats Stats { get; } = new();
    public bool IsOpen { get; private set; }

    /// <summary>Pictures that currently have a texture in the window.</summary>
    public int PictureTextureCount => _pictures?.Count ?? 0;

    /// <summary>Opens the window, shows the world's first frame and runs until it is closed or the frame count is reached.</summary>
    public int Run(World world)
    {
        Open(world);
        try
        {
            while (Frame())
            {
            }
        }
        finally
        {
            Close();
        }
        return 0;
    }

    public void Open(World world)
    {
        if (IsOpen)
            throw new InvalidOperationException("The window is already open.");
        if (!DisplayCheck.CanOpenWindow(out var reason))
            throw new InvalidOperationException($"Cannot open the window: {reason}.");
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (Options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        var (w, h) = Options.WindowSize;
        InitWindow(w, h, Options.Title);
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context).");
        IsOpen = true;
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(Options.TargetFps);
        SetWindowMinSize(320, 180);
        if (Options.Fullscreen)
            ToggleBorderlessWindowed();

        _fonts = new FontSet();
        _scene = new SceneRenderer();
        if (!_scene.ShadersReady)
            _log.LogError("The window's shaders did not compile; the scene may not show.");
        _pictures = new PictureTextures();
        _ui = new UIRenderer(_fonts, _pictures);
        Input.Opened(_log);
        _fullScreen = Options.Fullscreen;
        _vsync = Options.VSync;
        _ads = new AdOverlayRenderer(_fonts);

        _world = world;
        _settings = PlayerSettings.For(world);
        _settings.FullScreen = Options.Fullscreen;
        _settings.VSync = Options.VSync;
        _settings.FrameOverlay = Options.ShowOverlay;
        if (Audio is RaylibAudio audio)
            audio.Settings = _settings;
        world.Draw = DrawWorld;
        var ui = UISystem.For(world);
        ui.Text = _fonts;
        ui.CopyToClipboard = text => SetClipboardText(text);
        ui.ScreenSize = new(GetScreenWidth(), GetScreenHeight());
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Runs and shows one frame; false when the window should close.</summary>
    public bool Frame()
    {
        if (!IsOpen || _world is null)
            return false;
        if (WindowShouldClose())
            return false;
        var ui = UISystem.For(_world);
        // While a text field has the keyboard, the quit key (Escape by default) only lets go of it.
        bool fieldHadKeyboard = ui.Focused is not null;
        ApplySettings();

        float dt = Options.FixedDeltaTime > 0 ? Options.FixedDeltaTime
            : Options.Frames > 0 ? 1f / 60f
            : Math.Clamp(GetFrameTime(), 1e-4f, 0.1f);
        int number = Stats.Frames + 1;
        bool capture = Options.ScreenshotPath is not null && Options.Frames > 0 && number == Options.Frames;

        long start = Stopwatch.GetTimestamp();
        BeginDrawing();
        _drawMs = 0;
        _world.Step(dt);
        if (capture)
            Capture(Options.ScreenshotPath!);
        if (_screenshotRequest is { } requested)
        {
            _screenshotRequest = null;
            Capture(requested);
        }
        double stepMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        UpdateCursorShape(ui);
        EndDrawing();
        (Audio as RaylibAudio)?.Update();

        var input = _world.Input;
        if (input.GetKeyDown(Key.F11))
            _settings!.FullScreen = !_settings.FullScreen;
        if (input.GetKeyDown(Key.F3))
            _settings!.FrameOverlay = !_settings.FrameOverlay;
        bool quit = (Options.QuitKey != Key.None && !fieldHadKeyboard && input.GetKeyDown(Options.QuitKey)) || ExitRequest.For(_world).Requested;

        long now = Stopwatch.GetTimestamp();
        Stats.Frames = number;
        Stats.Record(stepMs - _drawMs, _drawMs, Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds);
        _frameStart = now;

        if (Options.AfterFrame is { } after && !after(number))
            return false;
        return !quit && (Options.Frames <= 0 || number < Options.Frames);
    }

    private void ApplySettings()
    {
        var s = _settings!;
        if (s.Version == _settingsVersion)
            return;
        _settingsVersion = s.Version;
        if (s.FullScreen != _fullScreen)
        {
            ToggleBorderlessWindowed();
            _fullScreen = s.FullScreen;
        }
        if (s.VSync != _vsync)
        {
            if (s.VSync)
                SetWindowState(ConfigFlags.VSyncHint);
            else
                ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = s.VSync;
        }
    }

    private void UpdateCursorShape(UISystem ui)
    {
        var shape = _world!.Input.CursorLocked ? MouseCursor.Default : ui.HoveredControl switch
        {
            InputField => MouseCursor.IBeam,
            Button { interactable: true } => MouseCursor.PointingHand,
            _ => MouseCursor.Default,
        };
        if (shape != _cursorShape)
        {
            SetMouseCursor(shape);
            _cursorShape = shape;
        }
    }

    /// <summary>Writes a PNG of the next frame drawn, UI included.</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    private void DrawWorld(World world)
    {
        long start = Stopwatch.GetTimestamp();
        int width = GetScreenWidth(), height = GetScreenHeight();
        _scene!.Draw(world, width, height);
        long sceneEnd = Stopwatch.GetTimestamp();
        _ui!.Draw(world, UISystem.For(world), width, height, GetTime());
        _ads!.Draw(world, width, height);
        Stats.SceneDrawMs = Stopwatch.GetElapsedTime(start, sceneEnd).TotalMilliseconds;
        Stats.UIDrawMs = Stopwatch.GetElapsedTime(sceneEnd).TotalMilliseconds;
        Stats.DrawCalls = _scene.DrawCalls;
        Stats.Instances = _scene.Instances;
        Stats.Triangles = _scene.Triangles;
        if (_settings!.FrameOverlay)
            DrawOverlay(world, width);
        _pictures!.ReleaseUnused(world.Clock.FrameCount);
        if (Audio is RaylibAudio audio)
            audio.Listener = Camera.FindMain(world)?.Transform.Position;
        _drawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // Small, in the top right corner: the story's texts and the HUD use the other corners and the middle.
    private void DrawOverlay(World world, int screenWidth)
    {
        var registry = RenderRegistry.For(world);
        string[] lines =
        [
            $"{GetFPS()} fps   frame {Stats.AverageFrameMs:0.0} ms   update {Stats.AverageUpdateMs:0.00}   draw {Stats.AverageDrawMs:0.00}",
            $"objects {world.Index.Count}   renderers {registry.Renderers.Count}   colliders {world.Physics.ColliderCount}   UI {UISystem.For(world).Nodes.Count}",
            $"draw calls {Stats.DrawCalls}   instances {Stats.Instances}   triangles {Stats.Triangles:N0}   pictures {_pictures!.Count}",
            $"\"{world.Scenes.ActiveSceneName}\"   {GetScreenWidth()}×{GetScreenHeight()}   {world.App.Platform}",
        ];
        const float size = 12f, lineHeight = 15f, margin = 6f, padding = 6f;
        float width = 0;
        foreach (var line in lines)
            width = MathF.Max(width, _fonts!.Measure(line, size, false));
        float left = screenWidth - margin - width - 2 * padding;
        DrawRectangleRounded(new Rectangle(left, margin, width + 2 * padding, lines.Length * lineHeight + 2 * padding - 3), 0.15f, 6, new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            DrawTextEx(_fonts!.Regular, lines[i], new System.Numerics.Vector2(left + padding, margin + padding + i * lineHeight), size, 0, new Color(235, 245, 255, 255));
    }

    /// <summary>Where the frame overlay is drawn in a window of this width (for tests that look at it).</summary>
    public static Rectangle OverlayCorner(int screenWidth) => new(screenWidth - 120, 6, 114, 40);

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!ExportImage(image, full))
                _log.LogError($"The screenshot could not be written to {full}.");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Closes the window: the close callback first, then everything the window holds.</summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        try
        {
            Options.OnClose?.Invoke();
        }
        catch (Exception e)
        {
            _log.LogError($"Closing: {e.GetType().Name}: {e.Message}");
        }
        if (_world is not null)
        {
            _world.Draw = null;
            var ui = UISystem.For(_world);
            ui.Text = new ApproximateTextMeasurer();
            ui.CopyToClipboard = null;
        }
        if (IsOpen)
        {
            _scene?.Dispose();
            _pictures?.Dispose();
            _fonts?.Dispose();
        }
        (Audio as IDisposable)?.Dispose();
        Input.Closed();
        if (IsOpen)
        {
            CloseWindow();
            IsOpen = false;
        }
    }

    public void Dispose() => Close();
}
