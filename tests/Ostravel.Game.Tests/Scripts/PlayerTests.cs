/*
 * Tests the player's key movement and bullet hits, then the camera that follows a target.
 * PlayerHost and Follow build the scenes: the first runs one frame before returning, while the
 * second returns before any frame so that a test can pick the frame time or change a setting
 * first. Positions and directions are compared through Near, which allows a small distance for
 * rounding.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Physical;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

public sealed class PlayerTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static GameHost PlayerHost(float yaw = 0)
    {
        var host = new GameHost();
        var player = Obj("Player").With<SimplePlayerMovement>();
        player.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
        host.Start("Scene", player);
        host.Step();
        return host;
    }

    [Fact]
    public void W_and_D_for_one_second_move_one_unit_forward_and_one_right_in_own_axes()
    {
        var host = PlayerHost(yaw: 90);
        // The two keys add up without being scaled down: one unit along each axis, so about 1.41
        // units diagonally in the 60 frames.
        host.Input.Hold(Key.W, Key.D);
        host.Run(60);
        // Turned 90 degrees right: own forward is world +x, own right is world -z.
        Near(new Vector3(1, 0, -1), host.Live("Player").Transform.Position);
    }

    [Fact]
    public void Q_and_E_together_keep_the_heading_and_E_alone_turns_right()
    {
        var host = PlayerHost();
        var player = host.Live("Player");
        // Opposite turns cancel while both keys are down. After Q is released, 60 frames of E
        // alone give a yaw of 5 degrees.
        host.Input.Hold(Key.Q, Key.E);
        host.Run(60);
        Near(Vector3.UnitZ, player.Transform.Forward);
        host.Input.Release(Key.Q);
        host.Run(60);
        Assert.Equal(5f, Rotations.ToEuler(player.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void A_bullet_reaching_the_player_loads_game_over_and_other_things_do_not()
    {
        var host = new GameHost();
        host.Content.AddScene("GameOver");
        host.Start("Scene", Physical.Floor(), Obj("Player").With<CharacterBody>().With<SimplePlayerMovement>());
        var player = host.Live("Player");
        // The rock is a trigger overlapping the player just as the bullet will, but it has no
        // "Bullet" tag, so the scene must stay.
        host.World.Instantiate(Template(Obj("Rock", position: new Vector3(0, 1, 0)).Sphere(0.3f, trigger: true).Moving()));
        host.Run(3);
        Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);

        // A bullet that is a trigger volume itself: its overlap with the player's body is the hit.
        var bullet = host.World.Instantiate(Template(Obj("Bullet", "Bullet", new Vector3(0, 1, 3)).Sphere(0.05f, trigger: true).Moving()));
        // Three units away there is no overlap yet, which shows that the mere presence of a bullet
        // does not end the game.
        host.Run(3);
        Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);
        bullet.Transform.Position = new Vector3(0, 1, 0.3f);
        host.Run(3);
        Assert.Equal("GameOver", host.World.Scenes.ActiveSceneName);
    }

    private static (GameHost, SceneObject Camera, SceneObject Target) Follow(float sSpeed, Vector3 offset)
    {
        var host = new GameHost();
        host.Start("Scene",
            Obj("Player", position: new Vector3(10, 0, 0)),
            Obj("Look", position: new Vector3(0, 0, 50)),
            Obj("Camera").With<SmoothFollow>(f => { f.sSpeed = sSpeed; f.offset = offset; }));
        var camera = host.Live("Camera");
        var follow = camera.GetBehaviour<SmoothFollow>()!;
        // Both targets must be live objects, so they are set after Start. The camera starts at the
        // origin, the player is at (10, 0, 0) and the look target at (0, 0, 50).
        follow.target = host.Live("Player");
        follow.lookTarget = host.Live("Look");
        return (host, camera, host.Live("Player"));
    }

    [Fact]
    public void The_camera_jumps_onto_the_goal_when_the_rate_covers_the_frame()
    {
        // A rate of 60 over a frame of 1/60 s covers the whole way. The goal is the player plus
        // the offset, (10, 2, -3), and the view direction from there to (0, 0, 50) is (-10, -2,
        // 53).
        var (host, camera, _) = Follow(60, new Vector3(0, 2, -3));
        host.Step();
        Near(new Vector3(10, 2, -3), camera.Transform.Position);
        Near(Vector3.Normalize(new Vector3(-10, -2, 53)), camera.Transform.Forward);
    }

    // Rate times frame time of one or more lands on the goal and never beyond it.
    [Theory]
    [InlineData(10f, 0.1f)]
    [InlineData(60f, 0.1f)]
    [InlineData(1000f, 0.02f)]
    public void The_camera_never_overshoots_when_the_rate_covers_the_frame_or_more(float sSpeed, float dt)
    {
        // Rate times frame time is 1, 6 and 20 in the three cases, and the share of the way
        // covered must stop at 1. The second step shows that the camera then rests on the goal.
        var (host, camera, _) = Follow(sSpeed, new Vector3(0, 2, -3));
        host.Step(dt);
        Near(new Vector3(10, 2, -3), camera.Transform.Position);
        host.Step(dt);
        Near(new Vector3(10, 2, -3), camera.Transform.Position);
    }

    [Fact]
    public void The_camera_trails_by_the_rate_times_the_frame_time()
    {
        var (host, camera, _) = Follow(6, Vector3.Zero);
        host.Step(0.1f);
        // t = 0.6 of the way from the origin to (10, 0, 0).
        Near(new Vector3(6, 0, 0), camera.Transform.Position);
    }

    [Fact]
    public void A_camera_with_rate_zero_stays_but_keeps_looking()
    {
        var (host, camera, _) = Follow(0, new Vector3(0, 2, -3));
        host.Step();
        var look = host.Live("Look");
        // The camera is still at the origin, so moving the look target to (50, 0, 0) must turn its
        // forward to +x although the rate is zero.
        look.Transform.Position = new Vector3(50, 0, 0);
        host.Step();
        Near(Vector3.Zero, camera.Transform.Position);
        Near(Vector3.UnitX, camera.Transform.Forward);
    }

    [Fact]
    public void A_camera_without_a_target_logs_once_and_goes_on_looking()
    {
        var (host, camera, _) = Follow(1, Vector3.Zero);
        // The look target stays set, so turning goes on without a position to follow. Five frames
        // must give one error, not five.
        camera.GetBehaviour<SmoothFollow>()!.target = null;
        host.Run(5);
        Assert.Equal(["SmoothFollow on \"Camera\": setting \"target\" is empty."], host.Errors);
        Near(Vector3.UnitZ, camera.Transform.Forward);
    }
}
