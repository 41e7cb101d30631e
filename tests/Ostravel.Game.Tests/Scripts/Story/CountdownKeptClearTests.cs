using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Firing;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Coins;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// The hold-out countdown on the shipped HUD, with everything that can show up beside it at once: the coins
/// popup, the "Saved" badge, the gun's caption and the danger marker. Nothing is drawn over it, in either
/// language, at the window sizes players use, in phone mode and at the largest text size.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CountdownKeptClearTests
{
    private static readonly ShippedStory Story = ShippedStory.Load();

    public static TheoryData<RuntimePlatform, int, int, string, int> Screens()
    {
        var data = new TheoryData<RuntimePlatform, int, int, string, int>();
        foreach (var language in new[] { "en", "id" })
        {
            foreach (int scale in new[] { 100, 150 })
            {
                data.Add(RuntimePlatform.LinuxPlayer, 800, 450, language, scale);
                data.Add(RuntimePlatform.LinuxPlayer, 1280, 720, language, scale);
                data.Add(RuntimePlatform.LinuxPlayer, 1920, 1080, language, scale);
                data.Add(RuntimePlatform.Android, 1170, 540, language, scale);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Coins_the_saved_badge_the_gun_caption_and_the_danger_marker_leave_the_countdown_readable(RuntimePlatform platform, int width, int height, string language, int textScale)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("GameLanguage", language);
        prefs.SetInt("settings.textScale", textScale);
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene",
            new HeadlessOptions { App = new RecordingAppServices(platform), Prefs = prefs });
        var ui = UISystem.For(host.World);
        ui.ScreenSize = new Vector2(width, height);
        host.Run(3);
        host.StartStep(Story.HoldOutStep);
        host.Run(3);
        var countdown = host.World.Index.WithTag("Action")[0].Transform.Find("Countdown")!.Find("Box")!.Object;
        var player = PlayerFinder.Find(host.World)!;
        var monster = host.World.Index.WithTag(DangerSignal.DeadlyTag)[0];

        YalvoCoins.cc!.AddCoin(25);
        Captions.For(host.World).Show(FiringSystem.StopCaption, seconds: 2.5f);
        var covered = new List<string>();
        var seen = new HashSet<string>();
        // the marker at every bearing the countdown's corner can take, a monster 12 m off
        for (int degrees = -90; degrees <= 90; degrees += 10)
        {
            float yaw = MathF.Atan2(player.Transform.Forward.X, player.Transform.Forward.Z) + degrees * Rotations.Deg2Rad;
            monster.Transform.Position = player.Transform.Position + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 12;
            host.Step();
            host.Step();
            ui.Layout();
            foreach (var path in new[] { "RewardPopup(Clone)/Box", "Saved/Badge", "Captions/Box", "Danger/Marker" })
            {
                if (ui.Nodes.Any(n => n.Object.Path.EndsWith(path, StringComparison.Ordinal)))
                    seen.Add(path);
            }
            foreach (var fault in LayoutCheck.Run(ui))
            {
                // the letters' widths are check-layout's to judge, in the window's own font
                if (fault.Problem.Contains(countdown.Path + ", which must stay clear", StringComparison.Ordinal))
                    covered.Add($"at {degrees} degrees: {fault}");
            }
        }
        Assert.True(seen.Count == 4, "not everything was shown beside the countdown: only " + string.Join(", ", seen));
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
