/*
 * Runs the demo scene in a real window and checks it through captured pixels and world state. Two
 * tests drive DesktopHost directly; the others go through WindowDriver, which sends real input to
 * the window. Those follow one order: send input, run frames so that it arrives, then assert. UI
 * samples are placed by the rectangles UISystem gives, and colours are judged by thresholds
 * instead of exact values. A missing display or X test extension skips a test instead of failing
 * it.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here, because
/// they share a display, and with it the pointer and the keyboard.
/// </summary>
[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class DemoSceneWindowTests(VirtualDisplay display)
{
    /// <summary>
    /// Averages a small square around a point given as fractions of the rectangle. For X 100, Width
    /// 200, fx 0.02 and size 4, the point is 104 and the square covers columns 102 to 105.
    /// </summary>
    private static (float R, float G, float B) Inside(Picture shot, ScreenRect r, float fx, float fy, int size = 6) =>
        Captures.Mean(shot, (int)(r.X + r.Width * fx) - size / 2, (int)(r.Y + r.Height * fy) - size / 2, size, size);

    [SkippableFact]
    public void A_run_of_N_frames_writes_a_capture_with_sky_ground_UI_colours_and_label_text()
    {
        Skip.IfNot(display.Available, display.Reason);
        var path = Captures.PathFor("demo");
        // A picture left by an earlier run could otherwise pass the checks below although this run
        // wrote none.
        File.Delete(path);
        var log = new CapturingLog();
        // Frames makes Run return by itself, and the assertions below expect exactly that count
        // and exit code 0.
        using var host = new DesktopHost(new DesktopOptions { Frames = 20, ScreenshotPath = path, Audio = false, VSync = false, TargetFps = 0 }, log);
        var world = DemoContent.World(host, log);
        Assert.Equal(0, host.Run(world));
        Assert.Equal(20, host.Stats.Frames);
        Assert.Empty(log.Errors);

        var shot = Captures.Load(path);
        // The sky and ground samples below use fixed pixel positions, which hold at this size
        // alone.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var ui = UISystem.For(world);
        ScreenRect Rect(string p) => ui.NodeOf(world.Scenes.ActiveScene.FindByPath(p)!)!.Value.Rect;

        // sky above the horizon, between the title bar and the button: blue
        var sky = Captures.Mean(shot, 560, 2, 120, 10);
        // Blue must be strong and also lead red: (150, 190, 230) passes, while a plain grey (200,
        // 200, 200) fails.
        Assert.True(sky.B > 170 && sky.B > sky.R + 25, $"sky {sky}");
        // sand and grass below the player: warm, not blue
        var ground = Captures.Mean(shot, 250, 560, 200, 40);
        Assert.True(ground.R > ground.B + 25 && ground.G > ground.B, $"ground {ground}");
        // the title bar's dark panel and the button's blue
        var bar = Inside(shot, Rect("UI/TitleBar"), 0.02f, 0.12f, 4);
        Assert.True(bar.R < 90 && bar.G < 90 && bar.B < 110, $"title bar {bar}");
        var button = Inside(shot, Rect("UI/ToggleButton"), 0.04f, 0.5f, 4);
        Assert.True(button.B > 180 && button.R < 90, $"button {button}");
        // the title label: bright letter pixels inside the dark bar
        var title = Rect("UI/TitleBar/Title");
        int letters = 0;
        for (int y = (int)title.Y; y < (int)title.Bottom; y++)
            for (int x = (int)title.X; x < (int)title.Right; x++)
            {
                var c = Captures.Rgb(shot, x, y);
                // The weakest channel decides, so near-white pixels count and a bright yellow such
                // as (255, 255, 120) does not.
                if (Math.Min(c.R, Math.Min(c.G, c.B)) > 200)
                    letters++;
            }
        // The lower bound catches a missing label, the upper one a bar that came out bright all
        // over.
        Assert.InRange(letters, 400, 20000);
        // on the desktop the touch controls are hidden
        Assert.False(world.Scenes.ActiveScene.FindByPath("UI/TouchControls")!.ActiveInHierarchy);
        // Fewer calls than instances proves that at least one call drew several instances
        // together.
        Assert.True(host.Stats.DrawCalls > 0 && host.Stats.DrawCalls < host.Stats.Instances, $"{host.Stats.DrawCalls} draw calls for {host.Stats.Instances} instances");
    }

    [SkippableFact]
    public void A_first_step_run_while_the_window_opens_is_the_first_frame_shown()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(new DesktopOptions { Frames = 3, Audio = false, VSync = false, TargetFps = 0 }, log);
        var world = DemoContent.World(host, log);
        // The step runs on a pool thread while this thread opens the window. Wait joins the two
        // before the clock is read, and rethrows a failure from the step.
        var stepping = Task.Run(() => host.StepBeforeOpen(world));
        host.OpenWindow();
        stepping.Wait();
        Assert.Equal(1, world.Clock.FrameCount);
        // The world has already stepped once, so a plain Attach must refuse it. The refusal must
        // also leave the host able to accept the same world on the next line.
        Assert.Throws<InvalidOperationException>(() => host.Attach(world));
        host.Attach(world, firstStepDone: true);
        var path = Captures.PathFor("first-step-beside");
        // Requested before Frame, so that the window's very first frame is the one captured.
        host.RequestScreenshot(path);
        Assert.True(host.Frame());
        // the window's first frame drew the step that ran beside it, and stepped nothing more
        Assert.Equal(1, world.Clock.FrameCount);
        Assert.Equal(1, host.Stats.Frames);
        var ui = UISystem.For(world);
        var bar = Inside(Captures.Load(path), ui.NodeOf(world.Scenes.ActiveScene.FindByPath("UI/TitleBar")!)!.Value.Rect, 0.02f, 0.12f, 4);
        Assert.True(bar.R < 90 && bar.G < 90 && bar.B < 110, $"title bar {bar}");
        // From here on a frame steps the world as usual, taking the clock from 1 to 2.
        host.Frame();
        Assert.Equal(2, world.Clock.FrameCount);
        Assert.Empty(log.Errors);
    }

    [SkippableFact]
    public void Clicking_the_button_through_the_window_switches_the_panel_off_and_on()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver();
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(5);
        var panel = w.Find("UI/InfoPanel");
        // Taken while the panel is shown and used again once it is off, so both captures are
        // sampled at the same place.
        var panelRect = UISystem.For(w.World).NodeOf(panel)!.Value.Rect;
        var before = Inside(w.Capture("panel-on"), panelRect, 0.02f, 0.55f);
        Assert.True(panel.ActiveSelf);

        w.Click(w.ScreenPoint("UI/ToggleButton"));
        Assert.False(panel.ActiveSelf);
        // the button's second binding plays the content's click sound
        var played = Assert.Single(((RecordingAudio)w.Host.Audio).Played);
        Assert.Equal("DemoClick", played.Sound.Name);
        var after = Inside(w.Capture("panel-off"), panelRect, 0.02f, 0.55f);
        // The three channels together must gain more than 150, about 50 each, as the panel gives
        // way to the brighter scene behind it.
        Assert.True(after.R + after.G + after.B > before.R + before.G + before.B + 150, $"panel region {before} then {after}");

        w.Click(w.ScreenPoint("UI/ToggleButton"));
        Assert.True(panel.ActiveSelf);
        Assert.Empty(w.Log.Errors);
    }

    [SkippableFact]
    public void Typing_into_the_input_field_through_the_window_edits_its_text()
    {
        Skip.IfNot(display.Available, display.Reason);
        // Escape is made the quit key here so that its two roles, leaving a field and closing the
        // window, can be told apart.
        using var w = new WindowDriver(quitKey: Key.Escape);
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(3);
        var field = w.Find("UI/InfoPanel/NameField").GetBehaviour<InputField>()!;
        w.Click(w.ScreenPoint("UI/InfoPanel/NameField"));
        Assert.True(field.IsFocused);
        // The extra k is there for BackSpace to remove. Left then puts the caret before the last
        // k, so typing x gives "oxk" and shows that text goes in at the caret, not at the end.
        w.Type("Budi okk");
        w.Tap("BackSpace");
        Assert.Equal("Budi ok", field.text);
        w.Tap("Left");
        w.Type("x");
        Assert.Equal("Budi oxk", field.text);
        var shot = w.Capture("typed");
        var rect = UISystem.For(w.World).NodeOf(field.Object)!.Value.Rect;
        int dark = 0;
        // The margins keep the field's border out of the count, which covers 110 columns from the
        // left, where the text begins.
        for (int x = (int)rect.X + 10; x < (int)rect.X + 120; x++)
            for (int y = (int)rect.Y + 8; y < (int)rect.Bottom - 8; y++)
                if (Captures.Rgb(shot, x, y).R < 80)
                    dark++;
        Assert.True(dark > 80, $"{dark} text pixels in the field");
        w.Tap("Return");
        Assert.False(field.IsFocused);

        // Escape in a focused field only lets go of it; the next one is the quit key
        w.Click(w.ScreenPoint("UI/InfoPanel/NameField"));
        w.Tap("Escape");
        Assert.False(field.IsFocused);
        // The key is held down by hand because the result of Frame is needed: it turns false when
        // the window stops. The press may take some frames to arrive, so up to 300 are allowed,
        // and the key is released afterwards so that it does not stay down on the shared display.
        w.X!.Key("Escape", true);
        bool running = true;
        for (int i = 0; i < 300 && running; i++)
            running = w.Host.Frame();
        w.X.Key("Escape", false);
        Assert.False(running, "the quit key did not stop the window");
    }

    [SkippableFact]
    public void F3_shows_and_hides_the_frame_overlay_and_F11_switches_full_screen()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver();
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(3);
        // Worked out once, so the three captures below average the same pixels.
        var corner = DesktopHost.OverlayCorner(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        (float R, float G, float B) Corner(string name) =>
            Captures.Mean(w.Capture(name), (int)corner.X, (int)corner.Y, (int)corner.Width, (int)corner.Height);
        static float Sum((float R, float G, float B) c) => c.R + c.G + c.B;

        // The overlay's 170/255 black over the sand takes about two thirds of its brightness. Without it the
        // corner is the same ground again: software rendering rounds differently in the last bit from one
        // CPU to another, and nothing moves there in these frames, so a mean of the corner may differ by up
        // to 2 levels a channel; 4 leaves room and still tells an overlay (over 100) apart.
        var before = Corner("overlay-off");
        w.Tap("F3");
        Assert.True(PlayerSettings.For(w.World).FrameOverlay);
        var during = Corner("overlay-on");
        // A sum of 450 before sets the limit at 270, while the overlay's black alone would leave
        // about 150. The gap allows for brighter pixels drawn on top of it.
        Assert.True(Sum(during) < Sum(before) * 0.6f, $"overlay corner {before} then {during}");
        w.Tap("F3");
        Assert.False(PlayerSettings.For(w.World).FrameOverlay);
        var after = Corner("overlay-off-again");
        Assert.True(Math.Abs(after.R - before.R) <= 4 && Math.Abs(after.G - before.G) <= 4 && Math.Abs(after.B - before.B) <= 4,
            $"overlay corner {before} then, hidden again, {after}");

        // the game's texts and HUD keep the top and the middle of the bottom edge: the overlay stays clear of them
        Assert.True(corner.X > Raylib_cs.Raylib.GetScreenWidth() * 0.75f && corner.Y > Raylib_cs.Raylib.GetScreenHeight() * 0.8f);

        // The window system applies a size change with a delay, so the window settles before its
        // size is read. Both the stored setting and the real width are checked, in each direction.
        w.Tap("F11");
        w.Settle(200);
        Assert.True(PlayerSettings.For(w.World).FullScreen);
        Assert.Equal(Raylib_cs.Raylib.GetMonitorWidth(Raylib_cs.Raylib.GetCurrentMonitor()), Raylib_cs.Raylib.GetScreenWidth());
        w.Tap("F11");
        w.Settle(200);
        Assert.False(PlayerSettings.For(w.World).FullScreen);
        Assert.Equal(1280, Raylib_cs.Raylib.GetScreenWidth());
    }

    [SkippableFact]
    public void Mouse_motion_and_buttons_reach_the_named_axes_and_Fire1_and_the_cursor_can_be_locked_and_hidden()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver();
        Skip.If(w.X is null, "the X test extension is not available");
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        // The pointer is moved in screen coordinates, hence the window's origin. The frames after
        // this first move use up its motion, so the next reading comes from the second move alone:
        // 40 to the right and 20 up.
        w.X!.MoveTo(origin + new Vector2(300, 400));
        w.Frames(3);
        w.X.MoveTo(origin + new Vector2(340, 380));
        // the X server hands the motion over within a frame or two
        float mouseX = 0, mouseY = 0;
        // The axes hold the motion of a single frame, so the loop stops at the first frame that
        // shows any and reads both axes there. One more frame without motion brings the axis back
        // to 0, as asserted below.
        for (int i = 0; i < 10 && mouseX == 0; i++)
        {
            w.Frames(1);
            mouseX = w.World.Input.GetAxis("Mouse X");
            mouseY = w.World.Input.GetAxis("Mouse Y");
        }
        Assert.True(mouseX > 0, $"Mouse X {mouseX}");
        Assert.True(mouseY > 0, "moving up is positive Mouse Y");
        w.Frames(1);
        Assert.Equal(0f, w.World.Input.GetAxis("Mouse X"));

        w.X.Button(true);
        w.Settle();
        Assert.True(w.World.Input.GetButton("Fire1"));
        w.X.Button(false);
        w.Settle();
        Assert.False(w.World.Input.GetButton("Fire1"));

        w.World.Input.CursorVisible = false;
        w.Frames(1);
        Assert.True(Raylib_cs.Raylib.IsCursorHidden());
        // Visibility is turned back on first, so that the lock by itself must be what hides the
        // cursor in the next check.
        w.World.Input.CursorVisible = true;
        w.World.Input.CursorLocked = true;
        w.Frames(1);
        Assert.True(Raylib_cs.Raylib.IsCursorHidden());
        w.World.Input.CursorLocked = false;
        w.Frames(1);
        Assert.False(Raylib_cs.Raylib.IsCursorHidden());
    }

    [SkippableFact]
    public void The_keyboard_walks_and_turns_the_player_and_the_camera_follows()
    {
        Skip.IfNot(display.Available, display.Reason);
        using var w = new WindowDriver();
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(5);
        var player = w.Find("Player").Transform;
        var camera = w.Find("Main Camera").Transform;
        var start = player.Position;
        var cameraStart = camera.Position;
        // The key stays down across the 40 frames, so the walk comes from a held key and not from
        // a single press.
        w.X!.Key("w", true);
        w.Settle();
        w.Frames(40);
        w.X.Key("w", false);
        w.Settle();
        Assert.True(player.Position.Z > start.Z + 2, $"player from {start} to {player.Position}");
        // The bound is lower than the player's, so a camera that trails behind still passes.
        Assert.True(camera.Position.Z > cameraStart.Z + 1, "the camera did not follow");
        // Read after W is released and before E is pressed, so the difference comes from the turn
        // alone.
        float yaw = player.LocalEulerAngles.Y;
        w.X.Key("e", true);
        w.Settle();
        w.Frames(20);
        w.X.Key("e", false);
        w.Settle();
        Assert.True(player.LocalEulerAngles.Y > yaw + 10, "E did not turn the player right");
    }

    [SkippableFact]
    public void Phone_mode_shows_the_touch_controls_and_the_mouse_as_a_finger_walks_with_the_joystick()
    {
        Skip.IfNot(display.Available, display.Reason);
        // The platform passed here decides the outcome: the window opens at 1170 by 540 and the
        // touch controls, hidden on the desktop, are active.
        using var w = new WindowDriver(RuntimePlatform.Android);
        Skip.If(w.X is null, "the X test extension is not available");
        w.Frames(5);
        Assert.Equal(1170, Raylib_cs.Raylib.GetScreenWidth());
        Assert.Equal(540, Raylib_cs.Raylib.GetScreenHeight());
        Assert.True(w.Find("UI/TouchControls").ActiveInHierarchy);
        var player = w.Find("Player").Transform;
        var start = player.Position;
        var centre = w.ScreenPoint("UI/TouchControls/Joystick");
        w.X!.MoveTo(centre);
        w.Settle();
        // The press has to land on the joystick's centre before the drag starts, so the window
        // settles between the steps. Screen Y grows downwards, which makes the move by -70 a push
        // up, or forwards.
        w.X.Button(true);
        w.Settle();
        w.X.MoveTo(centre + new Vector2(0, -70));
        w.Settle(100);
        w.Frames(40);
        // The joystick shows up as the W key, so the walk can be checked like the one from the
        // keyboard.
        Assert.True(w.World.Input.GetKey(Key.W));
        var joystick = w.Find("UI/TouchControls/Joystick").GetBehaviour<VirtualJoystick>()!;
        var knobColour = joystick.knobColor;
        // Red sets the knob apart from the scene for the pixel checks below. The colour is put
        // back before the second capture, whose pixels are not checked.
        joystick.knobColor = new Engine.Color(1, 0, 0);
        var shot = w.Capture("phone-red-knob");
        joystick.knobColor = knobColour;
        w.Capture("phone");
        // Read while the button is still down, so that it describes the same push as the red
        // capture.
        var knob = joystick.Knob;
        w.X.Button(false);
        w.Settle();
        Assert.False(w.World.Input.GetKey(Key.W));
        Assert.True(player.Position.Z > start.Z + 2, $"player from {start} to {player.Position}");
        Assert.True(knob.Y < -0.5f, $"knob {knob}");

        // the knob is drawn where the finger pushed it (painted red for this capture), not at the centre
        var stick = UISystem.For(w.World).NodeOf(joystick.Object)!.Value.Rect;
        float radius = MathF.Min(stick.Width, stick.Height) / 2;
        // Knob is a direction scaled by 0.6 of the radius. With a stick of 200 by 200 and a knob
        // of (0, -1), the radius is 100 and the sample lies 60 pixels above the centre.
        var knobAt = stick.Center + knob * radius * 0.6f;
        var onKnob = Captures.Mean(shot, (int)knobAt.X - 3, (int)knobAt.Y - 3, 6, 6);
        Assert.True(onKnob.R > 200 && onKnob.G < 60 && onKnob.B < 60, $"knob {onKnob}");
        // The mirrored side must not be red. This catches a knob drawn with its vertical direction
        // flipped, which the check above would report just as a missing one.
        var below = Captures.Mean(shot, (int)stick.Center.X - 3, (int)(stick.Center.Y + radius * 0.5f) - 3, 6, 6);
        Assert.False(below.R > 200 && below.G < 60, $"below the centre {below}");
    }
}
