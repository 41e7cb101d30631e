/*
 * Checks the gun's firing switch, its bullet stream and the flight and impact of a bullet.
 * FiringSystem reacts to F and G, or to SetFiring, by switching the spawner object on and off, and
 * the active spawner makes the bullets. Gun builds that pair; the flight and wall tests place a
 * bullet directly in a world of their own. Bullets and impacts are counted by the names their
 * clones carry, and contacts by the line Collided! in the log.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Firing;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Physical;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Firing;

public sealed class FiringTests
{
    private const float Dt = 0.01f; // five frames per bullet at the default rate, a physics step every other frame

    /// <summary>
    /// The plain bullet, used where no impact is expected.
    /// </summary>
    private static readonly Template Bullet = Template(Obj("Bullet", "Bullet").With<BulletMover>());

    /// <summary>
    /// The spawner starts inactive, so no bullet exists until a test starts firing.
    /// </summary>
    private static GameHost Gun()
    {
        var host = new GameHost();
        host.Start("Scene",
            Obj("Gun", position: new Vector3(0, 1, 0)).With<Animator>().With<FiringSystem>()
                .Child(Obj("Spawner", position: new Vector3(0, 0, 1), active: false).With<BulletSpawner>(s => s.bullet = Bullet)));
        var firing = host.Live("Gun").GetBehaviour<FiringSystem>()!;
        // The links need live objects, so they are made after the start, and one frame runs before
        // the test takes over.
        firing.firer = host.Live("Gun/Spawner");
        firing.anim = host.Live("Gun").GetBehaviour<Animator>();
        host.Step(Dt);
        return host;
    }

    /// <summary>
    /// Counts bullets that still exist; one that hit something or ran out its 3 seconds has left
    /// the index.
    /// </summary>
    private static int Bullets(GameHost host) => host.World.Index.Named("Bullet(Clone)").Count;

    /// <summary>
    /// Two frames down and two up, so that both the press and the release are seen.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.Input.Hold(key);
        host.Run(2, Dt);
        host.Input.Release(key);
        host.Run(2, Dt);
    }

    [Fact]
    public void F_starts_the_stream_at_once_and_only_releasing_G_stops_it()
    {
        var host = Gun();
        var anim = host.Live("Gun").GetBehaviour<Animator>()!;
        host.Input.Hold(Key.F);
        host.Run(2, Dt);
        // Only 0.02 seconds have passed, less than the 0.05 between bullets, so this one came from
        // the switch itself.
        Assert.Equal(1, Bullets(host));
        Assert.True(anim.GetBool("isfiring"));
        // The gun at (0, 1, 0) plus the spawner's offset (0, 0, 1); the tolerance covers the
        // flight so far.
        Assert.Equal(new Vector3(0, 1, 1), host.World.Index.FirstNamed("Bullet(Clone)")!.Transform.Position, new ApproxVec(0.5f));

        host.Input.Release(Key.F);
        host.RunFor(1, Dt);
        // One at once, then one every 0.05 seconds.
        Assert.InRange(Bullets(host), 20, 22);

        Press(host, Key.G);
        int stopped = Bullets(host);
        Assert.False(anim.GetBool("isfiring"));
        Assert.False(host.Live("Gun/Spawner").ActiveSelf);
        // Half a second would add about ten bullets if the stream were still running.
        host.RunFor(0.5f, Dt);
        Assert.Equal(stopped, Bullets(host));
    }

    [Fact]
    public void Holding_G_does_not_stop_firing_until_it_is_released()
    {
        var host = Gun();
        Press(host, Key.F);
        host.Input.Hold(Key.G);
        // Several bullet intervals pass with G down, so a stop on the press would show here.
        host.RunFor(0.2f, Dt);
        Assert.True(host.Live("Gun/Spawner").ActiveSelf);
        host.Input.Release(Key.G);
        host.Run(2, Dt);
        Assert.False(host.Live("Gun/Spawner").ActiveSelf);
    }

    [Fact]
    public void Each_switch_on_fires_one_bullet_even_within_the_rate()
    {
        var host = Gun();
        var firing = host.Live("Gun").GetBehaviour<FiringSystem>()!;
        // Each round lasts four frames, 0.04 seconds, which is under the 0.05 interval. Three
        // bullets therefore mean that switching on fires at once and does not wait for the rate.
        for (int i = 0; i < 3; i++)
        {
            firing.SetFiring(true);
            host.Run(2, Dt);
            firing.SetFiring(false);
            host.Run(2, Dt);
        }
        Assert.Equal(3, Bullets(host));
    }

    [Fact]
    public void A_free_bullet_flies_90_units_in_3_seconds_then_vanishes_without_an_impact()
    {
        var host = new GameHost();
        var impact = Template(Obj("Impact"));
        host.Start("Scene");
        // Turned 90 degrees about Y, the bullet flies along +X, which is why X measures the
        // distance.
        var bullet = host.World.Instantiate(Bullet, Vector3.Zero, Rotations.Euler(0, 90, 0));
        bullet.GetBehaviour<BulletMover>()!.impactTemplate = impact;
        float farthest = 0;
        // The 4 second limit ends the loop if the bullet never vanishes.
        while (!bullet.IsDestroyed && host.World.Clock.Time < 4)
        {
            // Read before the step, while the bullet still exists. At 30 units a second a step is
            // 0.6 units, so the last reading may fall that much short of 90.
            farthest = bullet.Transform.Position.X;
            host.Step(0.02f);
        }
        Assert.True(bullet.IsDestroyed);
        Assert.InRange(host.World.Clock.Time, 2.99, 3.05);
        Assert.InRange(farthest, 89f, 90.01f);
        Assert.Null(host.World.Index.FirstNamed("Impact(Clone)"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message == "Collided!");
    }

    [Fact]
    public void A_bullet_that_hits_a_wall_logs_Collided_leaves_one_impact_and_vanishes_in_that_step()
    {
        var host = new GameHost();
        var impact = Template(Obj("Impact"));
        host.Start("Scene", Wall("Wall", new Vector3(0, 1, 10), new Vector3(6, 4, 0.5f)));
        // Uses BulletObject because this bullet must make contact with the wall.
        var bullet = host.World.Instantiate(Template(BulletObject().With<BulletMover>(m => m.impactTemplate = impact)), new Vector3(0, 1, 0), Quaternion.Identity);
        while (!bullet.IsDestroyed)
        {
            Assert.True(host.World.Clock.Time < 1, "the bullet never hit the wall");
            host.Step(0.02f);
        }
        Assert.Equal(1, host.Log.Lines.Count(l => l.Message == "Collided!"));
        var left = Assert.Single(host.World.Index.Named("Impact(Clone)"));
        Assert.InRange(left.Transform.Position.Z, 9.0f, 10.3f);
        // The contact came from the step in which the bullet reached the wall, well before its 3 seconds.
        Assert.InRange(host.World.Clock.Time, 0.3, 0.4);
    }

    [Fact]
    public void A_stream_fired_at_a_wall_leaves_one_impact_per_bullet()
    {
        var host = Gun();
        var impact = Template(Obj("Impact"));
        host.World.Instantiate(Template(Wall("Wall", new Vector3(0, 1, 6), new Vector3(6, 4, 0.5f))));
        // Replaced before firing starts, so that each bullet of the stream can hit and carries the
        // impact template.
        host.Live("Gun/Spawner").GetBehaviour<BulletSpawner>()!.bullet = Template(BulletObject().With<BulletMover>(m => m.impactTemplate = impact));
        host.Live("Gun").GetBehaviour<FiringSystem>()!.SetFiring(true);
        host.RunFor(1, Dt);
        host.Live("Gun").GetBehaviour<FiringSystem>()!.SetFiring(false);
        // The wall is about 5 units from the spawner, some 0.17 seconds of flight, so the last
        // bullets land within this time.
        host.RunFor(0.5f, Dt);
        int collided = host.Log.Lines.Count(l => l.Message == "Collided!");
        Assert.InRange(collided, 20, 22);
        Assert.Equal(collided, host.World.Index.Named("Impact(Clone)").Count);
        Assert.Equal(0, Bullets(host));
    }

    /// <summary>
    /// Compares positions by distance, for the equality assertion that takes a comparer.
    /// </summary>
    private sealed class ApproxVec(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
