/*
 * Checks that a terrain collider turns a grid of relative heights into ground that can be sampled,
 * hit by rays and stood on. SmallTerrain builds a world with one 3 × 3 terrain and steps it once,
 * so tests that use it start from settings the world has already met. SampleHeight answers from
 * the grid, while Raycast asks the physics world, and the tests hold the two to the same surface.
 * Changes to the heights are followed by a step before the physics side is asked again.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

public class TerrainTests
{
    // 3 × 3 samples over 10 × 20 units, heights up to 2, corner at (100, 5, 200).
    private static (World World, TerrainCollider Terrain) SmallTerrain()
    {
        var world = PhysicsFixture.NewWorld();
        var terrain = world.At("terrain", new Vector3(100, 5, 200)).AddBehaviour<TerrainCollider>();
        terrain.resolution = 3;
        terrain.size = new Vector3(10, 2, 20);
        // Values run along x first, then row by row along z, so the rows at z = 200, 210 and 220
        // are (0, 0.5, 1), (0, 0, 0) and (1, 1, 1).
        terrain.heights = [0, 0.5f, 1, 0, 0, 0, 1, 1, 1];
        world.Step(PhysicsFixture.Step);
        return (world, terrain);
    }

    /// <summary>
    /// Cells are 5 × 10 units. (102.5, 202.5) lies at u = 0.5, v = 0.25 of the first, on the
    /// triangle with corners 0, 0.5 and 0: 0.5 × 0.5 − 0.25 × 0.5 = 0.125, times 2 plus 5 gives
    /// 5.25. Bilinear blending would give 5.375, so the row pins the diagonal split.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 5)]      // sample (0, 0)
    [InlineData(105, 200, 6)]      // sample (1, 0): 0.5 of 2
    [InlineData(110, 200, 7)]      // sample (2, 0)
    [InlineData(100, 220, 7)]      // sample (0, 2): the third row
    [InlineData(102.5, 202.5, 5.25)] // below the cell's diagonal
    [InlineData(101.25, 205, 5)]   // above it
    [InlineData(90, 190, 5)]       // outside: the nearest corner
    [InlineData(200, 200, 7)]      // outside: the nearest edge
    public void SampleHeightReadsTheGridAndItsTriangles(float x, float z, float expected)
    {
        var (_, terrain) = SmallTerrain();
        Assert.Equal(expected, terrain.SampleHeight(x, z), 4);
    }

    [Theory]
    [InlineData(102.5, 202.5)]
    [InlineData(101.25, 205)]
    [InlineData(107, 213)]
    [InlineData(108.9, 201.1)]
    public void TheCollidersSurfaceIsTheSampledHeight(float x, float z)
    {
        var (world, terrain) = SmallTerrain();
        Assert.True(world.Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, 100, out var hit));
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(terrain.SampleHeight(x, z), hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.5f);
    }

    [Fact]
    public void BadSettingsAreReportedOnceAndFixingThemBuildsTheGround()
    {
        var world = PhysicsFixture.NewWorld();
        var terrain = world.At("island", new Vector3(0, 1, 0)).AddBehaviour<TerrainCollider>();
        terrain.resolution = 4;
        terrain.size = new Vector3(10, 1, 10);
        terrain.heights = [0, 0, 0];
        var player = world.At("player", new Vector3(5, 3, 5));
        player.AddBehaviour<CharacterBody>();

        world.Steps(3);
        // Three bad steps must leave one line, not three. The sample then falls back to the
        // object's own height, 1.
        var error = Assert.Single(world.Captured().Lines);
        Assert.Contains("TerrainCollider on \"island\": heights has 3 values, expected resolution × resolution = 16", error.ToString());
        Assert.Equal(1f, terrain.SampleHeight(5, 5));

        terrain.heights = [.. Enumerable.Repeat(0.5f, 16)];
        world.Steps(100);
        Assert.Single(world.Captured().Lines);
        // The repaired ground lies at 1 + 0.5 × 1 = 1.5, where the falling player must come to
        // rest.
        Assert.InRange(player.Transform.Position.Y, 1.495f, 1.52f);
    }

    [Fact]
    public void ChangedHeightsAreUsedOnceAnnounced()
    {
        var (world, terrain) = SmallTerrain();
        // Writing into the array in place is not noticed by a step: the ray still meets the old
        // ground at 5 until HeightsChanged is called, and then 5 + 1 × 2 = 7.
        terrain.heights[0] = 1;
        world.Step(PhysicsFixture.Step);
        Assert.True(world.Physics.Raycast(new Vector3(100.01f, 50, 200.01f), -Vector3.UnitY, 100, out var before));
        Assert.Equal(5f, before.Point.Y, 1);

        terrain.HeightsChanged();
        world.Step(PhysicsFixture.Step);
        Assert.True(world.Physics.Raycast(new Vector3(100.01f, 50, 200.01f), -Vector3.UnitY, 100, out var after));
        Assert.Equal(7f, after.Point.Y, 1);
    }
}
