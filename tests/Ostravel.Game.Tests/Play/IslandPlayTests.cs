/*
 * Runs the "Scene" scene of the game content headless and checks that it keeps moving without
 * logging errors. The fact reads positions after one frame, lets the world run for 60 seconds and
 * compares. The steering helpers form a closed loop: HeadingError measures the signed angle to a
 * target, Steer turns it into held keys for one frame, and WalkUntil repeats that until a
 * condition holds. Their state lives in the host passed to them, while GameManager.gdt is static,
 * so the shared collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Play;

/// <summary>Plays the island headless with the keyboard, as a player would.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class IslandPlayTests
{
    private static HeadlessHost Start() => HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");

    private static SceneObject Player(HeadlessHost host) => host.World.Index.FirstNamed("Player")!;

    private static string[] LiveActions(HeadlessHost host) => host.World.Index.WithTag("Action").Select(o => o.Name).ToArray();

    /// <summary>
    /// Signed turn in degrees from the player's heading to the target, in the range -180 up to 180,
    /// with height ignored. Adding 540 keeps the remainder's operand positive: want 170 and have
    /// -170 give 340, then 880, then 160, so -20, the short way round.
    /// </summary>
    private static float HeadingError(SceneObject player, Vector3 target)
    {
        var to = target - player.Transform.Position;
        var forward = player.Transform.Forward;
        float want = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
        float have = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
        return (want - have + 540f) % 360f - 180f;
    }

    /// <summary>Turns with Q/E until facing the target, then holds W as well; one frame.</summary>
    private static void Steer(HeadlessHost host, Vector3 target, bool walk)
    {
        float error = HeadingError(Player(host), target);
        // Key holds last across frames, so last frame's choice is dropped first; within 2 degrees
        // neither turn key is held again.
        host.Input.Release(Key.Q, Key.E, Key.W);
        if (error > 2)
            host.Input.Hold(Key.E);
        else if (error < -2)
            host.Input.Hold(Key.Q);
        // Walking waits until the error is under 20 degrees, so the player does not set off in the
        // wrong direction.
        if (walk && MathF.Abs(error) < 20)
            host.Input.Hold(Key.W);
        host.Step();
    }

    private static void WalkUntil(HeadlessHost host, Vector3 target, Func<bool> arrived, string what)
    {
        // The limit is 60 seconds of the world's clock, not of real time, so a slow machine does
        // not cause a failure.
        double end = host.World.Clock.Time + 60;
        while (!arrived())
        {
            Assert.True(host.World.Clock.Time < end, $"{what}: the player got stuck at {Player(host).Transform.Position}");
            Steer(host, target, walk: true);
        }
        host.Input.ReleaseAll();
    }

    private static Vector3 At(HeadlessHost host, string path) => host.World.Scenes.ActiveScene.FindByPath(path)!.Transform.Position;

    private static void Press(HeadlessHost host, Key key)
    {
        host.Input.Hold(key);
        host.Run(2);
        host.Input.Release(key);
        host.Run(2);
    }

    [Fact]
    public void The_scene_runs_a_minute_without_errors_and_the_patrol_and_helpers_move()
    {
        using var host = Start();
        // One frame runs first so that the positions taken below belong to a world already
        // started.
        host.Step();
        var crab = At(host, "Crab");
        var gull = At(host, "Gull");
        var blades = host.World.Scenes.ActiveScene.FindByPath("Hut/Windmill/Blades")!;
        var bladesBefore = blades.Transform.Rotation;
        host.RunFor(60);
        Assert.NotEqual(crab, At(host, "Crab"));
        Assert.NotEqual(gull, At(host, "Gull"));
        Assert.NotEqual(bladesBefore, blades.Transform.Rotation);
        Assert.Contains(host.Log.Lines, l => l.Message.StartsWith("Closest point is: ", StringComparison.Ordinal));
        OfflineLog.AssertNoErrors(host.Log);
        Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);
        Assert.NotNull(GameManager.gdt);
    }
}
