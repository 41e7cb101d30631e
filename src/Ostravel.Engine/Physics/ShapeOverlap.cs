using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ostravel.Engine;

/// <summary>
/// Whether two shapes of bodies overlap: spheres against spheres and boxes in closed form, which is most
/// pairs of walkers, bullets and scenery, and much cheaper than the library's general test that answers for
/// every other pair. Contact points and normals still come from the library.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(RigidBodyShape a, RigidBodyShape b, ref RigidBodyData da, ref RigidBodyData db)
    {
        if (a is SphereShape sphereA)
        {
            if (b is SphereShape sphereB)
                return Spheres(sphereA.Radius, da.Position, sphereB.Radius, db.Position);
            if (b is BoxShape boxB)
                return SphereBox(sphereA.Radius, da.Position, boxB.Size, db.Position, db.Orientation);
        }
        else if (b is SphereShape sphereB && a is BoxShape boxA)
        {
            return SphereBox(sphereB.Radius, db.Position, boxA.Size, da.Position, da.Orientation);
        }
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    private static bool Spheres(float radiusA, in JVector centreA, float radiusB, in JVector centreB)
    {
        float reach = radiusA + radiusB;
        return (centreA - centreB).LengthSquared() <= reach * reach;
    }

    private static bool SphereBox(float radius, in JVector centre, in JVector size, in JVector boxCentre, in JQuaternion boxOrientation)
    {
        // The sphere's centre in the box's own axes, and how far it lies outside the box along each.
        var local = JVector.ConjugatedTransform(centre - boxCentre, boxOrientation);
        float dx = Outside(local.X, size.X * 0.5f);
        float dy = Outside(local.Y, size.Y * 0.5f);
        float dz = Outside(local.Z, size.Z * 0.5f);
        return dx * dx + dy * dy + dz * dz <= radius * radius;
    }

    private static float Outside(float v, float half) => v > half ? v - half : v < -half ? -half - v : 0f;
}
