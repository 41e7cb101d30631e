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

[Collection(WindowCollection.Name)]
public sealed class BackendWindowTests(VirtualDisplay display)
{
    private static World EmptyWorld(DesktopHost host, CapturingLog log)
    {
        var content = new ContentLibrary();
        content.AddScene("Empty");
        var world = new World(TestWorldServices.Create(content, host.Input) with { Log = log, Audio = host.Audio });
        world.Scenes.LoadNow("Empty");
        return world;
    }

    private static DesktopOptions Quiet() => new() { Audio = false, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f, QuitKey = Key.None };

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
        host.RequestScreenshot(path);
        host.Frame();
        host.Frame();
        var shot = Captures.Load(path);
        static bool Near((byte R, byte G, byte B) c, int r, int g, int b) => Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 200;
        int cx = shot.Width / 2, cy = shot.Height / 2;
        // 2 units at a distance of 8 with a 60° field of view is about 0.43 of the half height
        int offset = (int)(shot.Height / 2 * 2 / 8 / MathF.Tan(30 * MathF.PI / 180));
        Assert.True(Near(Captures.Rgb(shot, cx + offset, cy), 255, 0, 0) || Captures.Rgb(shot, cx + offset, cy).R > 150, $"right: {Captures.Rgb(shot, cx + offset, cy)}");
        Assert.True(Captures.Rgb(shot, cx - offset, cy).B > 150 && Captures.Rgb(shot, cx - offset, cy).R < 100, $"left: {Captures.Rgb(shot, cx - offset, cy)}");
        Assert.True(Captures.Rgb(shot, cx, cy - offset).G > 150 && Captures.Rgb(shot, cx, cy - offset).R < 100, $"up: {Captures.Rgb(shot, cx, cy - offset)}");
        // nothing yellow anywhere: the box behind the camera is not seen
        for (int y = 0; y < shot.Height; y += 8)
            for (int x = 0; x < shot.Width; x += 8)
            {
                var c = Captures.Rgb(shot, x, y);
                Assert.False(c.R > 150 && c.G > 150 && c.B < 60, $"yellow at {x},{y}");
            }
    }

    [SkippableFact]
    public void Inactive_objects_are_not_drawn_and_repeated_meshes_share_one_draw_call()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(Quiet(), log);
        var world = EmptyWorld(host, log);
        world.CreateObject("Camera").AddBehaviour<Camera>();
        var boxes = Enumerable.Range(0, 50).Select(i => Box(world, "B" + i, new Vector3(i % 10 - 5, i / 10 - 2, 20), new Engine.Color(0.8f, 0.2f, 0.2f))).ToList();
        var hidden = Box(world, "Hidden", new Vector3(0, 0, 5), new Engine.Color(0, 1, 0));
        hidden.Object.SetActive(false);
        host.Open(world);
        host.Frame();
        Assert.Equal(1, host.Stats.DrawCalls);
        Assert.Equal(50, host.Stats.Instances);
        boxes[0].Object.SetActive(false);
        hidden.Object.SetActive(true);
        host.Frame();
        Assert.Equal(2, host.Stats.DrawCalls);
        Assert.Equal(50, host.Stats.Instances);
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
        var picture = Picture.Decode(File.ReadAllBytes(WritePng()), "flag");
        image.picture = picture;
        host.Open(world);
        var path = Captures.PathFor("picture");
        host.RequestScreenshot(path);
        host.Frame();
        Assert.Equal(1, host.PictureTextureCount);
        var shot = Captures.Load(path);
        Assert.Equal((255, 0, 0), Captures.Rgb(shot, 100, 20));
        Assert.Equal((255, 255, 255), Captures.Rgb(shot, 100, 80));

        image.picture = null;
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
                int i = (y * 64 + x) * 4;
                rgba[i] = 255;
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
        using var fonts = new FontSet();
        var texts = new List<string>
        {
            "Kamu terbangun sendirian di pulau terpencil. Jelajahi pantai — dan temukan jalan pulang…",
            "Iklan sudah ditonton. Coba lagi nanti… “Selamat!” Rp 5.000 · café naïve façade ‘quoted’ 50% €",
        };
        var labels = new List<Label>();
        foreach (var root in world.Scenes.ActiveScene.Roots)
            root.GetBehavioursInChildren(labels);
        texts.AddRange(labels.Select(l => l.text));
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                Assert.True(rune.Value == '\n' || fonts.HasGlyph(rune.Value), $"no glyph for U+{rune.Value:X4} '{rune}' in \"{text}\"");
    }

    [SkippableFact]
    public void Sounds_play_on_a_null_audio_device()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "uses an ALSA configuration");
        var config = Path.Combine(Path.GetTempPath(), $"asound-null-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        VirtualDisplay.SetEnv("ALSA_CONFIG_PATH", config);
        var log = new CapturingLog();
        using var audio = new RaylibAudio(log);
        var sound = new Sound("beep", 22050, Enumerable.Range(0, 2205).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray());
        audio.PlayOneShot(sound, 1f, Vector3.Zero, SoundKind.Effect);
        audio.PlayOneShot(sound, 0.5f, new Vector3(10, 0, 0), SoundKind.Music);
        Assert.Equal(2, audio.Played);
        Skip.If(audio.IsSilent, "no audio device even with the null configuration: " + string.Join("; ", log.Lines.Select(l => l.Message)));
        Assert.Empty(log.Lines);
    }
}
