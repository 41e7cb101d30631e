/*
 * Tests the character body against floors, walls, ledges, terrain, trigger zones and loose crates.
 * Each test builds a small world, sets a velocity on the Mover beside the body, runs a number of
 * physics steps and checks where the player ended. A step is 0.02 s, so speed 2 covers 6 m in 150
 * steps when nothing is in the way, and the expected positions follow from that. Contacts are
 * checked through a journal of text lines, in order.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

public class CharacterBodyTests
{
    /// <summary>
    /// The floor box is 1 high and centred at -0.5, so its top is y = 0. The player's position is
    /// at its feet, so standing on it means y near 0.
    /// </summary>
    private static (World World, SceneObject Player, CharacterBody Body, Mover Legs) WorldWithFloor(Vector3 start)
    {
        var world = PhysicsFixture.NewWorld();
        world.At("floor", new Vector3(0, -0.5f, 0)).Box(new Vector3(40, 1, 40));
        var player = world.At("player", start);
        var body = player.AddBehaviour<CharacterBody>();
        var legs = player.AddBehaviour<Mover>();
        return (world, player, body, legs);
    }

    [Fact]
    public void ItFallsUnderGravityAndStandsOnTheFloor()
    {
        var (world, player, body, _) = WorldWithFloor(new Vector3(0, 2, 0));

        // After 0.2 s the body is still in the air, having fallen less than half a metre.
        world.Steps(10);
        Assert.False(body.IsGrounded);
        Assert.True(player.Transform.Position.Y < 2f && player.Transform.Position.Y > 1.5f);

        world.Steps(50);
        Assert.True(body.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, -0.005f, 0.01f);

        // Two more seconds at rest must neither sink it into the floor nor lift it off.
        world.Steps(100);
        Assert.InRange(player.Transform.Position.Y, -0.005f, 0.01f);
    }

    [Fact]
    public void WalkingIntoAWallStopsAtTheWallAndReportsTheContactOnce()
    {
        var (world, player, _, legs) = WorldWithFloor(Vector3.Zero);
        var journal = new List<string>();
        player.Log(journal);
        world.At("wall", new Vector3(3, 1.5f, 0)).Box(new Vector3(1, 3, 6));
        // Settling first puts the floor contact into the journal before the wall's.
        world.Steps(5);
        legs.velocity = new Vector3(2, 0, 0);

        world.Steps(150);

        // The wall's face is at x = 2.5 and the body's radius 0.4.
        Assert.InRange(player.Transform.Position.X, 2.05f, 2.101f);
        Assert.InRange(player.Transform.Position.Y, -0.005f, 0.01f);
        // The body goes on pushing at the wall long after reaching it, yet the contact is written
        // once.
        Assert.Equal(["player hit floor", "player hit wall"], journal);
    }

    [Fact]
    public void WalkingAlongAWallAtAnAngleSlidesAlongIt()
    {
        var (world, player, _, legs) = WorldWithFloor(Vector3.Zero);
        world.At("wall", new Vector3(3, 1.5f, 0)).Box(new Vector3(1, 3, 40));
        // Only the x part is blocked: x stops at 2.5 - 0.4 = 2.1, while z keeps its full speed and
        // reaches 2 * 3 = 6.
        legs.velocity = new Vector3(2, 0, 2);

        world.Steps(150);

        Assert.InRange(player.Transform.Position.X, 2.05f, 2.101f);
        Assert.InRange(player.Transform.Position.Z, 5.9f, 6.1f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.5f, false)]
    public void ItClimbsLedgesUpToItsStepHeight(float ledge, bool climbs)
    {
        var (world, player, body, legs) = WorldWithFloor(Vector3.Zero);
        // Centred at half its height, the ledge has its top at y = ledge. It spans x from 3 to 7,
        // so a climber that walked 6 m still stands on it.
        world.At("ledge", new Vector3(5, ledge / 2, 0)).Box(new Vector3(4, ledge, 4));
        legs.velocity = new Vector3(2, 0, 0);

        world.Steps(150);

        var p = player.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.X, 5.9f, 6.1f);
            Assert.InRange(p.Y, ledge - 0.005f, ledge + 0.01f);
        }
        else
        {
            // Blocked, the body stops one radius short of the face: 3 - 0.4 = 2.6.
            Assert.InRange(p.X, 2.55f, 2.601f); // the ledge's face is at x = 3
            Assert.InRange(p.Y, -0.005f, 0.01f);
        }
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void ItWalksOffALedgeAndFallsToTheGroundBelow()
    {
        var world = PhysicsFixture.NewWorld();
        // The roof's top is at y = 2, where the player starts, and its edge at x = 2 is passed
        // after about a second.
        world.At("roof", new Vector3(0, 1.5f, 0)).Box(new Vector3(4, 1, 4));
        world.At("ground", new Vector3(0, -0.5f, 0)).Box(new Vector3(40, 1, 40));
        var player = world.At("player", new Vector3(0, 2, 0));
        var body = player.AddBehaviour<CharacterBody>();
        player.AddBehaviour<Mover>().velocity = new Vector3(2, 0, 0);

        world.Steps(150);

        // The full 6 m are covered, so the fall must not slow the walk.
        Assert.InRange(player.Transform.Position.X, 5.9f, 6.1f);
        Assert.InRange(player.Transform.Position.Y, -0.005f, 0.01f);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void ItStandsOnATerrainAndFollowsItsSlope()
    {
        var world = PhysicsFixture.NewWorld();
        // A terrain starts at its corner, so placing it at -10 with a size of 20 centres it on the
        // origin; 11 samples a side lie 2 m apart.
        var terrain = world.At("terrain", new Vector3(-10, 0, -10)).AddBehaviour<TerrainCollider>();
        terrain.resolution = 11;
        terrain.size = new Vector3(20, 5, 20);
        // Rising along x: 0 at x = -10, 2.5 at x = 10 (a slope of 1 in 8).
        for (int j = 0; j < 11; j++)
            for (int i = 0; i < 11; i++)
                terrain.heights.Add(i / 20f);
        var player = world.At("player", new Vector3(-5, 6, 0));
        var body = player.AddBehaviour<CharacterBody>();
        var legs = player.AddBehaviour<Mover>();

        world.Steps(100);
        Assert.True(body.IsGrounded);
        // At x = -5 the slope stands at 5 / 8 = 0.625.
        Assert.InRange(player.Transform.Position.Y, terrain.SampleHeight(-5, 0) - 0.005f, terrain.SampleHeight(-5, 0) + 0.02f);

        // In 4 s the player goes from x = -5 to 3, climbing about 1 m; ground contact and height
        // must hold on the way up.
        legs.velocity = new Vector3(2, 0, 1);
        world.Steps(200);
        var p = player.Transform.Position;
        Assert.True(body.IsGrounded);
        Assert.InRange(p.X, 2.9f, 3.1f);
        Assert.InRange(p.Y, terrain.SampleHeight(p.X, p.Z) - 0.005f, terrain.SampleHeight(p.X, p.Z) + 0.05f);
    }

    [Fact]
    public void ThePlayersBodyEntersZonesAndItsTriggerVolumeFollowsItOutOfWalls()
    {
        var (world, player, _, legs) = WorldWithFloor(Vector3.Zero);
        var journal = new List<string>();
        player.Log(journal);
        // A child with its own trigger capsule, a little slimmer than the body's radius of 0.4.
        var volume = world.CreateObject("volume", player);
        var capsule = volume.AddBehaviour<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.center = new Vector3(0, 1, 0);
        capsule.radius = 0.35f;
        var zone = world.At("zone", new Vector3(3, 1, 0));
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        world.At("wall", new Vector3(6.5f, 1.5f, 0)).Box(new Vector3(1, 3, 6));
        world.Steps(5);
        // Drops the floor contact, so the journal holds only what the walk causes.
        journal.Clear();
        legs.velocity = new Vector3(2, 0, 0);

        world.Steps(200);

        // Enter and exit come twice, once for the body and once for its volume. The zone spans x
        // from 2 to 4, well before the wall's face at 6.
        Assert.Equal(["player enter zone", "player enter zone", "player exit zone", "player exit zone", "player hit wall"], journal);
        // Pushed back from the wall, the volume stays centred on the player.
        Assert.Equal(player.Transform.Position.X, volume.Transform.Position.X);
        var hits = new List<Collider>();
        // The sphere reaches down to x = 5.65. The volume, stopped with the player near 5.6,
        // reaches to about 5.95, so it is found only if its collider moved along too.
        world.Physics.OverlapSphere(new Vector3(5.75f, 1, 0), 0.1f, hits, includeTriggers: true);
        Assert.Contains(volume.GetBehaviour<CapsuleCollider>()!, hits);
    }

    [Fact]
    public void ItPushesASimulatedCrateAndIsNotStoppedByIt()
    {
        var (world, player, _, legs) = WorldWithFloor(Vector3.Zero);
        var crate = world.At("crate", new Vector3(3, 0.5f, 0));
        crate.AddBehaviour<Rigidbody>().isKinematic = false;
        crate.Box(Vector3.One);
        world.Steps(20);
        legs.velocity = new Vector3(2, 0, 0);

        world.Steps(100);

        // In 2 s the player covers its full 4 m, as if the crate were not there.
        Assert.InRange(player.Transform.Position.X, 3.9f, 4.1f);
        // The crate began at x = 3 and must now be ahead of the player's expected place.
        Assert.True(crate.Transform.Position.X > 4f, $"crate at {crate.Transform.Position}");
    }
}
