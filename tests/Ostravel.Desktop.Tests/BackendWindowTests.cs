/*
 * Runs the desktop host, its renderer, fonts and audio for real and checks what comes out: pixels
 * of screenshots, counts of draw calls and instances, log lines and the state of the audio device.
 * A rendering test builds a host and a world, fills the world, opens it and then steps frames by
 * hand, because settings and screenshot requests take effect in the frame after them. Sound tests
 * send ALSA to a null device first. Tests skip where the display or the audio device they need is
 * missing, so a skip says nothing about the code.
 */
using System.Numerics;
using Ostravel.Desktop.Audio;
using Ostravel.Desktop.UI;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Rendering;
using Ostravel.Engine.UI;
using Camera = Ostravel.Engine.Rendering.Camera;
using Image = Ostravel.Engine.UI.Image;

namespace Ostravel.Desktop.Tests;

[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class BackendWindowTests(VirtualDisplay display)
{
    /// <summary>
    /// The world takes its input and audio from the host, so the host must be made first. The world
    /// is not opened here: the caller adds its objects and then calls host.Open or host.Run.
    /// </summary>
    private static World EmptyWorld(DesktopHost host, CapturingLog log)
    {
        var content = new ContentLibrary();
        content.AddScene("Empty");
        var world = new World(TestWorldServices.Create(content, host.Input) with { Log = log, Audio = host.Audio });
        world.Scenes.LoadNow("Empty");
        return world;
    }

    /// <summary>
    /// Makes a new object at each call, so a test may change its options without touching
    /// another's. The fixed step makes every frame advance the game by 1/60 second however fast the
    /// machine is.
    /// </summary>
    private static DesktopOptions Quiet() => new() { Audio = false, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f, QuitKey = Key.None };

    /// <summary>
    /// Returns the renderer, through which a test reaches the box's mesh and, by Object, its active
    /// state.
    /// </summary>
    private static MeshRenderer Box(World world, string name, Vector3 at, Engine.Color color)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        var r = o.AddBehaviour<MeshRenderer>();
        r.material.color = color;
        return r;
    }

    [SkippableFact]
    public void Plus_x_is_on_the_right_and_up_is_up_when_the_camera_looks_along_plus_z()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(Quiet(), log);
        var world = EmptyWorld(host, log);
        world.CreateObject("Camera").AddBehaviour<Camera>();
        Box(world, "Right", new Vector3(2, 0, 8), new Engine.Color(1, 0, 0));
        Box(world, "Left", new Vector3(-2, 0, 8), new Engine.Color(0, 0, 1));
        Box(world, "Up", new Vector3(0, 2, 8), new Engine.Color(0, 1, 0));
        Box(world, "Behind", new Vector3(0, 0, -8), new Engine.Color(1, 1, 0));
        host.Open(world);
        var path = Captures.PathFor("axes");
        // The request is served by a frame that runs after it, so the file can be read only once
        // the frames below are done.
        host.RequestScreenshot(path);
        host.Frame();
        host.Frame();
        var shot = Captures.Load(path);
        // In a window 720 pixels high, for example, the offset below is 360 * 2 / 8 / 0.577, which
        // is cut to 155 pixels.
        int cx = shot.Width / 2, cy = shot.Height / 2;
        // 2 units at a distance of 8 with a 60° field of view is about 0.43 of the half height
        int offset = (int)(shot.Height / 2 * 2 / 8 / MathF.Tan(30 * MathF.PI / 180));
        // Each box shows its own colour, lit by the sun and the ambient light: its channel bright, the other
        // two dark. The bounds leave a wide margin for lighting and any CPU's rounding, yet no other box's
        // colour, nor white, the sky or yellow, passes them.
        static bool Only((byte R, byte G, byte B) c, int channel)
        {
            // For channel 0 the colour (200, 40, 30) passes, while white fails on its green and
            // the blue box's colour fails on its red.
            Span<byte> v = [c.R, c.G, c.B];
            for (int i = 0; i < 3; i++)
            {
                if (i == channel ? v[i] < 120 : v[i] > 90)
                    return false;
            }
            return true;
        }
        var right = Captures.Rgb(shot, cx + offset, cy);
        var left = Captures.Rgb(shot, cx - offset, cy);
        // Rows of the picture count downwards, so a point higher up in the view has the smaller y.
        var up = Captures.Rgb(shot, cx, cy - offset);
        Assert.True(Only(right, 0), $"right should be the red box: {right}");
        Assert.True(Only(left, 2), $"left should be the blue box: {left}");
        Assert.True(Only(up, 1), $"up should be the green box: {up}");
        // nothing yellow anywhere: the box behind the camera is not seen
        for (int y = 0; y < shot.Height; y += 8)
            for (int x = 0; x < shot.Width; x += 8)
            {
                var c = Captures.Rgb(shot, x, y);
                Assert.False(c.R > 150 && c.G > 150 && c.B < 60, $"yellow at {x},{y}");
            }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_named_with_its_reason()
    {
        Skip.IfNot(display.Available, display.Reason);
        var blocker = Path.Combine(Path.GetTempPath(), $"not-a-folder-{Environment.ProcessId}");
        // A file stands where the folder would have to be, so the folder cannot be made whatever
        // rights the test runs with.
        File.WriteAllText(blocker, "a file where the capture's folder should be");
        var log = new CapturingLog();
        var options = Quiet();
        // Run must end by itself after two frames even though the capture fails: a failed
        // screenshot is reported and does not stop the host.
        options.Frames = 2;
        options.ScreenshotPath = Path.Combine(blocker, "shot.png");
        using var host = new DesktopHost(options, log);
        var world = EmptyWorld(host, log);
        host.Run(world);
        var failure = Assert.Single(host.ScreenshotFailures);
        Assert.Contains(options.ScreenshotPath, failure);
        // The text kept in ScreenshotFailures must also be part of what was logged as errors, so
        // the failure shows up in both places.
        Assert.Contains(failure, log.Errors.Select(e => e.Message));
        File.Delete(blocker);
    }

    [SkippableFact]
    public void The_window_closes_after_the_frame_in_which_the_game_asked_to_quit()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        var options = Quiet();
        using var host = new DesktopHost(options, log);
        var world = EmptyWorld(host, log);
        // The game asks to quit after frame 3, so frame 4 still runs and is the last. Returning
        // false from 100 on ends the run if the request is not heeded, and the count then fails
        // instead of the test hanging.
        options.AfterFrame = n =>
        {
            if (n == 3)
                ExitRequest.For(world).Request();
            return n < 100;
        };
        Assert.Equal(0, host.Run(world));
        Assert.Equal(4, host.Stats.Frames);
    }

    [SkippableFact]
    public void Inactive_objects_are_not_drawn_and_repeated_meshes_share_one_draw_call_whatever_their_colours()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(Quiet(), log);
        var world = EmptyWorld(host, log);
        world.CreateObject("Camera").AddBehaviour<Camera>();
        // The whole-number remainder and division lay out a grid of ten columns and five rows: box
        // 37 lands at x 2 and y 1. At a distance of 20 the whole grid is in view, so culling does
        // not disturb the count.
        var boxes = Enumerable.Range(0, 50).Select(i => Box(world, "B" + i, new Vector3(i % 10 - 5, i / 10 - 2, 20), new Engine.Color(0.8f, 0.2f, 0.2f))).ToList();
        // This box is nearer than the grid and has another colour. It must add nothing while
        // inactive, and no second draw call once it is active.
        var hidden = Box(world, "Hidden", new Vector3(0, 0, 5), new Engine.Color(0, 1, 0));
        hidden.Object.SetActive(false);
        host.Open(world);
        host.Frame();
        Assert.Equal(1, host.Stats.DrawCalls);
        Assert.Equal(50, host.Stats.Instances);
        // One box goes and another comes, so the number of instances stays at 50 while two colours
        // are now in the same draw.
        boxes[0].Object.SetActive(false);
        hidden.Object.SetActive(true);
        host.Frame();
        Assert.Equal(1, host.Stats.DrawCalls);
        Assert.Equal(50, host.Stats.Instances);
        // another shape is another draw
        boxes[1].mesh = PrimitiveMesh.Sphere;
        // The object is switched off and on after its mesh has changed, so the check does not rest
        // on a bare assignment being noticed.
        boxes[1].Object.SetActive(false);
        boxes[1].Object.SetActive(true);
        host.Frame();
        // The 48 other boxes of the grid and the green one make 49 instances in one draw, and the
        // sphere is the second draw with one instance.
        Assert.Equal(2, host.Stats.DrawCalls);
        Assert.Equal(50, host.Stats.Instances);
    }

    [SkippableFact]
    public void What_is_out_of_view_or_beyond_the_fog_is_not_drawn_and_the_fog_distance_setting_moves_that_line()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(Quiet(), log);
        var world = EmptyWorld(host, log);
        // The far plane is put well past the furthest box at 260, so that it is the fog and not
        // the clipping that drops it.
        world.CreateObject("Camera").AddBehaviour<Camera>().farClipPlane = 1000;
        var settings = world.CreateObject("Sky").AddBehaviour<RenderSettings>();
        settings.fogStart = 50;
        settings.fogEnd = 200;
        Box(world, "Ahead", new Vector3(0, 0, 10), new Engine.Color(1, 0, 0));
        Box(world, "Behind", new Vector3(0, 0, -10), new Engine.Color(1, 0, 0));
        Box(world, "FarLeft", new Vector3(-40, 0, 10), new Engine.Color(1, 0, 0));
        Box(world, "AtTheEdge", new Vector3(-6.5f, 0, 10), new Engine.Color(1, 0, 0));
        Box(world, "InTheFog", new Vector3(0, 0, 150), new Engine.Color(1, 0, 0));
        Box(world, "PastTheFog", new Vector3(0, 0, 260), new Engine.Color(1, 0, 0));
        host.Open(world);
        host.Frame();
        // in a 16:9 view 10 ahead reaches 10.3 sideways: the box at 6.5 shows, the one at 40 does not
        Assert.Equal(3, host.Stats.Instances);
        // The setting scales the fog's end: 200 * 0.5 is 100, so the box at 150 is dropped and two
        // remain.
        PlayerSettings.For(world).FogDistance = 0.5f;
        host.Frame();
        Assert.Equal(2, host.Stats.Instances);
        // Now the fog ends at 400, which brings in both the box at 150 and the one at 260. The two
        // outside the view stay out at any fog distance.
        PlayerSettings.For(world).FogDistance = 2f;
        host.Frame();
        Assert.Equal(4, host.Stats.Instances);
    }

    // A flat green ground 40 m across, seen from above.
    private static (World World, DesktopHost Host) Meadow(CapturingLog log, float grassDensity)
    {
        // The host is not disposed here but handed back with the world; the caller owns it and
        // must dispose it.
        var host = new DesktopHost(Quiet(), log);
        var world = EmptyWorld(host, log);
        var camera = world.CreateObject("Camera");
        // The small step back in z keeps the line of sight from being parallel to the up vector,
        // in which case LookAt could not tell which way is up.
        camera.Transform.Position = new Vector3(0, 25, -0.01f);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        camera.AddBehaviour<Camera>();
        world.CreateObject("Sun").AddBehaviour<Light>();
        var ground = world.CreateObject("Ground");
        // Half the size of 40 is taken off in x and z, which puts the middle of the ground at the
        // origin, where the camera looks.
        ground.Transform.Position = new Vector3(-20, 0, -20);
        var terrain = ground.AddBehaviour<TerrainRenderer>();
        // The heights form a square grid, so a resolution of 9 needs 9 * 9 = 81 values. They are
        // equal, which makes the ground flat.
        terrain.resolution = 9;
        terrain.heights = [.. Enumerable.Repeat(0.5f, 81)];
        terrain.size = new Vector3(40, 2, 40);
        terrain.sandHeight = 0;
        if (grassDensity > 0)
            ground.AddBehaviour<Grass>().density = grassDensity;
        return (world, host);
    }

    [SkippableFact]
    public void Grass_grows_on_green_ground_and_the_density_setting_thins_it_evenly()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        var (world, host) = Meadow(log, grassDensity: 50);
        // Takes over the host from Meadow so that it is disposed when the test ends, also after a
        // failed assertion.
        using var _ = host;
        host.Open(world);
        host.Frame();
        // 50 tufts per 100 m² on 1600 m², all within reach of the camera; the terrain is one more instance
        int all = host.Stats.Instances - 1;
        // 50 / 100 * 1600 gives 800 tufts at most; the range lets up to 20 be missing.
        Assert.InRange(all, 780, 800);
        PlayerSettings.For(world).GrassDensity = 0.5f;
        host.Frame();
        // Half the density must leave half of the tufts counted before, rounded down: 799 would
        // become 399. The terrain's own instance is taken off on both sides.
        Assert.Equal(all / 2, host.Stats.Instances - 1);
        PlayerSettings.For(world).GrassDensity = 0f;
        host.Frame();
        // Only the terrain is left, so a density of 0 removes the last tuft as well.
        Assert.Equal(1, host.Stats.Instances);
        Assert.Empty(log.Errors);
    }

    [SkippableFact]
    public void A_blob_shadow_darkens_the_ground_below_its_object_while_the_setting_is_on()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        var (world, host) = Meadow(log, grassDensity: 0);
        using var _ = host;
        var shadow = world.CreateObject("Floating").AddBehaviour<BlobShadow>();
        // The object floats over the origin, which the camera looks at, so the middle of its
        // shadow falls in the middle of the picture.
        shadow.Transform.Position = new Vector3(0, 1.5f, 0);
        shadow.radius = 3;
        shadow.opacity = 0.8f;
        host.Open(world);
        (float R, float G, float B) Middle(string name)
        {
            var path = Captures.PathFor(name);
            host.RequestScreenshot(path);
            host.Frame();
            var shot = Captures.Load(path);
            // The mean over 10 by 10 pixels keeps the pattern of the ground from deciding the
            // result, as a single pixel might.
            return Captures.Mean(shot, shot.Width / 2 - 5, shot.Height / 2 - 5, 10, 10);
        }
        var shaded = Middle("blob-shadow-on");
        // The world stays the same and only the setting changes between the two captures, so the
        // difference in brightness comes from the shadow.
        PlayerSettings.For(world).BlobShadows = false;
        var plain = Middle("blob-shadow-off");
        // 0.8 opacity at the middle, a little less for its height above the ground: well over a third darker
        Assert.True(shaded.G < plain.G * 0.65f, $"ground {plain} with the shadow {shaded}");
        Assert.Empty(log.Errors);
    }

    [SkippableFact]
    public void Without_surface_detail_the_ground_keeps_its_colour_but_loses_its_pattern()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        var (world, host) = Meadow(log, grassDensity: 0);
        using var _ = host;
        host.Open(world);
        (float Mean, float Spread) Ground(string name)
        {
            var path = Captures.PathFor(name);
            host.RequestScreenshot(path);
            host.Frame();
            var shot = Captures.Load(path);
            // Green is sampled at every second pixel of an 80 by 80 square in the middle, 1600
            // values in all. The mean stands for the ground's colour and the standard deviation
            // for the strength of its pattern.
            var greens = new List<float>();
            for (int y = shot.Height / 2 - 40; y < shot.Height / 2 + 40; y += 2)
            {
                for (int x = shot.Width / 2 - 40; x < shot.Width / 2 + 40; x += 2)
                    greens.Add(Captures.Rgb(shot, x, y).G);
            }
            float mean = greens.Average();
            return (mean, MathF.Sqrt(greens.Average(g => (g - mean) * (g - mean))));
        }
        var detailed = Ground("surface-detail-on");
        PlayerSettings.For(world).SurfaceDetail = false;
        var plain = Ground("surface-detail-off");
        // the pattern shades the ground both ways around its colour: the mean stays, the spread goes
        Assert.InRange(plain.Mean, detailed.Mean - 12, detailed.Mean + 12);
        // A spread of 6 against 1 passes, since 6 is more than 3. The added 1 keeps two nearly
        // even pictures from passing: 0.5 against 0 fails.
        Assert.True(detailed.Spread > 2 * plain.Spread + 1, $"spread of green with the pattern {detailed.Spread:0.0}, without {plain.Spread:0.0}");
        Assert.Empty(log.Errors);
    }

    [SkippableFact]
    public void At_a_smaller_render_scale_the_view_still_fills_the_window_the_right_way_up_and_the_UI_stays_sharp()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(Quiet(), log);
        var world = EmptyWorld(host, log);
        world.CreateObject("Camera").AddBehaviour<Camera>();
        Box(world, "Right", new Vector3(2, 0, 8), new Engine.Color(1, 0, 0));
        Box(world, "Up", new Vector3(0, 2, 8), new Engine.Color(0, 1, 0));
        var canvas = world.CreateObject("UI");
        canvas.AddBehaviour<Canvas>();
        var panelObject = world.CreateObject("Panel", canvas);
        var rect = panelObject.AddBehaviour<UIRect>();
        // With anchors and pivot at zero, the position and size below are window pixels counted
        // from the top left corner.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        // The panel covers x 41 to 141 and y 31 to 91. At half scale its left edge would lie at
        // 20.5, between two pixels, so a UI drawn at the smaller scale would show blurred edges.
        rect.anchoredPosition = new Vector2(41, 31);
        rect.sizeDelta = new Vector2(101, 61);
        panelObject.AddBehaviour<Panel>().color = new Engine.Color(1, 1, 1);
        host.Open(world);
        Picture Shot(string name, float scale)
        {
            // The scale is set before the frame that takes the picture, so one host and one world
            // serve for both captures.
            PlayerSettings.For(world).RenderScale = scale;
            var path = Captures.PathFor(name);
            host.RequestScreenshot(path);
            host.Frame();
            return Captures.Load(path);
        }
        var whole = Shot("render-scale-whole", 1f);
        var half = Shot("render-scale-half", 0.5f);
        // The capture has the window's size at either scale, which is what allows the same
        // coordinates to be compared in both.
        Assert.Equal((whole.Width, whole.Height), (half.Width, half.Height));
        int cx = whole.Width / 2, cy = whole.Height / 2;
        int offset = (int)(whole.Height / 2 * 2 / 8 / MathF.Tan(30 * MathF.PI / 180));
        // The distance is the largest difference in one channel: (200, 40, 30) and (190, 45, 30)
        // are 10 apart.
        static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
        // the boxes where they are at full scale (not in a corner, not upside down), and the sky in every corner
        // and the middle of each edge, where a view left in a corner or mirrored would show the wrong thing
        (int X, int Y)[] probes =
        [
            (cx + offset, cy), (cx, cy - offset), (2, 2), (whole.Width - 3, 2), (2, whole.Height - 3), (whole.Width - 3, whole.Height - 3),
            (cx, 2), (cx, whole.Height - 3), (2, cy), (whole.Width - 3, cy),
        ];
        foreach (var (x, y) in probes)
        {
            // Scaling up blends neighbouring pixels, so the colours may differ by up to 24; a box
            // in place of sky would differ by far more.
            var (a, b) = (Captures.Rgb(whole, x, y), Captures.Rgb(half, x, y));
            Assert.True(Distance(a, b) <= 24, $"at {x},{y}: {a} at full scale, {b} at half");
        }
        // the UI is drawn at the window's own pixels: the panel's edges are as crisp as at full scale
        foreach (var (x, y) in new[] { (41, 60), (141, 60), (90, 31), (90, 91) })
            Assert.True(Distance(Captures.Rgb(half, x, y), (255, 255, 255)) <= 2, $"inside the panel's edge at {x},{y}: {Captures.Rgb(half, x, y)}");
        // These points lie one pixel outside each edge. They must look as they do at full scale,
        // so no white of the panel may have spread outwards.
        foreach (var (x, y) in new[] { (40, 60), (142, 60), (90, 30), (90, 92) })
            Assert.True(Distance(Captures.Rgb(half, x, y), Captures.Rgb(whole, x, y)) <= 24, $"outside the panel's edge at {x},{y}: {Captures.Rgb(half, x, y)}, {Captures.Rgb(whole, x, y)} at full scale");
        Assert.Empty(log.Errors);
    }

    [SkippableFact]
    public void A_picture_becomes_a_texture_while_shown_and_is_released_after_it_is_no_longer_drawn()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(Quiet(), log);
        var world = EmptyWorld(host, log);
        var canvas = world.CreateObject("UI");
        canvas.AddBehaviour<Canvas>();
        var imageObject = world.CreateObject("Flag", canvas);
        var rect = imageObject.AddBehaviour<UIRect>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(200, 100);
        var image = imageObject.AddBehaviour<Image>();
        // The picture goes through PNG bytes and the decoder, so the colours checked below cover
        // encoding, decoding and drawing together.
        var picture = Picture.Decode(File.ReadAllBytes(WritePng()), "flag");
        image.picture = picture;
        host.Open(world);
        var path = Captures.PathFor("picture");
        host.RequestScreenshot(path);
        host.Frame();
        // Counted after a frame in which the image was drawn: one picture in use holds one
        // texture.
        Assert.Equal(1, host.PictureTextureCount);
        var shot = Captures.Load(path);
        // the middle of each half of the flag: one texel's colour, exact but for a level of rounding
        static void Close((byte R, byte G, byte B) seen, (int R, int G, int B) expected, string where) =>
            Assert.True(Math.Abs(seen.R - expected.R) <= 2 && Math.Abs(seen.G - expected.G) <= 2 && Math.Abs(seen.B - expected.B) <= 2,
                $"{where}: {seen}, expected {expected}");
        // The 32 rows of the flag are stretched over 100 pixels, so y 20 falls in row 6 and y 80
        // in row 25. The colours meet at y 50, well away from both.
        Close(Captures.Rgb(shot, 100, 20), (255, 0, 0), "red half");
        Close(Captures.Rgb(shot, 100, 80), (255, 255, 255), "white half");

        image.picture = null;
        // The texture is not released at once when the image drops it. 130 frames, a little over
        // two seconds of game time, must be enough for it to go.
        for (int i = 0; i < 130; i++)
            host.Frame();
        Assert.Equal(0, host.PictureTextureCount);
    }

    // A red-over-white flag, as a downloaded picture would arrive: PNG bytes.
    private static string WritePng()
    {
        var rgba = new byte[64 * 32 * 4];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
            {
                // Four bytes make a pixel, row after row: x 1 in row 2 starts at (2 * 64 + 1) * 4
                // = 516.
                int i = (y * 64 + x) * 4;
                rgba[i] = 255;
                // Red is full everywhere, so green and blue alone decide the colour: 0 gives red
                // in the upper 16 rows and 255 gives white in the lower.
                rgba[i + 1] = rgba[i + 2] = (byte)(y < 16 ? 0 : 255);
                rgba[i + 3] = 255;
            }
        var path = Path.Combine(Path.GetTempPath(), $"flag-{Environment.ProcessId}.png");
        File.WriteAllBytes(path, PngWriter.Encode(new Picture(64, 32, rgba)));
        return path;
    }

    [SkippableFact]
    public void The_font_has_every_letter_of_the_English_and_Indonesian_texts()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(Quiet(), log);
        var world = DemoContent.World(host, log);
        host.Open(world);
        host.Frame();
        // The fonts are made after the window is open, when there is a graphics context. Being
        // declared later, they are also disposed before the host.
        using var fonts = new FontSet();
        var texts = new List<string>
        {
            "Kamu terbangun sendirian di pulau terpencil. Jelajahi pantai — dan temukan jalan pulang…",
            "Iklan sudah ditonton. Coba lagi nanti… “Selamat!” Rp 5.000 · café naïve façade ‘quoted’ 50% €",
        };
        // The label texts of the demo scene are checked along with the fixed sentences, so a new
        // label with a letter the font lacks fails here.
        var labels = new List<Label>();
        foreach (var root in world.Scenes.ActiveScene.Roots)
            root.GetBehavioursInChildren(labels);
        texts.AddRange(labels.Select(l => l.text));
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                Assert.True(rune.Value == '\n' || fonts.HasGlyph(rune.Value), $"no glyph for U+{rune.Value:X4} '{rune}' in \"{text}\"");
    }

    [SkippableFact]
    public void Characters_the_font_lacks_are_drawn_and_measured_as_one_placeholder()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(Quiet(), log);
        host.Open(DemoContent.World(host, log));
        host.Frame();
        using var fonts = new FontSet();
        var box = FontSet.Placeholder.ToString();

        Assert.True(fonts.HasGlyph(FontSet.Placeholder));
        var plain = "Çiçek naïve €5";
        // A text that needs no replacement comes back as the same object, so ordinary labels cost
        // no new string.
        Assert.Same(plain, fonts.Drawable(plain));
        // An emoji is two UTF-16 units but becomes one placeholder. Half of such a pair on its
        // own, at the end or at the start, also becomes one and must not throw.
        foreach (var (text, drawn) in new[]
        {
            ("Budi 😀", "Budi " + box),
            ("😀😀", box + box),
            ("ab\uD800", "ab" + box),
            ("\uDC00x", box + "x"),
            ("中文", box + box),
        })
        {
            Assert.Equal(drawn, fonts.Drawable(text));
            // Measuring the raw text must give the width of what is really drawn, or centred and
            // wrapped labels with such characters would be out of place.
            Assert.Equal(fonts.Measure(drawn, 24, false), fonts.Measure(text, 24, false), 3);
            Assert.Equal(fonts.Measure(drawn, 24, true), fonts.Measure(text, 24, true), 3);
        }
        // raylib draws "?" for a glyph it cannot find. The different width shows that the
        // placeholder has a glyph of its own.
        Assert.NotEqual(fonts.Measure("?", 24, false), fonts.Measure(box, 24, false));
    }

    // Sound tests play into ALSA's null device, so they run the real device code on a machine without a sound card.
    private static void UseNullAudioDevice()
    {
        // Must be called before the first sound is played, because the device reads its
        // configuration when it is opened.
        Skip.IfNot(OperatingSystem.IsLinux(), "uses an ALSA configuration");
        var config = Path.Combine(Path.GetTempPath(), $"asound-null-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        VirtualDisplay.SetEnv("ALSA_CONFIG_PATH", config);
    }

    [SkippableFact]
    public void Sounds_play_on_a_null_audio_device()
    {
        UseNullAudioDevice();
        var log = new CapturingLog();
        var clock = new ManualClock();
        // The null device takes sound faster than real time and would be closed for that, so the
        // check is turned off. The manual clock lets the test decide how much idle time has
        // passed.
        using var audio = new RaylibAudio(log, clock) { CloseDevicesFasterThanRealTime = false };
        // 2205 samples at 22050 per second last a tenth of a second.
        var sound = new Sound("beep", 22050, Enumerable.Range(0, 2205).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray());
        // the device opens with the first sound, not before
        Assert.False(audio.IsDeviceOpen);
        audio.PlayOneShot(sound, 1f, Vector3.Zero, SoundKind.Effect);
        audio.PlayOneShot(sound, 0.5f, new Vector3(10, 0, 0), SoundKind.Music);
        // Whether a device can be had is known only after the first sound has tried to open it, so
        // the skip cannot come earlier.
        Skip.If(audio.IsSilent, "no audio device even with the null configuration: " + string.Join("; ", log.Lines.Select(l => l.Message)));
        Assert.Empty(log.Lines);
        Assert.True(audio.IsDeviceOpen);
        Assert.True(RaylibAudio.LimiterAttached, "the open device's mix does not pass the limiter");
        Assert.Equal(2, audio.Played);
        audio.Settings.MusicVolume = 0.2f;
        audio.Update();
        Assert.True(audio.IsDeviceOpen);

        // silent for less than the idle time: the device stays open
        audio.IdleSeconds = 4;
        // 3.9 seconds is just under the limit of 4, so the Update that follows must keep the
        // device.
        clock.Advance(TimeSpan.FromSeconds(3.9));
        audio.Update();
        Assert.True(audio.IsDeviceOpen);

        // silent for longer: the device closes once the tenth of a second of sound has really played out, and
        // the next sound opens it again
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Each turn moves the manual clock 5 seconds on, past the limit of 4, so only sound still
        // playing in real time holds the device open. The deadline runs on real time and turns a
        // device that stays open into a failed assertion.
        while (audio.IsDeviceOpen && DateTime.UtcNow < deadline)
        {
            clock.Advance(TimeSpan.FromSeconds(5));
            audio.Update();
            if (audio.IsDeviceOpen)
                Thread.Sleep(10);
        }
        Assert.False(audio.IsDeviceOpen);
        // a closed device calls nothing of ours
        Assert.False(RaylibAudio.LimiterAttached);
        audio.PlayOneShot(sound, 1f, Vector3.Zero, SoundKind.Effect);
        Assert.True(audio.IsDeviceOpen);
        Assert.True(RaylibAudio.LimiterAttached);
        // Disposes by hand to check that the limiter is detached from an open device. The using
        // disposes again at the end, so Dispose has to bear a second call.
        audio.Dispose();
        Assert.False(RaylibAudio.LimiterAttached);
    }

    [SkippableFact]
    public void A_sound_asked_for_before_its_samples_are_made_starts_once_they_are_and_in_order()
    {
        UseNullAudioDevice();
        var log = new CapturingLog();
        using var audio = new RaylibAudio(log) { CloseDevicesFasterThanRealTime = false };
        // The test completes this task itself and so decides when the samples are ready. The other
        // sound's task is never completed, so that sound goes on waiting.
        var making = new TaskCompletionSource<float[]>();
        var music = new Sound("music", 22050, 2205, making.Task);
        var other = new Sound("other", 22050, 4410, new TaskCompletionSource<float[]>().Task);

        audio.PlayOneShot(music, 1f, Vector3.Zero, SoundKind.Music);
        audio.PlayOneShot(other, 1f, Vector3.Zero, SoundKind.Effect);
        audio.Update();
        Assert.Equal(2, audio.Waiting);
        // Played counts a sound when it is asked for, not when it is heard, so it stays at 2 when
        // one of them starts later.
        Assert.Equal(2, audio.Played);
        // nothing could be played yet, so the device is not opened for it
        Assert.False(audio.IsDeviceOpen);

        making.SetResult(new float[2205]);
        audio.Update();
        Skip.If(audio.IsSilent, "no audio device even with the null configuration");
        Assert.True(audio.IsDeviceOpen);
        // Only the music has its samples, so the count goes from 2 to 1; the sound still waiting
        // does not hold the ready one back.
        Assert.Equal(1, audio.Waiting);
        Assert.Equal(2, audio.Played);
    }

    [SkippableFact]
    public void A_sound_of_the_step_run_before_the_window_opened_starts_after_the_first_frame_is_shown()
    {
        Skip.IfNot(display.Available, display.Reason);
        UseNullAudioDevice();
        var log = new CapturingLog();
        // Audio is not switched off here as Quiet does, since the test needs the host's real audio
        // object.
        using var host = new DesktopHost(new DesktopOptions { Frames = 2, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f, QuitKey = Key.None }, log);
        var audio = (RaylibAudio)host.Audio;
        audio.CloseDevicesFasterThanRealTime = false;
        var content = new ContentLibrary();
        content.AddScene("Empty");
        var world = new World(TestWorldServices.Create(content, host.Input) with { Log = log, Audio = host.Audio });
        world.Scenes.LoadNow("Empty");
        world.CreateObject("Music").AddBehaviour<PlaysOnCreate>().clip = new Sound("music", 22050, new float[2205]);

        // The first step runs before there is a window, and firstStepDone tells Attach not to run
        // it again. The sound it asks for is counted but waits, and the device stays closed.
        host.StepBeforeOpen(world);
        host.OpenWindow();
        host.Attach(world, firstStepDone: true);
        Assert.Equal(1, audio.Played);
        Assert.False(audio.IsDeviceOpen);
        bool? openAfterFirstFrame = null;
        // The value stays null if no first frame is reported, and the assertion then fails. A
        // machine without a device counts as well, because IsSilent shows that opening was tried.
        host.Options.AfterFrame = n =>
        {
            if (n == 1)
                openAfterFirstFrame = audio.IsDeviceOpen || audio.IsSilent;
            return true;
        };
        host.Run(world);
        Assert.True(openAfterFirstFrame);
        // Still 1 after the run: the sound from the early step was started and not asked for a
        // second time.
        Assert.Equal(1, audio.Played);
        Assert.Equal(0, audio.Waiting);
    }

    [SkippableFact]
    public void A_device_that_plays_faster_than_real_time_is_closed_so_that_its_thread_does_not_spin()
    {
        UseNullAudioDevice();
        var log = new CapturingLog();
        // CloseDevicesFasterThanRealTime keeps its default here, since closing such a device is
        // what this test is about.
        using var audio = new RaylibAudio(log);
        var sound = new Sound("beep", 22050, new float[2205]);
        audio.PlayOneShot(sound, 1f, Vector3.Zero, SoundKind.Effect);
        Skip.If(audio.IsSilent, "no audio device even with the null configuration");
        Assert.True(audio.IsDeviceOpen);
        // a null sink takes the probe's quarter second at once; a real device would take its time
        var until = DateTime.UtcNow.AddSeconds(2);
        // Each turn gives the device's own thread real time to take sound, and Update then judges
        // its speed and closes it. After two seconds the loop gives up and the assertion fails.
        while (audio.IsDeviceOpen && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            audio.Update();
        }
        Assert.False(audio.IsDeviceOpen);
        // the limiter waits for a device that keeps time, so it never ran on this one
        Assert.False(RaylibAudio.LimiterAttached);
        // A device closed for this reason is not tried again: audio stays silent and the next
        // sound leaves it closed, unlike a device closed for being idle.
        Assert.True(audio.IsSilent);
        Assert.Contains(log.Lines, l => l.Message.Contains("a device with nothing behind it"));
        audio.PlayOneShot(sound, 1f, Vector3.Zero, SoundKind.Effect);
        Assert.False(audio.IsDeviceOpen);
    }
}
