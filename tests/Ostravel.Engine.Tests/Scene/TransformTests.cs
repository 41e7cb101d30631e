/*
 * Checks the rotation helpers and how a transform's place in the world follows from its parent.
 * The cases fix the conventions that scene code relies on: with no rotation forward is +Z and
 * right is +X, so a yaw of 90 degrees turns forward to +X and right to -Z. Results go through
 * Near, because sines and square roots leave rounding that exact equality would reject.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AxesAndTurns()
    {
        var q = Rotations.Euler(0, 90, 0);
        Near(Vector3.UnitX, Rotations.Forward(q));
        Near(-Vector3.UnitZ, Rotations.Right(q));
        var look = Rotations.LookRotation(new Vector3(1, 1, 0), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), Rotations.Forward(look));
        Near(new Vector3(30, 45, 10), Rotations.ToEuler(Rotations.Euler(30, 45, 10)));
    }

    [Fact]
    public void ParentingKeepsOrResetsTheWorldPlace()
    {
        var world = WorldFixture.NewWorld();
        var parent = world.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);

        var kept = world.CreateObject("kept");
        kept.Transform.LocalPosition = new Vector3(1, 1, 1);
        // Keeping the world place means new local values are worked out: the parent's scale of 2
        // has to be cancelled by a local scale of 0.5.
        kept.Transform.SetParent(parent.Transform, keepWorldPlace: true);
        Near(new Vector3(1, 1, 1), kept.Transform.Position);
        Near(Vector3.One, kept.Transform.LossyScale);

        var reset = world.CreateObject("reset");
        reset.Transform.LocalPosition = new Vector3(0, 0, 1);
        reset.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        // Scale, then turn, then shift: (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0), then (7, 0,
        // 0).
        Near(new Vector3(7, 0, 0), reset.Transform.Position);
        Near(Vector3.UnitX, reset.Transform.Forward);

        Assert.Equal([kept.Transform, reset.Transform], parent.Transform.Children);
        Assert.Equal(1, reset.Transform.SiblingIndex);
        // A parent put under its own child would close a loop, so the call must throw.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(reset.Transform));
    }
}
