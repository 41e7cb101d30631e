/*
 * Calls parts of the desktop layer directly and compares them with values worked out by hand: font
 * files, the matrix handed to raylib, primitive meshes, command-line options, the display check
 * and the place of the frame overlay. The tests are independent of each other, with one exception
 * to mind: the display test changes environment variables of the whole process and puts them back
 * when it ends. The overlay test builds a small world of its own to have real controls to avoid.
 */
using System.Numerics;
using Ostravel.Desktop.Fonts;
using Ostravel.Desktop.Rendering;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Rendering;

namespace Ostravel.Desktop.Tests;

// Checks that need no window; in the window collection because one of them hides the display for a moment.
[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class HeadlessTests
{
    [Fact]
    public void The_Inter_font_files_are_read_from_the_package_assembly()
    {
        foreach (var file in new[] { "Inter-Regular.ttf", "Inter-SemiBold.ttf" })
        {
            var bytes = InterFontFiles.Read(file);
            Assert.True(bytes.Length > 100_000);
            // A TrueType file begins with the version number 1.0 stored as the bytes 0, 1, 0, 0,
            // so this tells a real font from some other resource of a similar size.
            Assert.Equal([0, 1, 0, 0], bytes[..4]);
        }
        var error = Assert.Throws<InvalidDataException>(() => InterFontFiles.Read("Missing.ttf"));
        // A wrong name must be answered with the names that do exist, which is why the error for
        // Missing.ttf is searched for a font that is there.
        Assert.Contains("Inter-Regular.ttf", error.Message);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "fonts", "Inter-LICENSE.txt")));
    }

    [Fact]
    public void Engine_matrices_reach_raylib_with_z_turned_and_transposed()
    {
        // Uneven scale, a turn about all three axes and a translation are combined so that a
        // missed transposition, a swapped axis or a wrong sign changes the result. With a plain or
        // symmetric matrix some of these mistakes would not show.
        var m = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(4, 5, 6);
        var gl = SceneRenderer.ToRaylib(m);
        // The origin tests the translation alone, the unit vector adds one axis, and the last
        // point mixes all of them.
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -2, 7) })
        {
            var engine = Vector3.Transform(p, m);
            var glPoint = new Vector3(p.X, p.Y, -p.Z);
            // raylib multiplies column vectors: result = gl · (x, y, z, 1)
            var r = new Vector3(
                gl.M11 * glPoint.X + gl.M12 * glPoint.Y + gl.M13 * glPoint.Z + gl.M14,
                gl.M21 * glPoint.X + gl.M22 * glPoint.Y + gl.M23 * glPoint.Z + gl.M24,
                gl.M31 * glPoint.X + gl.M32 * glPoint.Y + gl.M33 * glPoint.Z + gl.M34);
            Assert.Equal(engine.X, r.X, 4);
            Assert.Equal(engine.Y, r.Y, 4);
            // Z is negated on the way in and again in the expected result, so the matrix has to
            // carry the flip on both sides: turning only its input or only its output would fail.
            Assert.Equal(-engine.Z, r.Z, 4);
        }
    }

    /// <summary>
    /// The counts are exact. A box has 24 vertices instead of 8 because each corner is needed once
    /// for each of the three faces that meet there, with that face's normal, and its 6 faces of 2
    /// triangles give 12.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Box, 24, 12)]
    [InlineData(PrimitiveMesh.Plane, 4, 2)]
    [InlineData(PrimitiveMesh.Sphere, 187, 320)]
    [InlineData(PrimitiveMesh.Cylinder, 78, 72)]
    [InlineData(PrimitiveMesh.Capsule, 306, 544)]
    public void Primitives_are_small_indexed_meshes_of_their_documented_size(PrimitiveMesh kind, int vertices, int triangles)
    {
        var mesh = PrimitiveMeshes.Build(kind);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.Indices.Count / 3);
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        var expected = kind switch
        {
            PrimitiveMesh.Box or PrimitiveMesh.Sphere => new Vector3(1, 1, 1),
            PrimitiveMesh.Plane => new Vector3(1, 0, 1),
            _ => new Vector3(1, 2, 1),
        };
        // round shapes are polygons, a little narrower across some directions
        var extent = max - min;
        // The lower bound gives a round shape 2 % of slack and the upper bound only a thousandth.
        // For the plane's height the expected value is 0, which leaves the range from 0 to 0.001.
        Assert.InRange(extent.X, expected.X * 0.98f, expected.X + 1e-3f);
        Assert.InRange(extent.Y, expected.Y * 0.98f, expected.Y + 1e-3f);
        Assert.InRange(extent.Z, expected.Z * 0.98f, expected.Z + 1e-3f);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // the culling ball holds the whole shape, and not much more
        float furthest = mesh.Positions.Max(p => p.Length());
        // A radius below the furthest vertex would let a visible edge be culled, so the lower
        // bound has no slack. Distances are taken from the mesh's own origin.
        Assert.InRange(PrimitiveMeshes.BoundingRadius(kind), furthest, furthest * 1.01f + 1e-3f);
    }

    [Fact]
    public void Options_pick_the_window_shape_and_platform_from_the_command_line_names()
    {
        Assert.Equal(RuntimePlatform.Android, DesktopOptions.ParsePlatform("android"));
        Assert.False(new DesktopOptions { Platform = DesktopOptions.ParsePlatform("desktop") }.IsPhone);
        // The size follows from the platform as long as no width and height are given. Explicit
        // values replace it, as the 800 by 600 case shows.
        Assert.Equal((1170, 540), new DesktopOptions { Platform = RuntimePlatform.Android }.WindowSize);
        Assert.Equal((1280, 720), new DesktopOptions().WindowSize);
        Assert.Equal((800, 600), new DesktopOptions { Width = 800, Height = 600 }.WindowSize);
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.ParsePlatform("amiga"));
        Assert.Contains("android or desktop", error.Message);
    }

    [SkippableFact]
    public void Without_a_display_no_window_is_opened_and_the_reason_is_given()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // only .NET's view of the environment changes: raylib is never reached
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.Null(DisplayCheck.Reach(out var reason));
            Assert.Contains("DISPLAY", reason);
            using var host = new DesktopHost(new DesktopOptions { Audio = false }, new CapturingLog());
            // A null world is enough because opening has to fail on the missing display first.
            // Assert.Throws wants this exact exception type, so a null reference error would not
            // pass.
            var error = Assert.Throws<InvalidOperationException>(() => host.Open(null!));
            Assert.Contains("no display", error.Message);
            Assert.False(host.IsOpen);
        }
        finally
        {
            // The variables belong to the process, and window tests run later in it need them, so
            // they are restored even when an assertion above throws.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// The corners are tried in the order bottom right, bottom left, top right. For an overlay of
    /// 200 by 60 with a margin of 6 in 1280 by 720 these are (1074, 654), (6, 654) and (1074, 6).
    /// </summary>
    [Theory]
    [InlineData("", 1280 - 6 - 200, 720 - 6 - 60)]
    [InlineData("bottom right", 6, 720 - 6 - 60)]
    [InlineData("bottom right,bottom left", 1280 - 6 - 200, 6)]
    public void The_frame_overlay_takes_the_first_corner_clear_of_controls(string taken, float left, float top)
    {
        var world = new Engine.World(Testing.TestWorldServices.Create());
        var ui = Engine.UI.UISystem.For(world);
        ui.ScreenSize = new Vector2(1280, 720);
        var canvas = world.CreateObject("UI");
        canvas.AddBehaviour<Engine.UI.Canvas>();
        foreach (var corner in taken.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var button = world.CreateObject(corner, canvas);
            var r = button.AddBehaviour<Engine.UI.UIRect>();
            // Screen y grows downwards, so an anchor of y = 1 is the bottom. With the pivot equal
            // to the anchor the button sits flush in its corner: at the right it covers x 1020 to
            // 1280 and y 656 to 720, which overlaps the overlay's place at (1074, 654).
            r.anchorMin = r.anchorMax = r.pivot = corner == "bottom right" ? new Vector2(1, 1) : new Vector2(0, 1);
            r.sizeDelta = new Vector2(260, 64);
            button.AddBehaviour<Engine.UI.Button>();
        }
        // The overlay's place is worked out from the controls' rectangles, so the world is stepped
        // and laid out before it is asked for.
        world.Step(1f / 60f);
        ui.Layout();
        Assert.Equal((left, top), DesktopHost.OverlayPlace(ui, 200, 60, 6, 1280, 720));
    }
}
