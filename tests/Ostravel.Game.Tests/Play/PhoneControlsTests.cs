/*
 * Drives the island scene by simulated touches and checks walking, turning, firing and which
 * controls are shown. Start picks the platform through the app services, and that choice decides
 * between touch controls and key hints. Touches go in as a Began, Stationary, Ended sequence with
 * a frame stepped after each, aimed at rectangles read from the UI layout. HoldStick does this for
 * the stick and measures the turning, using Yaw and Between for the angles.
 */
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
    /// <summary>
    /// The two frames let the scene start and the UI lay itself out, which Centre and the stick
    /// tests need before they can read a rectangle.
    /// </summary>
    private static HeadlessHost Start(RuntimePlatform platform)
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene",
            new HeadlessOptions { App = new RecordingAppServices(platform) });
        host.Run(2);
        return host;
    }

    private static SceneObject Find(HeadlessHost host, string path) => host.World.Scenes.ActiveScene.FindByPath(path)!;

    /// <summary>
    /// Throws when the object has no node in the layout, so a control that is not laid out fails
    /// the test here.
    /// </summary>
    private static Vector2 Centre(HeadlessHost host, string path) => UISystem.For(host.World).NodeOf(Find(host, path))!.Value.Rect.Center;

    /// <summary>
    /// Press and lift fall in separate frames, so the UI sees the finger down before it goes up.
    /// </summary>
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
        // Screen y grows downwards, so subtracting moves up. 0.4 of the height is 0.8 of the
        // radius, which keeps the finger inside the stick.
        var up = stick.Center - new Vector2(0, stick.Height * 0.4f);
        host.Input.Touch(new Touch(7, up, TouchPhase.Began));
        host.Step();
        for (int i = 0; i < 60; i++)
        {
            // The touch is reported again each frame to keep the finger down; 60 frames make one
            // second.
            host.Input.Touch(new Touch(7, up, TouchPhase.Stationary));
            host.Step();
        }
        host.Input.Touch(new Touch(7, up, TouchPhase.Ended));
        host.Step();
        var walked = player.Transform.Position - start;
        // Pushing up must carry the player more than 4 units along +Z, so a walk in another
        // direction fails even if it is as long.
        Assert.True(walked.Z > 4, $"walked {walked}");

        var gun = Find(host, "Player/Gun").GetBehaviour<FiringSystem>()!;
        Tap(host, 1, Centre(host, "Hud/TouchControls/Fire"));
        host.Run(10);
        Assert.True(gun.IsFiring);
        Assert.NotEmpty(host.World.Index.Named("Bullet(Clone)"));

        Tap(host, 2, Centre(host, "Hud/TouchControls/Stop"));
        Assert.False(gun.IsFiring);
        // IsFiring is already false right after the tap, while the muzzle gets two more frames to
        // switch off.
        host.Run(2);
        Assert.False(Find(host, "Player/Gun/Muzzle").ActiveSelf);
        OfflineLog.AssertNoErrors(host.Log);
    }

    /// <summary>
    /// Heading in degrees on the ground plane: 0 along +Z, 90 along +X.
    /// </summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;

    /// <summary>
    /// Size of the smaller angle between two headings, from 0 to 180. For -175 and 170 the
    /// difference is -345, then 195, then 15, so crossing the half turn does not read as 345.
    /// </summary>
    private static float Between(float a, float b) => MathF.Abs((a - b + 540f) % 360f - 180f);

    // Holds the stick's knob at that share of its radius (x right, y down) for the frames, and returns the
    // most the camera's heading strayed from the player's meanwhile and how far the player turned.
    private static (float WorstDegrees, float TurnedDegrees) HoldStick(HeadlessHost host, Vector2 knob, int frames)
    {
        var player = Find(host, "Player");
        var camera = Engine.Rendering.Camera.FindMain(host.World)!;
        var stick = UISystem.For(host.World).NodeOf(Find(host, "Hud/TouchControls/Stick"))!.Value.Rect;
        // The knob is scaled by half the width, so a length of 1 is the rim; (0.6, -0.75) has a
        // length of about 0.96.
        var at = stick.Center + knob * (stick.Width / 2);
        float start = Yaw(player.Transform.Forward), turned = 0, last = start, worst = 0;
        host.Input.Touch(new Touch(7, at, TouchPhase.Began));
        host.Step();
        for (int i = 0; i < frames; i++)
        {
            host.Input.Touch(new Touch(7, at, TouchPhase.Stationary));
            host.Step();
            float now = Yaw(player.Transform.Forward);
            // Summing the change of each frame keeps turns beyond 180 degrees, which comparing
            // only start and end would fold back. As last begins at the heading before the touch,
            // the Began frame's turn is counted too.
            turned += Between(now, last);
            last = now;
            worst = MathF.Max(worst, Between(Yaw(camera.Transform.Forward), now));
        }
        // Lifting the finger lets the next hold on the same host begin with the stick free.
        host.Input.Touch(new Touch(7, at, TouchPhase.Ended));
        host.Step();
        return (worst, turned);
    }

    [Fact]
    public void Turning_with_the_stick_the_camera_turns_with_the_player_and_a_small_push_turns_gently()
    {
        using var host = Start(RuntimePlatform.Android);
        host.Run(30);
        // 0.5 s at 60 frames a second: right at the rim, up and to the right as a thumb walks and turns, then left
        var (rim, rimTurned) = HoldStick(host, new Vector2(0.95f, 0), 30);
        var (diagonal, _) = HoldStick(host, new Vector2(0.6f, -0.75f), 30);
        var (left, _) = HoldStick(host, new Vector2(-0.95f, 0), 30);
        var (_, gentleTurned) = HoldStick(host, new Vector2(0.5f, 0), 30);
        var (_, centreTurned) = HoldStick(host, new Vector2(0.25f, 0), 30);

        Assert.True(rimTurned > 30, $"the stick at its rim turned only {rimTurned:0.0} degrees in half a second");
        foreach (var (how, worst) in new[] { ("at the rim", rim), ("walking and turning", diagonal), ("turning left", left) })
            Assert.True(worst < 4, $"turning {how}, the camera's heading strayed {worst:0.0} degrees from the player's");
        // The response must be steeper than linear: half way out is about 53% of the 0.95 push,
        // yet may give less than a quarter of its turn. With 60 degrees at the rim, the gentle
        // push must stay under 15.
        Assert.True(gentleTurned > 0 && gentleTurned < rimTurned / 4,
            $"half way out the stick turned {gentleTurned:0.0} degrees, at the rim {rimTurned:0.0}");
        // A quarter of the radius lies within the stick's dead zone, so the player must not turn
        // at all, give or take 0.01 degrees.
        Assert.Equal(0, centreTurned, 0.01f);
        OfflineLog.AssertNoErrors(host.Log);
    }

    /// <summary>
    /// Mirror of the phone case: the same scene under a desktop platform must swap which of the two
    /// HUD groups is active.
    /// </summary>
    [Fact]
    public void On_the_desktop_the_touch_controls_are_hidden_and_the_key_hints_shown()
    {
        using var host = Start(RuntimePlatform.LinuxPlayer);
        Assert.False(Find(host, "Hud/TouchControls").ActiveSelf);
        Assert.True(Find(host, "Hud/KeyHints").ActiveSelf);
        Assert.Equal("1.0", Find(host, "Hud/Version").GetBehaviour<Label>()!.text);
    }
}
