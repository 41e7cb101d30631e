/*
 * Runs small scenes built in code to check how difficulty, the firing mode, stick sensitivity and
 * aim assist change play. Sea and Gun start a host, fill in references that need live objects, and
 * write the setting after the scene has started, so the scripts have to pick it up while running.
 * The tests then advance the host and read positions, the clock or IsFiring. No host is shared
 * between tests, but a single test may start two in order to compare them.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Firing;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;
using static Ostravel.Game.Tests.Support.Physical;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts.Settings;

public sealed class DifficultyAndAssistsTests
{
    /// <summary>
    /// The monster starts at the origin and the target sits on the X axis, so targetDistance is the
    /// gap between them at the start.
    /// </summary>
    private static GameHost Sea(Difficulty difficulty, float targetDistance)
    {
        var host = new GameHost();
        host.Start("Scene",
            Obj("Monster", "GameOver").Sphere(1, trigger: true).Moving().With<Animator>().With<YalvoEnemyMover>(),
            Obj("Player", "OnlinePlayers", new Vector3(targetDistance, 0, 0)));
        var monster = host.Live("Monster");
        // The animator exists as a live behaviour only after Start, which is why it is not set in
        // the scene description.
        monster.GetBehaviour<YalvoEnemyMover>()!.charanim = monster.GetBehaviour<Animator>();
        GameSettings.For(host.World).Set("difficulty", (int)difficulty);
        return host;
    }

    // difficulty, distance of the target -> chased, the way swum in one second against Normal's (0: Normal does not chase there)
    [Theory]
    [InlineData(Difficulty.Normal, 29.9f, true, 1f)]
    [InlineData(Difficulty.Normal, 30f, false, 0f)]
    [InlineData(Difficulty.Story, 17.9f, true, 0.6f)]
    [InlineData(Difficulty.Story, 18.1f, false, 0f)]
    [InlineData(Difficulty.Hard, 29.9f, true, 1.35f)]
    [InlineData(Difficulty.Hard, 38.9f, true, 0f)]
    public void The_difficulty_scales_a_monsters_reach_and_speed_and_normal_keeps_the_games_own(Difficulty difficulty, float distance, bool chased, float swum)
    {
        // A fresh host is used for every measurement. As the monster begins at the origin, the
        // length of its position after one second is the way it swum.
        float Swum(Difficulty d)
        {
            var host = Sea(d, distance);
            host.RunFor(1f);
            return host.Live("Monster").Transform.Position.Length();
        }
        float moved = Swum(difficulty);
        Assert.Equal(chased, moved > 0);
        // Zero skips the ratio, because Normal may stand still at that distance and would give a
        // division by zero: at 38.9 Hard chases but Normal, whose reach ends at 30, does not.
        // Otherwise 2 percent of slack is allowed, so 0.6 accepts 0.588 to 0.612.
        if (swum > 0)
            Assert.InRange(moved / Swum(Difficulty.Normal), swum * 0.98f, swum * 1.02f);
    }

    // difficulty, marked as a hold-out -> seconds until the next story action
    [Theory]
    [InlineData(Difficulty.Normal, true, 60f)]
    [InlineData(Difficulty.Story, true, 30f)]
    [InlineData(Difficulty.Hard, true, 90f)]
    [InlineData(Difficulty.Story, false, 60f)]
    public void A_hold_out_lasts_longer_the_harder_the_game_and_a_plain_timer_does_not_change(Difficulty difficulty, bool holdOut, float seconds)
    {
        var host = new GameHost();
        // The timer refers to its next action by name, so a template of that name must be in the
        // content before the scene runs; its copy appears as "Next(Clone)".
        host.Content.Add(Template(Obj("Next", "Action")));
        host.Start("Scene", Obj("Timer").With<ChangeActionByTimer>(t => { t.nextaction = "Next"; t.timer = 60; t.holdOut = holdOut; }));
        GameSettings.For(host.World).Set("difficulty", (int)difficulty);
        // The limit of 100 seconds lies above the longest expected wait of 90, so a timer that
        // does not go off ends in a failed range check instead of an endless loop.
        while (host.World.Clock.Time < 100 && host.World.Index.FirstNamed("Next(Clone)") is null)
            host.Step(0.1f);
        // The slack of 0.2 is two steps of the loop. From a timer of 60, a hold-out gives 30 on
        // Story and 90 on Hard.
        Assert.InRange(host.World.Clock.Time, seconds - 0.2, seconds + 0.2);
    }

    /// <summary>
    /// Firing needs a firer object, which can be assigned only once the scene is live. The mode is
    /// stored before the first step, so no input is handled under another mode.
    /// </summary>
    private static GameHost Gun(FireMode mode)
    {
        var host = new GameHost();
        host.Start("Scene",
            Obj("Gun").With<FiringSystem>().Child(Obj("Spawner", active: false)));
        var firing = host.Live("Gun").GetBehaviour<FiringSystem>()!;
        firing.firer = host.Live("Gun/Spawner");
        GameSettings.For(host.World).Set("FireMode", (int)mode);
        host.Step(0.02f);
        return host;
    }

    // f = F down, F = F up, g/G the same for G, t/T the trigger pulled/let go; one step each; expected firing after each
    [Theory]
    [InlineData(FireMode.PressAndRelease, "fFgG", "1110", "F starts, letting go of F changes nothing, releasing G stops")]
    [InlineData(FireMode.PressAndRelease, "tT", "10", "the trigger fires while held")]
    [InlineData(FireMode.PressAndRelease, "ftT", "111", "letting go of the trigger leaves firing started by F alone")]
    [InlineData(FireMode.Hold, "fF", "10", "firing lasts while F is held")]
    [InlineData(FireMode.Hold, "ftFT", "1110", "two controls held: firing ends with the last")]
    [InlineData(FireMode.Toggle, "fFfF", "1100", "each press starts or ends")]
    [InlineData(FireMode.Toggle, "fFgG", "1110", "releasing G still stops")]
    public void Each_firing_choice_starts_and_ends_firing_as_it_says(FireMode mode, string script, string expected, string why)
    {
        var host = Gun(mode);
        var firing = host.Live("Gun").GetBehaviour<FiringSystem>()!;
        var seen = new System.Text.StringBuilder();
        // Upper and lower case are different controls here: the small letter presses and the
        // capital lets go. In Hold mode "ftFT" gives 1, 1, 1, 0, because the trigger is still
        // pulled when F goes up.
        foreach (var c in script)
        {
            switch (c)
            {
                case 'f': host.Input.Hold(Key.F); break;
                case 'F': host.Input.Release(Key.F); break;
                case 'g': host.Input.Hold(Key.G); break;
                case 'G': host.Input.Release(Key.G); break;
                case 't': host.Input.RightTrigger = 1; break;
                case 'T': host.Input.RightTrigger = 0; break;
            }
            // Two steps pass before IsFiring is read, so a change that shows one step after the
            // input still counts for this letter.
            host.Step(0.02f);
            host.Step(0.02f);
            seen.Append(firing.IsFiring ? '1' : '0');
        }
        // Comparing inside Assert.True lets the failure message carry the reason given in the data
        // row.
        Assert.True(expected == seen.ToString(), $"{why}: {seen}, expected {expected}");
    }

    [Fact]
    public void The_left_stick_walks_as_far_as_it_is_pushed_and_the_right_stick_turns_at_the_stick_sensitivity()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Player").With<SimplePlayerMovement>(m => { m.speed = 2; m.rspeed = 90; }));
        var player = host.Live("Player");
        // Negative Y is a push forward, towards positive Z. Half speed fits a dead zone of 0.2:
        // (0.6 - 0.2) / (1 - 0.2) = 0.5, so a speed of 2 covers about 1 in one second.
        host.Input.LeftStick = new Vector2(0, -0.6f);
        host.RunFor(1);
        // half the travel past the dead zone: half the speed
        Assert.InRange(player.Transform.Position.Z, 0.95f, 1.05f);
        // The stick is centred so that walking does not go on during the turning part.
        host.Input.LeftStick = Vector2.Zero;

        // The value acts as a percentage of rspeed: 200 percent of 90 is 180 degrees a second, and
        // half a second of full stick turns the player by about 90.
        GameSettings.For(host.World).Set("StickSensitivity", 200);
        GameSettings.For(host.World).Apply();
        host.Input.RightStick = new Vector2(1, 0);
        host.RunFor(0.5f);
        host.Input.RightStick = Vector2.Zero;
        // Taking X before Z measures the angle from positive Z towards positive X, so a turn to
        // the right counts as positive.
        var heading = MathF.Atan2(player.Transform.Forward.X, player.Transform.Forward.Z) * 180 / MathF.PI;
        Assert.InRange(heading, 85f, 95f);
    }

    [Fact]
    public void Aim_assist_turns_the_firing_player_onto_a_monster_in_front_and_only_with_the_setting_on()
    {
        var host = new GameHost();
        host.Start("Scene",
            Obj("Player").With<AimAssist>().Child(Obj("Gun").With<FiringSystem>().Child(Obj("Spawner", active: false))),
            Obj("Ahead", "GameOver", new Vector3(3, 0, 20)),
            Obj("Aside", "GameOver", new Vector3(20, 0, 2)));
        var gun = host.Live("Player/Gun").GetBehaviour<FiringSystem>()!;
        // Both references need live objects: the gun gets its spawner, and the assist gets the gun
        // whose firing it follows.
        gun.firer = host.Live("Player/Gun/Spawner");
        host.Live("Player").GetBehaviour<AimAssist>()!.gun = host.Live("Player/Gun");
        host.Step();
        gun.SetFiring(true);
        var player = host.Live("Player");
        float Heading() => MathF.Atan2(player.Transform.Forward.X, player.Transform.Forward.Z) * 180 / MathF.PI;
        host.RunFor(1);
        // The gun has been firing for a second with a target in front, so a heading still at 0
        // shows that firing alone does not turn the player.
        Assert.Equal(0, Heading(), 2);

        GameSettings.For(host.World).Set("AimAssist", 1);
        // The target ahead lies at atan2(3, 20), about 8.5 degrees; the one aside lies at
        // atan2(20, 2), about 84 degrees. A range of 8 to 9 therefore rules out any pull towards
        // the second.
        host.RunFor(1);
        // onto the one in the cone (8.5 degrees off), never towards the one far aside
        Assert.InRange(Heading(), 8f, 9f);
        // The setting stays on while firing stops and the rotation is reset. A heading that
        // remains 0 shows that the assist acts only during firing.
        gun.SetFiring(false);
        player.Transform.Rotation = Quaternion.Identity;
        host.RunFor(1);
        Assert.Equal(0, Heading(), 2);
    }
}
