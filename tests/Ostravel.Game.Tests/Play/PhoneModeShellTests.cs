using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Testing;

namespace Ostravel.Game.Tests.Play;

/// <summary>What the menus offer and say on a phone and on the desktop.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PhoneModeShellTests
{
    private static HeadlessHost Menu(RuntimePlatform platform)
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Menu", new HeadlessOptions { App = new RecordingAppServices(platform) });
        host.Run(3);
        return host;
    }

    private static SceneObject Find(HeadlessHost host, string path) => host.World.Scenes.ActiveScene.FindByPath(path)!;

    // the menu with the settings open at a page, a pad plugged in or not
    private static HeadlessHost SettingsPage(RuntimePlatform platform, string page, bool pad)
    {
        var host = Menu(platform);
        Find(host, "Settings").SetActive(true);
        host.Run(1);
        Find(host, "Settings").GetBehaviour<Ostravel.Game.Scripts.SettingsPages>()!.Show(page);
        host.Run(2);
        host.Input.PlugPad(pad);
        host.Run(3);
        return host;
    }

    // the invert look and stick sensitivity rows steer a mouse or a pad, not a finger: on a phone they show while a pad is connected
    [Theory]
    [InlineData(RuntimePlatform.Android, false, "Box", "MasterVolume,EffectsVolume,MusicVolume,ShowFrameRate,HighQuality")]
    [InlineData(RuntimePlatform.Android, true, "Box", "MasterVolume,EffectsVolume,MusicVolume,InvertLook,ShowFrameRate,HighQuality")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "Box", "MasterVolume,EffectsVolume,MusicVolume,LookSensitivity,InvertLook,FullScreen,VSync,ShowFrameRate,HighQuality")]
    // a phone aims for the touch player itself, so the aim assist setting would do nothing there
    [InlineData(RuntimePlatform.Android, false, "PlayBox", "difficulty,FireMode,Captions,textScale,FieldOfView,RenderScale,CameraShake")]
    [InlineData(RuntimePlatform.Android, true, "PlayBox", "difficulty,FireMode,Captions,textScale,FieldOfView,RenderScale,CameraShake,StickSensitivity")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "PlayBox", "difficulty,AimAssist,FireMode,Captions,textScale,FieldOfView,RenderScale,CameraShake,StickSensitivity")]
    public void Settings_offer_only_what_the_platform_has_one_row_under_the_other(RuntimePlatform platform, bool pad, string page, string rows)
    {
        using var host = SettingsPage(platform, page, pad);
        var box = Find(host, "Settings/" + page);
        var shown = box.Transform.Children.Select(c => c.Object)
            .Where(o => o.ActiveSelf && o.GetBehaviour<Ostravel.Game.Scripts.SettingRow>() is not null).ToList();
        Assert.Equal(rows.Split(','), shown.Select(o => o.Name));
        var tops = shown.Select(o => UISystem.For(host.World).NodeOf(o)!.Value.Rect.Y).ToList();
        var gaps = tops.Zip(tops.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, gaps[0] - 0.5f, gaps[0] + 0.5f));
    }

    // a touch player has no keys to rebind, so the Controls page is offered on a phone only with a pad, and the buttons left close up
    [Theory]
    [InlineData(RuntimePlatform.Android, false, "Box", "More,Back")]
    [InlineData(RuntimePlatform.Android, true, "Box", "More,Back,Controls")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "Box", "More,Back,Controls")]
    [InlineData(RuntimePlatform.Android, false, "PlayBox", "Back")]
    public void Settings_buttons_along_the_bottom_sit_side_by_side_in_the_middle(RuntimePlatform platform, bool pad, string page, string buttons)
    {
        using var host = SettingsPage(platform, page, pad);
        var ui = UISystem.For(host.World);
        var box = Find(host, "Settings/" + page);
        var shown = box.Transform.Children.Select(c => c.Object)
            .Where(o => o.ActiveSelf && o.GetBehaviour<Button>() is not null).OrderBy(o => ui.NodeOf(o)!.Value.Rect.X).ToList();
        Assert.Equal(buttons.Split(','), shown.Select(o => o.Name));
        var boxRect = ui.NodeOf(box)!.Value.Rect;
        var rects = shown.Select(o => ui.NodeOf(o)!.Value.Rect).ToList();
        var gaps = rects.Zip(rects.Skip(1), (a, b) => b.X - (a.X + a.Width)).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 1f, 60f));
        Assert.All(gaps, g => Assert.InRange(g, gaps[0] - 0.5f, gaps[0] + 0.5f));
        float leftMargin = rects[0].X - boxRect.X, rightMargin = boxRect.X + boxRect.Width - (rects[^1].X + rects[^1].Width);
        Assert.InRange(leftMargin - rightMargin, -1f, 1f);
        Assert.All(rects, r => Assert.InRange(r.Y, rects[0].Y - 0.5f, rects[0].Y + 0.5f));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Drag the stick: up and down walk, left and right turn.")]
    [InlineData(RuntimePlatform.LinuxPlayer, "W and S walk, A and D step aside, Q and E turn.")]
    public void How_to_play_speaks_of_touches_on_a_phone_and_of_keys_on_the_desktop(RuntimePlatform platform, string firstLine)
    {
        using var host = Menu(platform);
        Find(host, "Menu/HowToPlay").SetActive(true);
        host.Run(2);
        Assert.Equal(firstLine, Find(host, "Menu/HowToPlay/Line0").GetBehaviour<Label>()!.text);
    }
}
