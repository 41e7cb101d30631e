/*
 * Checks how the monster picks and chases targets, takes bullet hits, dies, and returns to a point
 * 10 units above its start. Each test builds a scene with one monster and a list of targets, then
 * steps the clock and reads position, tag, health and the animator's flag. Time matters
 * throughout: the monster is reset every 30 seconds, so shooting and waiting are laid out around
 * that moment. The tag "GameOver" marks a living monster and "Untagged" a dead one.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Firing;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;
using static Ostravel.Game.Tests.Support.Physical;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.Enemies;

public sealed class YalvoEnemyMoverTests
{
    private static readonly Template Bullet = Template(BulletObject().With<BulletMover>());

    private static SceneObject Monster(Vector3 at) =>
        Obj("Monster", "GameOver", at).Sphere(1, trigger: true).Moving().With<Animator>().With<YalvoEnemyMover>();

    /// <summary>
    /// Targets join the scene after the monster and in the order given, which the tie test depends
    /// on. The animator reference is set only after the start, from the live monster's own
    /// behaviour.
    /// </summary>
    private static GameHost Sea(Vector3 monsterAt, params (string Name, Vector3 At)[] targets)
    {
        var host = new GameHost();
        var roots = new List<SceneObject> { Monster(monsterAt) };
        foreach (var (name, at) in targets)
            roots.Add(Obj(name, "OnlinePlayers", at));
        host.Start("Scene", [.. roots]);
        var monster = host.Live("Monster");
        monster.GetBehaviour<YalvoEnemyMover>()!.charanim = monster.GetBehaviour<Animator>();
        return host;
    }

    private static YalvoEnemyMover Mover(GameHost host) => host.Live("Monster").GetBehaviour<YalvoEnemyMover>()!;

    /// <summary>Fires bullets at the monster from 4 units away, one every 0.1 seconds, and lets the last one pass.</summary>
    private static void Shoot(GameHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The aim is worked out anew for each bullet because a chasing monster has moved since
            // the last one. Six steps make the 0.1 seconds between shots.
            var target = host.Live("Monster").Transform.Position;
            var from = target + new Vector3(-4, 0, 0);
            host.World.Instantiate(Bullet, from, Rotations.LookRotation(target - from, Vector3.UnitY));
            host.Run(6);
        }
        host.Run(20);
    }

    private static void RunUntil(GameHost host, double time)
    {
        // The small margin absorbs rounding in the summed clock, so a time already reached does
        // not cost one step more. A time in the past runs no steps.
        while (host.World.Clock.Time + 1e-4 < time)
            host.Step();
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(29.99f, true)]
    public void Only_targets_nearer_than_the_reach_are_chased(float distance, bool chased)
    {
        var host = Sea(Vector3.Zero, ("Player", new Vector3(distance, 0, 0)));
        host.Step();
        Assert.Equal(chased, host.Live("Monster").Transform.Position != Vector3.Zero);
    }

    [Fact]
    public void The_nearest_target_is_chased_and_a_tie_goes_to_the_one_found_first()
    {
        // Left and Right are both 5 away, and Left wins because it is listed earlier. Far comes
        // first in the list but is 20 away, so order alone does not decide.
        var host = Sea(Vector3.Zero, ("Far", new Vector3(0, 0, 20)), ("Left", new Vector3(-5, 0, 0)), ("Right", new Vector3(5, 0, 0)));
        host.Step();
        Assert.Equal("Left", Mover(host).ClosestPlayer!.Name);
        host.RunFor(1);
        Assert.True(host.Live("Monster").Transform.Position.X < -0.3f);
    }

    [Fact]
    public void The_30th_bullet_kills_and_a_dead_creature_is_still_and_harmless()
    {
        // With no targets the monster stays in place while it is shot. Health starts at 30, so 29
        // hits leave 1 and the tag and animator must not have changed yet.
        var host = Sea(Vector3.Zero);
        host.Content.AddScene("GameOver");
        var monster = host.Live("Monster");
        host.Step();
        Shoot(host, 29);
        Assert.Equal(1, Mover(host).health);
        Assert.Equal("GameOver", monster.Tag);
        Assert.False(monster.GetBehaviour<Animator>()!.GetBool("isdead"));

        Shoot(host, 1);
        Assert.Equal(0, Mover(host).health);
        Assert.Equal("Untagged", monster.Tag);
        Assert.True(monster.GetBehaviour<Animator>()!.GetBool("isdead"));

        // At 8 units the player is well within the reach of 30, so a living monster would move.
        // The player is then put right on top of it to show that contact no longer leaves the
        // scene.
        var player = host.World.Instantiate(Template(Obj("Player", "OnlinePlayers", new Vector3(0, 0, 8)).With<CharacterBody>().With<TriggerDetector>()));
        var at = monster.Transform.Position;
        host.RunFor(1);
        Assert.Equal(at, monster.Transform.Position);
        player.Transform.Position = at + new Vector3(0, -0.5f, 0);
        host.Run(3);
        Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);

        // Hits still count after death, so health goes on from 0 to -1.
        Shoot(host, 1);
        Assert.Equal(-1, Mover(host).health);
    }

    [Fact]
    public void Every_30_seconds_the_creature_is_put_back_above_its_start_alive()
    {
        var host = Sea(new Vector3(1, 0, 2), ("Player", new Vector3(1, 0, 12)));
        var monster = host.Live("Monster");
        monster.Tag = "Boss"; // the designer's tag stands until the first reset
        host.Step();
        RunUntil(host, 10);
        // Thirty shots from second 10 take about 3 seconds, so the monster is dead long before the
        // reset at 30.
        Shoot(host, 30);
        Assert.Equal("Untagged", monster.Tag);
        RunUntil(host, 29.9);
        Assert.Equal("Untagged", monster.Tag);

        RunUntil(host, 30.1);
        Assert.Equal("GameOver", monster.Tag);
        Assert.Equal(30, Mover(host).health);
        Assert.False(monster.GetBehaviour<Animator>()!.GetBool("isdead"));
        // The start (1, 0, 2) is raised by 10 on the y axis. The tolerance allows for the chase
        // that begins again in the moments after the reset.
        Assert.True(Vector3.Distance(new Vector3(1, 10, 2), monster.Transform.Position) < 0.2f);

        // Chasing (alive) does not stop the timer.
        RunUntil(host, 59.9);
        // Being more than 5 away just before second 60 shows that only the reset can have brought
        // it back afterwards.
        Assert.True(Vector3.Distance(new Vector3(1, 10, 2), monster.Transform.Position) > 5);
        RunUntil(host, 60.1);
        Assert.True(Vector3.Distance(new Vector3(1, 10, 2), monster.Transform.Position) < 0.2f);
    }

    [Fact]
    public void A_safe_zone_sends_the_creature_back_at_once_with_health_and_tag_unchanged()
    {
        var host = Sea(Vector3.Zero, ("Player", new Vector3(0, 0, 10)));
        // The zone lies halfway between monster and player, so the chase leads straight into it.
        host.World.Instantiate(Template(Zone("Beach", "ZonaAman", new Vector3(0, 0, 5))));
        var monster = host.Live("Monster");
        host.Step();
        // One hit first brings health to 29. The timed reset would restore 30, so an unchanged 29
        // tells the two kinds of return apart.
        Shoot(host, 1);
        Assert.Equal(29, Mover(host).health);
        // The return lifts the monster to y = 10, so passing 5 signals it. The limit of 5 seconds
        // ends a failed chase and keeps the 30-second reset out of the test.
        while (monster.Transform.Position.Y < 5)
        {
            Assert.True(host.World.Clock.Time < 5, "the monster never reached the safe zone");
            host.Step();
        }
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), monster.Transform.Position) < 0.05f);
        Assert.Equal(29, Mover(host).health);
        Assert.Equal("GameOver", monster.Tag);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_creature_where_it_is()
    {
        var host = Sea(Vector3.Zero, ("Player", new Vector3(0, 0, 10)));
        host.RunFor(1);
        host.World.Destroy(host.Live("Player"));
        host.Step();
        // The position is taken after the step that follows the destruction, so movement up to
        // then does not count.
        var at = host.Live("Monster").Transform.Position;
        host.RunFor(1);
        Assert.Equal(at, host.Live("Monster").Transform.Position);
        Assert.Empty(host.Errors);
    }
}
