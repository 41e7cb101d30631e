/*
 * Checks that colliders without a rigidbody are found where their transforms put them after one
 * further step, whether the object itself or something above it in the hierarchy changed. Each
 * test first steps the world so that the collider settles in its old place, then makes a change,
 * steps and looks again. The first test watches through a trigger's journal entry; the others use
 * HitsAt, which sends a ray straight down at a given x.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

public class StandingColliderTests
{
    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    public void SceneryMovedByCodeIsWhereItWasPutInTheNextStepAmongThousands(string moved)
    {
        var world = PhysicsFixture.NewWorld();
        // Rows of unit boxes from x = 1000 on, far from the ball: they add bulk but can't touch
        // anything that the test watches.
        for (int i = 0; i < 5000; i++)
            world.At("rock" + i, new Vector3(1000 + i * 3, 0, 0)).Box(Vector3.One);
        var holder = world.At("holder", new Vector3(500, 0, 0));
        var zone = world.CreateObject("zone", holder);
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        var journal = new List<string>();
        // A velocity of zero keeps the ball at the origin, but its rigidbody lets it take part in
        // trigger calls.
        var ball = world.At("ball", Vector3.Zero).Moving(Vector3.Zero);
        ball.Sphere(0.5f);
        ball.Log(journal);
        world.Steps(3);
        Assert.Empty(journal);

        // The zone sits at its holder's origin, so either move brings it to the ball at x = 0.
        if (moved == "itself")
            zone.Transform.Position = Vector3.Zero;
        else
            holder.Transform.Position = Vector3.Zero;
        // A single step, so a move noticed one step late fails the test.
        world.Steps(1);

        Assert.Equal(["ball enter zone"], journal);
    }

    /// <summary>
    /// The ray runs from y = 10 to -10 at z = 0, and triggers are not asked for, so only solids on
    /// that line count.
    /// </summary>
    private static bool HitsAt(World world, float x, out RaycastHit hit) =>
        world.Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, 20, out hit);

    [Fact]
    public void AReparentedPostIsFoundUnderItsNewParentWhateverTheParentsChangeCounts()
    {
        // The old parent has changed twice and the new one once: a count of changes summed up the chain
        // comes out the same after the move, and the ray used to find the post at its old spot.
        var world = PhysicsFixture.NewWorld();
        var left = world.At("left", new Vector3(-10, 0, 0));
        left.Transform.Position = new Vector3(-5, 0, 0);
        var right = world.At("right", new Vector3(5, 0, 0));
        var post = world.CreateObject("post", left);
        var box = post.Box(Vector3.One);
        world.Steps(1);
        Assert.True(HitsAt(world, -5, out _));

        // Keeps the local place, which is zero, so the post jumps from x = -5 to 5 though its own
        // local values stay the same.
        post.Transform.SetParent(right.Transform, keepWorldPlace: false);
        world.Steps(1);

        Assert.False(HitsAt(world, -5, out _), "the post is still hit where it was");
        Assert.True(HitsAt(world, 5, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Theory]
    [InlineData("move the root")]
    [InlineData("turn the middle")]
    [InlineData("scale the middle")]
    [InlineData("re-parent the middle")]
    [InlineData("re-parent the middle twice")]
    public void AChangeAnywhereUpADeepChainMovesTheColliderAtItsEnd(string change)
    {
        var world = PhysicsFixture.NewWorld();
        var root = world.At("root", Vector3.Zero);
        var elsewhere = world.At("elsewhere", new Vector3(40, 0, 0));
        var middle = world.CreateObject("middle", world.CreateObject("upper", root));
        // The chain is root, upper, middle, l2, l3, lower: the changes below happen at least three
        // levels above the collider.
        var lower = world.CreateObject("lower", world.CreateObject("l3", world.CreateObject("l2", middle)));
        lower.Transform.LocalPosition = new Vector3(2, 0, 0);
        var box = lower.Box(Vector3.One);
        world.Steps(2);
        Assert.True(HitsAt(world, 2, out _));

        // For both re-parenting cases: 40 for the new parent plus the local 2 of the lowest
        // object.
        float expected = 42;
        switch (change)
        {
            case "move the root":
                root.Transform.Position = new Vector3(20, 0, 0);
                expected = 22;
                break;
            case "turn the middle":
                middle.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
                // Half a turn about y takes the local x = 2 to -2.
                expected = -2;
                break;
            case "scale the middle":
                middle.Transform.LocalScale = new Vector3(3);
                // The offset becomes 2 × 3 = 6 and the box 3 wide, from 4.5 to 7.5, so the ray at
                // x = 2 still misses.
                expected = 6;
                break;
            case "re-parent the middle":
                middle.Transform.SetParent(elsewhere.Transform, keepWorldPlace: false);
                break;
            case "re-parent the middle twice":
                middle.Transform.SetParent(elsewhere.Transform, keepWorldPlace: false);
                // The steps between the moves let the physics take in each place, so that the last
                // move returns to a parent it has already seen.
                world.Steps(1);
                middle.Transform.SetParent(root.Transform, keepWorldPlace: false);
                world.Steps(1);
                middle.Transform.SetParent(elsewhere.Transform, keepWorldPlace: false);
                break;
        }
        world.Steps(1);

        Assert.False(HitsAt(world, 2, out _), "the post is still hit where it was");
        Assert.True(HitsAt(world, expected, out var hit), $"no hit at x = {expected}");
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void ChangedSettingsOfAStandingColliderAreUsedOnceAnnounced()
    {
        var world = PhysicsFixture.NewWorld();
        var box = world.At("wall", Vector3.Zero).Box(Vector3.One);
        world.Steps(1);
        Assert.False(HitsAt(world, 3, out _));

        box.size = new Vector3(8, 1, 1);
        // The field is written directly, so this call announces the new size. The box then spans x
        // = -4 to 4 and covers the ray at 3, which missed the old span of -0.5 to 0.5.
        box.SettingsChanged();
        world.Steps(1);

        Assert.True(HitsAt(world, 3, out var hit));
        Assert.Same(box, hit.Collider);
    }
}
