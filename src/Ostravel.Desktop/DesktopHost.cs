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
/// window's own keys are handled (<see cref="HotKeys"/>: full screen, frame statistics, the quit key) from the step's input. The
/// window closes after a frame in which the game asked for it (<see cref="ExitRequest"/>).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly IDebugLog _log;
    private World? _world;
    private SceneRenderer? _scene;
    private FontSet? _fonts;
    private UI.InspectorView? _inspector;

    /// <summary>In the maker's mode, the gate between this window's input and the world, where the inspector reads.</summary>
    public InspectorInputGate? InspectorGate { get; set; }
    private PictureTextures? _pictures;
    private UIRenderer? _ui;
    private PlayerSettings? _settings;
    private World? _stepped;
    private bool _drawOnly;
    private int _settingsVersion = -1;
    private bool _fullScreen;
    private bool _vsync;
    private AdOverlayRenderer? _ads;
    private bool _closed;
    private string? _screenshotRequest;
    private double _drawMs;
    private long _frameStart;
    private MouseCursor _cursorShape = MouseCursor.Default;
    private FramePacer _pacer = new(0);
    private bool _softwareGpu;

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

    /// <summary>The frame's passes timed on the GPU, with <see cref="DesktopOptions.TimePasses"/>; else null.</summary>
    public PassTimes? PassTimes { get; private set; }
    public bool IsOpen { get; private set; }

    /// <summary>Pictures that currently have a texture in the window.</summary>
    public int PictureTextureCount => _pictures?.Count ?? 0;

    /// <summary>
    /// Opens the window (unless <see cref="OpenWindow"/> did), shows the world's first frame and runs until
    /// it is closed or the frame count is reached.
    /// </summary>
    public int Run(World world)
    {
        if (!IsOpen)
            Open(world);
        else if (_world is null)
            Attach(world);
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

    /// <summary>Opens the window and shows the world in it from the next <see cref="Frame"/> on.</summary>
    public void Open(World world)
    {
        OpenWindow();
        Attach(world);
    }

    /// <summary>
    /// Opens the window without a world yet, so that the caller can load one meanwhile on other threads;
    /// <see cref="Attach"/> it before the first frame. Times of the steps are in <see cref="OpenTimes"/>.
    /// </summary>
    public void OpenWindow()
    {
        if (IsOpen)
            throw new InvalidOperationException("The window is already open.");
        // held until the window has its own connection to the display
        using var display = DisplayCheck.Reach(out var reason) ?? throw new InvalidOperationException($"Cannot open the window: {reason}.");
        long start = Stopwatch.GetTimestamp();
        // The glyph atlases, patterns and shapes need no window: they are made on other threads meanwhile.
        var fonts = Task.Run(FontSet.Rasterize);
        var prepared = Task.Run(SceneRenderer.Prepare);
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (Options.TargetFps > 0)
            SoftwareGpu.LimitThreadsForFrameCap();
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (Options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        var (w, h) = Options.WindowSize;
        if (!WindowLibrary.TryStart(out var why))
            throw new InvalidOperationException($"Cannot open the window: {why}.");
        InitWindow(w, h, Options.Title);
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context).");
        IsOpen = true;
        SetExitKey(KeyboardKey.Null);
        // raylib's own frame limiter ends each wait spinning; the pacer only sleeps
        SetTargetFPS(0);
        _pacer = new FramePacer(Options.TargetFps);
        SetWindowMinSize(320, 180);
        _softwareGpu = SoftwareGpu.IsInUse();
        if (Options.Fullscreen)
            ToggleBorderlessWindowed();
        OpenTimes.Add(("window", Stopwatch.GetElapsedTime(start).TotalMilliseconds));

        start = Stopwatch.GetTimestamp();
        var rasterized = fonts.Result;
        OpenTimes.Add(("  waiting for the glyphs", Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        _fonts = new FontSet(rasterized);
        OpenTimes.Add(("fonts", Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        start = Stopwatch.GetTimestamp();
        var made = prepared.Result;
        OpenTimes.Add(("  waiting for patterns and shapes", Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        _scene = new SceneRenderer(made);
        if (Options.TimePasses)
            _scene.Passes = PassTimes = new PassTimes();
        OpenTimes.Add(("  of which the shaders", _scene.ShaderMs));
        if (!_scene.ShadersReady)
            _log.LogError("The window's shaders did not compile; the scene may not show.");
        OpenTimes.Add(("scene renderer", Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        _pictures = new PictureTextures();
        _ui = new UIRenderer(_fonts, _pictures);
        _fullScreen = Options.Fullscreen;
        _vsync = Options.VSync;
        _ads = new AdOverlayRenderer(_fonts);
        _inspector = new UI.InspectorView(_fonts);
    }

    /// <summary>Milliseconds each step of opening the window took, in order.</summary>
    public List<(string Step, double Ms)> OpenTimes { get; } = [];

    /// <summary>
    /// Runs the world's first frame before the window shows it, on another thread while
    /// <see cref="OpenWindow"/> runs: nothing of the window is touched (input reads nothing yet, sounds wait
    /// until the window has shown that frame, the UI is laid out for the window's size). Then <see cref="Attach"/> the world with
    /// <c>firstStepDone</c>, and the window's first frame draws this step.
    /// </summary>
    public void StepBeforeOpen(World world)
    {
        if (_world is not null || _stepped is not null)
            throw new InvalidOperationException("The window already has a world.");
        StartSettings(world);
        (Audio as RaylibAudio)?.Hold();
        var (w, h) = Options.WindowSize;
        UISystem.For(world).ScreenSize = new(w, h);
        world.Step(Options.FrameDelta?.Invoke() ?? (Options.FixedDeltaTime > 0 ? Options.FixedDeltaTime : 1f / 60f));
        _stepped = world;
    }

    /// <summary>Puts the world in the open window; its settings start from the window's options.</summary>
    public void Attach(World world, bool firstStepDone = false)
    {
        if (!IsOpen)
            throw new InvalidOperationException("Open the window before attaching a world to it.");
        if (_world is not null)
            throw new InvalidOperationException("The window already shows a world.");
        if (firstStepDone != (_stepped == world))
            throw new InvalidOperationException(firstStepDone ? "This world's first step was not run by StepBeforeOpen." : "Attach a world stepped by StepBeforeOpen with firstStepDone.");
        _world = world;
        _drawOnly = firstStepDone;
        if (!firstStepDone)
            StartSettings(world);
        PlayerSettings.For(world).SoftwareGpu = _softwareGpu;
        Input.Opened(_log);
        world.Draw = DrawWorld;
        var ui = UISystem.For(world);
        ui.Text = _fonts!;
        ui.CopyToClipboard = text => SetClipboardText(text);
        ui.ScreenSize = new(GetScreenWidth(), GetScreenHeight());
        _frameStart = Stopwatch.GetTimestamp();
    }

    private void StartSettings(World world)
    {
        _settings = PlayerSettings.For(world);
        _settings.FullScreen = Options.Fullscreen;
        _settings.VSync = Options.VSync;
        _settings.FrameOverlay = Options.ShowOverlay;
        if (Audio is RaylibAudio audio)
            audio.Settings = _settings;
    }

    private float FrameTime() => Options.FrameDelta is { } given ? given()
        : Options.FixedDeltaTime > 0 ? Options.FixedDeltaTime
        : Options.Frames > 0 ? 1f / 60f
        : Math.Clamp(GetFrameTime(), 1e-4f, 0.1f);

    /// <summary>Runs and shows one frame; false when the window should close.</summary>
    public bool Frame()
    {
        if (!IsOpen || _world is null)
            return false;
        if (WindowShouldClose())
            return false;
        _pacer.Wait();
        var ui = UISystem.For(_world);
        // While a text field has the keyboard, the quit key (Escape by default) only lets go of it.
        bool fieldHadKeyboard = ui.Focused is not null;
        ApplySettings();

        float dt = FrameTime();
        int number = Stats.Frames + 1;
        bool capture = Options.ScreenshotPath is not null && Options.Frames > 0 && number == Options.Frames;

        long start = Stopwatch.GetTimestamp();
        BeginDrawing();
        PassTimes?.Begin();
        _drawMs = 0;
        if (_drawOnly)
        {
            // the first step ran before the window opened: this frame shows it
            _drawOnly = false;
            DrawWorld(_world);
        }
        else
        {
            _world.Step(dt);
        }
        if (capture)
            Capture(Options.ScreenshotPath!);
        if (_screenshotRequest is { } requested)
        {
            _screenshotRequest = null;
            Capture(requested);
        }
        double stepMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        UpdateCursorShape(ui);
        PassTimes?.Mark("overlays");
        EndDrawing();
        PassTimes?.Mark("show");
        PassTimes?.EndFrame();
        // the frame is on the screen from here; what follows in this frame does not delay it
        long shown = Stopwatch.GetTimestamp();
        var shownUtc = DateTime.UtcNow;
        Stats.LastFrameShownUtc = shownUtc;
        // A run's last frame leaves the sound device alone: opening it only to close it would hold the exit.
        bool last = Options.Frames > 0 && number >= Options.Frames;
        if (Audio is RaylibAudio audio && !last)
        {
            // Sounds of a first step run before the window opened start once its frame is shown: opening the
            // device and loading them would hold that frame back.
            if (number == 1)
                audio.Release();
            audio.Update();
        }

        var input = _world.Input;
        if (input.GetKeyDown(HotKeys.FullScreen))
            _settings!.FullScreen = !_settings.FullScreen;
        if (input.GetKeyDown(HotKeys.FrameStats))
            _settings!.FrameOverlay = !_settings.FrameOverlay;
        if (MakerOptions.For(_world).Dev && InspectorGate is { } gate)
            _inspector?.HandleInput(_world, InspectorPanels(_world), gate.Seen);
        bool quit = (Options.QuitKey != Key.None && !fieldHadKeyboard && input.GetKeyDown(Options.QuitKey)) || ExitRequest.For(_world).Requested;

        long now = Stopwatch.GetTimestamp();
        if (number == 1)
            Stats.RecordFirstFrame(Stopwatch.GetElapsedTime(start, shown).TotalMilliseconds, stepMs - _drawMs, shownUtc);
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
        // an uncapped window (benchmarks) does not wait for the screen whatever the player chose
        bool vsync = s.VSync && Options.TargetFps > 0;
        if (vsync != _vsync)
        {
            if (vsync)
                SetWindowState(ConfigFlags.VSyncHint);
            else
                ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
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
        PassTimes?.Mark("UI");
        _ads!.Draw(world, width, height);
        Stats.SceneDrawMs = Stopwatch.GetElapsedTime(start, sceneEnd).TotalMilliseconds;
        Stats.UIDrawMs = Stopwatch.GetElapsedTime(sceneEnd).TotalMilliseconds;
        Stats.DrawCalls = _scene.DrawCalls;
        Stats.Instances = _scene.Instances;
        Stats.Triangles = _scene.Triangles;
        if (_settings!.FrameOverlay)
            DrawOverlay(world, width, height);
        var maker = MakerOptions.For(world);
        if (maker.Dev)
            _inspector?.Draw(world, InspectorPanels(world));
        if (maker.ContentFault is { } fault)
            DrawContentFault(fault, width);
        _pictures!.ReleaseUnused(world.Clock.FrameCount);
        if (Audio is RaylibAudio audio)
            audio.Listener = Camera.FindMain(world)?.Transform.Position;
        _drawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // Small, in the bottom right corner: the game's hints, coins, banners and story texts take the top and
    // the middle of the bottom edge. Where a control sits there (a menu's Quit), it goes to the first corner
    // clear of controls instead, so it never covers one.
    private void DrawOverlay(World world, int screenWidth, int screenHeight) => DrawOverlayBox(UISystem.For(world), OverlayLines(world), screenWidth, screenHeight);

    // the inspector's panels: the frame overlay's figures and the ad networks' states
    private string[] InspectorPanels(World world) => [.. OverlayLines(world), .. AdNetworks.StandInAdNetworks.For(world).StateLines()];

    // the frame overlay's lines
    private string[] OverlayLines(World world)
    {
        var registry = RenderRegistry.For(world);
        return
        [
            $"{GetFPS()} fps   frame {Stats.AverageFrameMs:0.0} ms   update {Stats.AverageUpdateMs:0.00}   draw {Stats.AverageDrawMs:0.00}",
            $"objects {world.Index.Count}   renderers {registry.Renderers.Count}   colliders {world.Physics.ColliderCount}   UI {UISystem.For(world).Nodes.Count}",
            $"draw calls {Stats.DrawCalls}   instances {Stats.Instances}   triangles {Stats.Triangles:N0}   pictures {_pictures!.Count}",
            $"\"{world.Scenes.ActiveSceneName}\"   {GetScreenWidth()}×{GetScreenHeight()}   {world.App.Platform}",
        ];
    }

    private void DrawOverlayBox(UISystem ui, string[] lines, int screenWidth, int screenHeight)
    {
        const float size = 12f, lineHeight = 15f, margin = 6f, padding = 6f;
        float width = 0;
        foreach (var line in lines)
            width = MathF.Max(width, _fonts!.Measure(line, size, false));
        float boxHeight = lines.Length * lineHeight + 2 * padding - 3;
        var (left, top) = OverlayPlace(ui, width + 2 * padding, boxHeight, margin, screenWidth, screenHeight);
        DrawRectangleRounded(new Rectangle(left, top, width + 2 * padding, boxHeight), 0.15f, 6, new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            DrawTextEx(_fonts!.Regular, lines[i], new System.Numerics.Vector2(left + padding, top + padding + i * lineHeight), size, 0, new Color(235, 245, 255, 255));
    }

    /// <summary>Where the frame overlay of that size goes: the bottom right, or the first other corner clear of the UI's controls.</summary>
    public static (float Left, float Top) OverlayPlace(UISystem ui, float width, float height, float margin, int screenWidth, int screenHeight)
    {
        ReadOnlySpan<(float, float)> corners =
        [
            (screenWidth - margin - width, screenHeight - margin - height),
            (margin, screenHeight - margin - height),
            (screenWidth - margin - width, margin),
            (margin, margin),
            ((screenWidth - width) / 2, margin),
        ];
        foreach (var (left, top) in corners)
        {
            var box = new ScreenRect(left, top, width, height);
            bool clear = true;
            foreach (var n in ui.Nodes)
            {
                var i = box.Intersect(n.Rect);
                if (i.Width > 0 && i.Height > 0 && IsControl(n.Object))
                {
                    clear = false;
                    break;
                }
            }
            if (clear)
                return (left, top);
        }
        return corners[0];
    }

    private static bool IsControl(SceneObject o) =>
        o.GetBehaviour<Button>() is not null || o.GetBehaviour<InputField>() is not null || o.GetBehaviour<OnScreenButton>() is not null || o.GetBehaviour<VirtualJoystick>() is not null;

    // Across the top, over everything: the maker must see at once that the files just saved were not taken.
    private void DrawContentFault(string fault, int screenWidth)
    {
        const float size = 14f, lineHeight = 18f, padding = 8f;
        var lines = fault.Split('\n');
        float boxHeight = lines.Length * lineHeight + 2 * padding;
        DrawRectangle(0, 0, screenWidth, (int)boxHeight, new Color(150, 20, 20, 230));
        for (int i = 0; i < lines.Length; i++)
            DrawTextEx(_fonts!.Regular, lines[i], new System.Numerics.Vector2(padding, padding + i * lineHeight), size, 0, new Color(255, 255, 255, 255));
    }

    /// <summary>A part of the window that the frame overlay covers when nothing of the UI is in its way (for tests that look at it).</summary>
    public static Rectangle OverlayCorner(int screenWidth, int screenHeight) => new(screenWidth - 120, screenHeight - 46, 114, 40);

    /// <summary>Screenshots that could not be written, with the reason; a run asked for a capture fails on one.</summary>
    public List<string> ScreenshotFailures { get; } = [];

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                throw new IOException("a folder of that name is in the way");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!ExportImage(image, full))
                throw new IOException("the picture could not be written there");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var problem = $"The screenshot could not be written to {full}: {e.Message}";
            ScreenshotFailures.Add(problem);
            _log.LogError(problem);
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
