/*
 * Checks rays and sphere overlaps against a few boxes, a terrain and a scaled child. Scene sets
 * out three boxes along x and takes one step, so that the queries find them in the physics; tests
 * that add or rescale something step again before they ask. Expected distances follow from the
 * boxes' faces: the zone spans x = 1.5 to 2.5, near 4.5 to 5.5 and far 7.5 to 8.5.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

public class QueryTests
{
    private static World Scene(out BoxCollider near, out BoxCollider far, out BoxCollider zone)
    {
        var world = PhysicsFixture.NewWorld();
        zone = world.At("zone", new Vector3(2, 0, 0)).Box(Vector3.One, trigger: true);
        // Added before the nearer box, so that registration order differs from order by distance
        // and a test can tell them apart.
        far = world.At("far", new Vector3(8, 0, 0)).Box(Vector3.One);
        near = world.At("near", new Vector3(5, 0, 0)).Box(Vector3.One);
        world.Step(PhysicsFixture.Step);
        return world;
    }

    [Fact]
    public void ARayStopsAtTheNearestSolidAndSeesTriggersOnlyWhenAsked()
    {
        var world = Scene(out var near, out _, out var zone);

        // The direction has length 3, yet the distance must come out as 4.5 units and not 1.5, so
        // it may not be measured in lengths of the direction.
        Assert.True(world.Physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), 100, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(4.5f, 0, 0), hit.Point);
        Assert.True(hit.Normal.X < -0.99f);

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out var withTriggers, includeTriggers: true));
        Assert.Same(zone, withTriggers.Collider);
    }

    [Theory]
    [InlineData(4.4f, 1, 0, 0)]  // too short
    [InlineData(100, -1, 0, 0)]  // the other way
    [InlineData(100, 0, 0, 0)]   // no direction
    [InlineData(0, 1, 0, 0)]     // no length
    public void ARayThatReachesNothingReportsNoHit(float maxDistance, float dx, float dy, float dz)
    {
        // The nearest solid face is at 4.5, so a reach of 4.4 just misses it.
        var world = Scene(out _, out _, out _);
        Assert.False(world.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), maxDistance, out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void OverlapSphereListsEachColliderOnceInRegistrationOrder()
    {
        var world = Scene(out var near, out var far, out var zone);
        var terrain = world.At("ground", new Vector3(0, -1, -5)).AddBehaviour<TerrainCollider>();
        terrain.resolution = 9;
        terrain.size = new Vector3(10, 1, 10);
        // One height for each point of the 9 by 9 grid.
        terrain.heights = [.. Enumerable.Repeat(0f, 81)];
        world.Step(PhysicsFixture.Step);

        var found = new List<Collider>();
        // The sphere reaches from x = 1.8 to 8.2, so it also overlaps the zone, which is left out
        // as a trigger. The flat terrain lies 1 below the centre.
        Assert.Equal(3, world.Physics.OverlapSphere(new Vector3(5, 0, 0), 3.2f, found));
        Assert.Equal<Collider>([far, near, terrain], found);

        found.Clear();
        // Now the reach is x = 1.4 to 4.6: the zone and the face of near at 4.5 are in, far is
        // out.
        world.Physics.OverlapSphere(new Vector3(3, 0, 0), 1.6f, found, includeTriggers: true);
        Assert.Equal<Collider>([zone, near, terrain], found);
    }

    [Fact]
    public void CollidersFollowTheirObjectsWorldScaleAndPlace()
    {
        var world = PhysicsFixture.NewWorld();
        var parent = world.At("parent", new Vector3(10, 0, 0));
        parent.Transform.LocalScale = new Vector3(4, 4, 4);
        var child = world.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var sphere = child.Sphere(0.5f);
        world.Step(PhysicsFixture.Step);

        // Centre at x = 14, radius 2.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out var hit));
        Assert.Same(sphere, hit.Collider);
        Assert.Equal(12f, hit.Distance, 3);

        // The child moves to x = 10 + 1 = 11 and its radius shrinks to 0.5, so the ray must meet
        // it at 10.5. Nothing on the child itself was changed.
        parent.Transform.LocalScale = Vector3.One;
        world.Step(PhysicsFixture.Step);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out hit));
        Assert.Equal(10.5f, hit.Distance, 3);
    }
}
