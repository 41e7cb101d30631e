/*
 * Compares ShapeOverlap.Test with the physics library's general overlap test on 2,000 random pairs
 * for each order of shapes. Size, Place and Turn draw the random values, Body puts each shape into
 * a library world, and Gap measures the surface distance on its own, to leave out pairs too close
 * to call. The library world is never stepped: it only holds the bodies whose data both tests
 * read.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ostravel.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// The closed forms against the library's general test, over seeded random places of a sphere near a
    /// turned box and near another sphere, both overlapping and apart; places within a hair of touching are
    /// left out, where the two may round differently.
    /// </summary>
    [Theory]
    [InlineData("sphere, box")]
    [InlineData("box, sphere")]
    [InlineData("sphere, sphere")]
    public void ClosedFormsAgreeWithTheLibrary(string pair)
    {
        var library = new Jitter2.World();
        // Rejects every pair, so the library's own tree does no pairing; the overlap tests are
        // called directly.
        library.DynamicTree.Filter = static (_, _) => false;
        // The fixed seed repeats the same cases in each run, so a case number in a failure can be
        // found again.
        var random = new Random(11);
        int overlapping = 0;
        for (int i = 0; i < 2_000; i++)
        {
            RigidBodyShape first = pair.StartsWith("box") ? new BoxShape(Size(random)) : new SphereShape(0.1f + random.NextSingle());
            RigidBodyShape second = pair.EndsWith("box") ? new BoxShape(Size(random)) : new SphereShape(0.1f + random.NextSingle());
            var a = Body(library, first, Place(random, 1.2f), Turn(random));
            var b = Body(library, second, Place(random, 1.2f), Turn(random));
            // References into the library's storage, not copies, so they are used only until the
            // bodies are removed below.
            ref var da = ref a.Data;
            ref var db = ref b.Data;

            bool expected = NarrowPhase.Overlap(first, second, da.Orientation, db.Orientation, da.Position, db.Position);
            bool nearlyTouching = MathF.Abs(Gap(first, second, ref da, ref db)) < 1e-3f;
            bool closedForm = ShapeOverlap.Test(first, second, ref da, ref db);
            // Removed before the skip, so that each round leaves the world empty on either path.
            library.Remove(a);
            library.Remove(b);
            if (nearlyTouching)
                continue;
            Assert.True(expected == closedForm, $"case {i}: the library says {expected}");
            if (expected)
                overlapping++;

        }
        // Guards against a lopsided sample: if nearly all pairs overlapped or nearly none did,
        // agreement would prove little.
        Assert.InRange(overlapping, 200, 1_800);
    }

    private static JVector Size(Random r) => new(0.2f + 2 * r.NextSingle(), 0.2f + 2 * r.NextSingle(), 0.2f + 2 * r.NextSingle());

    /// <summary>
    /// Maps each draw from 0..1 to -range..range; with 1.2, a draw of 0.75 gives 0.6.
    /// </summary>
    private static JVector Place(Random r, float range) =>
        new((r.NextSingle() * 2 - 1) * range, (r.NextSingle() * 2 - 1) * range, (r.NextSingle() * 2 - 1) * range);

    private static JQuaternion Turn(Random r) =>
        JitterMath.ToJ(Rotations.Euler(r.NextSingle() * 360, r.NextSingle() * 360, r.NextSingle() * 360));

    private static RigidBody Body(Jitter2.World library, RigidBodyShape shape, JVector position, JQuaternion orientation)
    {
        var body = library.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.Orientation = orientation;
        return body;
    }

    /// <summary>Distance between the surfaces (negative when overlapping), for a sphere in the pair.</summary>
    private static float Gap(RigidBodyShape first, RigidBodyShape second, ref RigidBodyData da, ref RigidBodyData db)
    {
        if (first is SphereShape s1 && second is SphereShape s2)
            return (da.Position - db.Position).Length() - s1.Radius - s2.Radius;
        // Sorts the pair into sphere and box whichever came first, so that the rest needs one form
        // only. Two spheres have already returned, and two boxes would fail the cast.
        var (sphere, centre, box, boxData) = first is SphereShape s
            ? (s, da.Position, (BoxShape)second, db)
            : ((SphereShape)second, db.Position, (BoxShape)first, da);
        // Brings the sphere's centre into the box's own frame, where the box is aligned with the
        // axes and centred on zero.
        var local = JitterMath.ToV(JVector.ConjugatedTransform(centre - boxData.Position, boxData.Orientation));
        var half = JitterMath.ToV(box.Size) * 0.5f;
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        // Zero when the centre is outside the box, otherwise minus the depth to the nearest face.
        // With half sizes of 1 and radius 0.2, a centre at (3, 0, 0) gives 2 + 0 - 0.2 = 1.8, and
        // one at (0.5, 0, 0) gives 0 - 0.5 - 0.2 = -0.7.
        float inside = MathF.Min(0, MathF.Max(MathF.Abs(local.X) - half.X, MathF.Max(MathF.Abs(local.Y) - half.Y, MathF.Abs(local.Z) - half.Z)));
        return outside.Length() + inside - sphere.Radius;
    }
}
