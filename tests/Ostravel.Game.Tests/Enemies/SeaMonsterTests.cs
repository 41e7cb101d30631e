/*
 * Checks how the sea creature chooses a target, dies, resets and reacts to a safe zone. Each test
 * builds a small scene through Sea, advances it by frames or seconds, and reads the creature's
 * position, tag, health and animator flag. Bullets and zones are not flown or placed: the tests
 * raise the trigger contact directly, so a hit takes effect without a frame passing.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Enemies;

public sealed class SeaMonsterTests
{
    /// <summary>
    /// Targets get the tag OnlinePlayers and join the scene in argument order, which the tie test
    /// relies on.
    /// </summary>
    private static GameHost Sea(Vector3 monsterAt, params (string Name, Vector3 At)[] targets)
    {
        var host = new GameHost();
        var roots = new List<SceneObject> { Obj("Monster", "GameOver", monsterAt).With<Animator>().With<YalvoEnemyMover>() };
        foreach (var (name, at) in targets)
            roots.Add(Obj(name, "OnlinePlayers", at));
        host.Start("Scene", [.. roots]);
        var monster = host.Live("Monster");
        // The animator is linked after the start because the reference must be to the live object,
        // not to its description.
        monster.GetBehaviour<YalvoEnemyMover>()!.charanim = monster.GetBehaviour<Animator>();
        return host;
    }

    private static YalvoEnemyMover Mover(GameHost host) => host.Live("Monster").GetBehaviour<YalvoEnemyMover>()!;

    /// <summary>
    /// The limit is strict: at exactly 30 units the creature stays at the origin, at 29.99 it has
    /// moved after one frame.
    /// </summary>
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
        // Left and Right are both 5 units away and Left is listed first; Far, listed before both,
        // shows that order alone does not decide.
        var host = Sea(Vector3.Zero, ("Far", new Vector3(0, 0, 20)), ("Left", new Vector3(-5, 0, 0)), ("Right", new Vector3(5, 0, 0)));
        host.Step();
        Assert.Equal("Left", Mover(host).ClosestPlayer!.Name);
        host.RunFor(1);
        Assert.True(host.Live("Monster").Transform.Position.X < -0.3f);
    }

    [Fact]
    public void The_30th_bullet_kills_and_a_dead_creature_is_still_and_harmless()
    {
        var host = Sea(Vector3.Zero, ("Player", new Vector3(0, 0, 10)));
        var monster = host.Live("Monster");
        var bullet = host.World.CreateObject("Bullet(Clone)");
        bullet.Tag = "Bullet";
        host.Step();
        // 29 hits leave 1 of the 30 health, so the tag and the animator flag must not have changed
        // yet.
        for (int i = 0; i < 29; i++)
            Contacts.TriggerEnter(monster, bullet);
        Assert.Equal("GameOver", monster.Tag);
        Assert.False(monster.GetBehaviour<Animator>()!.GetBool("isdead"));

        Contacts.TriggerEnter(monster, bullet);
        Assert.Equal("Untagged", monster.Tag);
        Assert.True(monster.GetBehaviour<Animator>()!.GetBool("isdead"));
        // The player is still 10 units from the start, within reach, so only death explains the
        // creature standing still.
        var at = monster.Transform.Position;
        host.RunFor(1);
        Assert.Equal(at, monster.Transform.Position);

        // A hit on the dead creature is still counted: health goes from 0 to -1 and is not held at
        // zero.
        Contacts.TriggerEnter(monster, bullet);
        Assert.Equal(-1, Mover(host).health);
    }

    [Fact]
    public void Every_30_seconds_the_creature_is_put_back_above_its_start_alive()
    {
        var host = Sea(new Vector3(1, 0, 2), ("Player", new Vector3(1, 0, 12)));
        var monster = host.Live("Monster");
        monster.Tag = "Boss"; // the designer's tag stands until the first reset
        host.Step();
        var bullet = host.World.CreateObject("Bullet(Clone)");
        bullet.Tag = "Bullet";
        // The kill comes about 10 seconds in, so a timer started by death would not reset the
        // creature at 30 seconds.
        host.RunFor(10);
        for (int i = 0; i < 30; i++)
            Contacts.TriggerEnter(monster, bullet);
        // About 29.9 seconds have passed, just short of the reset.
        host.RunFor(19.9f);
        Assert.Equal("Untagged", monster.Tag);

        host.RunFor(0.2f);
        // The reset writes GameOver and does not restore Boss, the tag set before the start.
        Assert.Equal("GameOver", monster.Tag);
        Assert.Equal(30, Mover(host).health);
        Assert.False(monster.GetBehaviour<Animator>()!.GetBool("isdead"));
        // Put back this frame; it may already have swum a frame's worth since.
        Assert.True(Vector3.Distance(new Vector3(1, 10, 2), monster.Transform.Position) < 0.2f);

        // Chasing (alive) does not stop the timer.
        host.RunFor(29);
        // About 59.1 seconds in, the creature has swum well away from the reset point, so the next
        // check cannot pass by its having stayed there.
        Assert.True(Vector3.Distance(new Vector3(1, 10, 2), monster.Transform.Position) > 5);
        host.RunFor(1.1f);
        // The second reset falls at about 60 seconds; the wider limit leaves room for the short
        // swim since then.
        Assert.True(Vector3.Distance(new Vector3(1, 10, 2), monster.Transform.Position) < 1.5f);
    }

    [Fact]
    public void A_safe_zone_sends_the_creature_back_at_once_with_health_and_tag_unchanged()
    {
        var host = Sea(Vector3.Zero, ("Player", new Vector3(0, 0, 10)));
        var monster = host.Live("Monster");
        var zone = host.World.CreateObject("Safe");
        zone.Tag = "ZonaAman";
        var bullet = host.World.CreateObject("Bullet(Clone)");
        bullet.Tag = "Bullet";
        host.RunFor(2);
        // One hit first, so that 29 health afterwards tells a plain return from a full reset,
        // which would give 30.
        Contacts.TriggerEnter(monster, bullet);
        Contacts.TriggerEnter(monster, zone);
        // No frame runs between the contact and this check: the move happens inside the contact,
        // to 10 units above the start.
        Assert.Equal(new Vector3(0, 10, 0), monster.Transform.Position);
        Assert.Equal(29, Mover(host).health);
        Assert.Equal("GameOver", monster.Tag);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_creature_where_it_is()
    {
        var host = Sea(Vector3.Zero, ("Player", new Vector3(0, 0, 10)));
        host.RunFor(1);
        host.World.Destroy(host.Live("Player"));
        // One frame lets the destruction take effect before the resting position is read.
        host.Step();
        var at = host.Live("Monster").Transform.Position;
        host.RunFor(1);
        Assert.Equal(at, host.Live("Monster").Transform.Position);
        Assert.Empty(host.Errors);
    }
}
