/*
 * Checks which solid contacts are reported, how often and to whom. The tests place objects through
 * PhysicsFixture, attach a ContactLog to those of interest, step the world and compare the shared
 * journal, whose order also shows which side was called first. Two small behaviours act inside the
 * callback: Bullet destroys its own object and Faulty throws, so that the dispatch is tested while
 * a handler disturbs it.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>Destroys its object on its first solid contact, as the game's bullets do.</summary>
    public sealed class Bullet : Behaviour
    {
        /// <summary>
        /// Stays at 1 only if no further call reaches the bullet after it has destroyed its object.
        /// </summary>
        public int hits;

        protected internal override void OnCollision(Collision collision)
        {
            hits++;
            World.Destroy(Object);
        }
    }

    [Theory]
    [InlineData(2f)]   // overlaps the wall in one step
    [InlineData(30f)]  // 0.6 units a step: passes the 0.2-thick wall between two steps
    [InlineData(200f)]
    public void ABulletHitsAWallOnceAndBothSidesAreCalled(float speed)
    {
        // The wall spans x = 4.9 to 5.1. At speed 2 the bullet moves 0.04 a step and touches near
        // step 122, within the 200. At 30 it goes from 4.8 to 5.4, and at 200 from 4 to 8, so at
        // no step's end does it overlap the wall; the contact must be found along the path.
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var wall = world.At("wall", new Vector3(5, 0, 0));
        wall.Box(new Vector3(0.2f, 3, 3));
        var wallLog = wall.Log(journal);
        var bullet = world.At("bullet", Vector3.Zero).Moving(new Vector3(speed, 0, 0));
        bullet.Sphere(0.05f);
        var bulletLog = bullet.Log(journal);
        var mover = bullet.AddBehaviour<Bullet>();

        world.Steps(200);

        Assert.Equal(["wall hit bullet", "bullet hit wall"], journal);
        Assert.Equal(1, mover.hits);
        Assert.True(bullet.IsDestroyed);
        var seenByBullet = bulletLog.collisions[0];
        Assert.Same(wallLog.Object.GetBehaviour<BoxCollider>(), seenByBullet.Other);
        // Each side is given the normal that points towards itself, so the two are opposite: -x
        // for the bullet, +x for the wall.
        Assert.True(seenByBullet.Normal.X < -0.9f, $"normal {seenByBullet.Normal} should point back at the bullet");
        Assert.True(wallLog.collisions[0].Normal.X > 0.9f);
        Assert.InRange(seenByBullet.Point.X, 4.5f, 5.2f);
    }

    [Fact]
    public void TouchingAgainAfterSeparatingCallsAgainAndStayingInContactDoesNot()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("wall", new Vector3(2, 0, 0)).Box(Vector3.One);
        var crate = world.At("crate", Vector3.Zero).Moving(new Vector3(5, 0, 0));
        crate.Box(Vector3.One);
        crate.Log(journal);

        // The crate moves 0.1 a step and touches at x = 1, near step 10. The other ten steps are
        // spent in contact and must add no entry.
        world.Steps(20);
        Assert.Equal(["crate hit wall"], journal);

        crate.GetBehaviour<Mover>()!.velocity = new Vector3(-5, 0, 0);
        // Forty steps cover 4 units, enough to back well clear of the wall; the next forty bring
        // the crate into it a second time.
        world.Steps(40);
        crate.GetBehaviour<Mover>()!.velocity = new Vector3(5, 0, 0);
        world.Steps(40);
        Assert.Equal(["crate hit wall", "crate hit wall"], journal);
    }

    [Fact]
    public void SolidsWithoutABodyDoNotReportAndTriggersNeverCollide()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("wall", new Vector3(2, 0, 0)).Box(Vector3.One).isTrigger = true;
        var ghost = world.At("ghost", Vector3.Zero);
        // A Mover without a rigidbody: the ghost travels 6 units in 60 steps, through the trigger
        // and the post, and since its log would write enters as well as hits, an empty journal
        // rules out both.
        ghost.AddBehaviour<Mover>().velocity = new Vector3(5, 0, 0);
        ghost.Box(Vector3.One);
        ghost.Log(journal);
        world.At("post", new Vector3(3, 0, 0)).Box(Vector3.One);

        world.Steps(60);

        Assert.Empty(journal);
    }

    [Fact]
    public void ARotatedColliderIsTestedInItsTurnedPlace()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        // A long thin bar along z, turned 90 degrees about y so that it lies along x.
        var bar = world.At("bar", new Vector3(0, 0, 0));
        bar.Transform.Rotation = Rotations.Euler(0, 90, 0);
        bar.Box(new Vector3(0.2f, 0.2f, 6f));
        // Turned, the bar reaches x = 3 and covers the probe at 2.5; unturned it would reach only
        // x = 0.1.
        var probe = world.At("probe", new Vector3(2.5f, 0, 0));
        probe.AddBehaviour<Rigidbody>();
        probe.Sphere(0.2f);
        probe.Log(journal);

        world.Steps(1);
        Assert.Equal(["probe hit bar"], journal);

        // This one stands where the bar would be if its rotation were ignored, so the journal must
        // stay as it was.
        var other = world.At("other", new Vector3(0, 0, 2.5f));
        other.AddBehaviour<Rigidbody>();
        other.Sphere(0.2f);
        other.Log(journal);
        world.Steps(1);
        Assert.Equal(["probe hit bar"], journal);
    }

    [Fact]
    public void AFallingRigidbodyLandsOnTheFloorAndReportsTheContact()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("floor", new Vector3(0, -0.5f, 0)).Box(new Vector3(10, 1, 10));
        // The crate's underside starts 2.5 above the floor's top at y = 0, a fall of about 0.7 s
        // or 36 steps: still in the air after 20 steps, at rest with its centre near 0.5 after
        // 150.
        var crate = world.At("crate", new Vector3(0, 3, 0));
        crate.AddBehaviour<Rigidbody>().isKinematic = false;
        crate.Box(Vector3.One);
        crate.Log(journal);

        world.Steps(20);
        var rigidbody = crate.GetBehaviour<Rigidbody>()!;
        Assert.InRange(rigidbody.Velocity.Y, -4.5f, -3.0f); // about g × 0.4 s
        world.Steps(130);

        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Contains("crate hit floor", journal);
        // Repeats are allowed, since a bounce may part and rejoin the two; only entries of another
        // kind fail.
        Assert.All(journal, e => Assert.Equal("crate hit floor", e));
    }

    public sealed class Faulty : Behaviour
    {
        protected internal override void OnCollision(Collision collision) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersAreStillCalled()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var wall = world.At("wall", new Vector3(1, 0, 0));
        wall.Box(Vector3.One);
        // Shares the wall with a ContactLog, so an exception that escaped could cost the wall's
        // own entry as well as the ball's.
        wall.AddBehaviour<Faulty>();
        wall.Log(journal);
        var ball = world.At("ball", Vector3.Zero).Moving(new Vector3(5, 0, 0));
        ball.Sphere(0.25f);
        ball.Log(journal);

        world.Steps(20);

        Assert.Equal(["wall hit ball", "ball hit wall"], journal);
        var error = Assert.Single(world.Captured().Lines);
        Assert.Contains("Faulty on \"wall\" failed: InvalidOperationException: broken handler", error.ToString());
    }
}
