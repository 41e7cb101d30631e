using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Firing;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Play;

/// <summary>The island in phone mode: the on-screen stick walks, the on-screen buttons fire and stop.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PhoneControlsTests
{
    private static HeadlessHost Start(RuntimePlatform platform)
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene",
            new HeadlessOptions { App = new RecordingAppServices(platform) });
        host.Run(2);
        return host;
    }

    private static SceneObject Find(HeadlessHost host, string path) => host.World.Scenes.ActiveScene.FindByPath(path)!;

    private static Vector2 Centre(HeadlessHost host, string path) => UISystem.For(host.World).NodeOf(Find(host, path))!.Value.Rect.Center;

    private static void Tap(HeadlessHost host, int finger, Vector2 at)
    {
        host.Input.Touch(new Touch(finger, at, TouchPhase.Began));
        host.Step();
        host.Input.Touch(new Touch(finger, at, TouchPhase.Ended));
        host.Step();
    }

    [Fact]
    public void On_a_phone_the_stick_walks_and_the_fire_and_stop_buttons_switch_the_gun()
    {
        using var host = Start(RuntimePlatform.Android);
        Assert.True(Find(host, "Hud/TouchControls").ActiveSelf);
        Assert.False(Find(host, "Hud/KeyHints").ActiveSelf);

        var player = Find(host, "Player");
        var start = player.Transform.Position;
        var stick = UISystem.For(host.World).NodeOf(Find(host, "Hud/TouchControls/Stick"))!.Value.Rect;
        var up = stick.Center - new Vector2(0, stick.Height * 0.4f);
        host.Input.Touch(new Touch(7, up, TouchPhase.Began));
        host.Step();
        for (int i = 0; i < 60; i++)
        {
            host.Input.Touch(new Touch(7, up, TouchPhase.Stationary));
            host.Step();
        }
        host.Input.Touch(new Touch(7, up, TouchPhase.Ended));
        host.Step();
        var walked = player.Transform.Position - start;
        Assert.True(walked.Z > 4, $"walked {walked}");

        var gun = Find(host, "Player/Gun").GetBehaviour<FiringSystem>()!;
        Tap(host, 1, Centre(host, "Hud/TouchControls/Fire"));
        host.Run(10);
        Assert.True(gun.IsFiring);
        Assert.NotEmpty(host.World.Index.Named("Bullet(Clone)"));

        Tap(host, 2, Centre(host, "Hud/TouchControls/Stop"));
        Assert.False(gun.IsFiring);
        host.Run(2);
        Assert.False(Find(host, "Player/Gun/Muzzle").ActiveSelf);
        OfflineLog.AssertNoErrors(host.Log);
    }

    [Fact]
    public void On_the_desktop_the_touch_controls_are_hidden_and_the_key_hints_shown()
    {
        using var host = Start(RuntimePlatform.LinuxPlayer);
        Assert.False(Find(host, "Hud/TouchControls").ActiveSelf);
        Assert.True(Find(host, "Hud/KeyHints").ActiveSelf);
        Assert.Equal("1.0", Find(host, "Hud/Version").GetBehaviour<Label>()!.text);
    }
}
