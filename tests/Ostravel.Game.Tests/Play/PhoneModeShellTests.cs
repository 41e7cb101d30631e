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

    [Theory]
    [InlineData(RuntimePlatform.Android, "Box", "MasterVolume,EffectsVolume,MusicVolume,InvertLook,ShowFrameRate,HighQuality")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Box", "MasterVolume,EffectsVolume,MusicVolume,LookSensitivity,InvertLook,FullScreen,VSync,ShowFrameRate,HighQuality")]
    // a phone aims for the touch player itself, so the aim assist setting would do nothing there
    [InlineData(RuntimePlatform.Android, "PlayBox", "difficulty,FireMode,Captions,textScale,FieldOfView,RenderScale,CameraShake,StickSensitivity")]
    [InlineData(RuntimePlatform.LinuxPlayer, "PlayBox", "difficulty,AimAssist,FireMode,Captions,textScale,FieldOfView,RenderScale,CameraShake,StickSensitivity")]
    public void Settings_offer_only_what_the_platform_has_one_row_under_the_other(RuntimePlatform platform, string page, string rows)
    {
        using var host = Menu(platform);
        Find(host, "Settings").SetActive(true);
        host.Run(1);
        Find(host, "Settings").GetBehaviour<Ostravel.Game.Scripts.SettingsPages>()!.Show(page);
        host.Run(3);
        var box = Find(host, "Settings/" + page);
        var shown = box.Transform.Children.Select(c => c.Object)
            .Where(o => o.ActiveSelf && o.GetBehaviour<Ostravel.Game.Scripts.SettingRow>() is not null).ToList();
        Assert.Equal(rows.Split(','), shown.Select(o => o.Name));
        var tops = shown.Select(o => UISystem.For(host.World).NodeOf(o)!.Value.Rect.Y).ToList();
        var gaps = tops.Zip(tops.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, gaps[0] - 0.5f, gaps[0] + 0.5f));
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
