using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Whether a drawn shape stands across a line of sight, in the shape's own axes: a sphere as the (stretched)
/// ball that is drawn, other shapes by their box.
/// </summary>
public static class SightLine
{
    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through the renderer's shape.</summary>
    public static bool Crosses(MeshRenderer renderer, Vector3 from, Vector3 to) => Entry(renderer, from, to) is not null;

    /// <summary>
    /// How far along the segment (0 at <paramref name="from"/>, 1 at <paramref name="to"/>) it enters the
    /// renderer's shape; 0 when it starts inside; null when it misses.
    /// </summary>
    public static float? Entry(MeshRenderer renderer, Vector3 from, Vector3 to)
    {
        if (!Matrix4x4.Invert(renderer.Transform.WorldMatrix, out var toLocal))
            return null;
        var a = Vector3.Transform(from, toLocal);
        var b = Vector3.Transform(to, toLocal);
        return renderer.mesh == PrimitiveMesh.Sphere ? BallEntry(a, b - a) : BoxEntry(renderer.mesh, a, b - a);
    }

    // the unit sphere mesh has a radius of 0.5 in its own axes
    private static float? BallEntry(Vector3 a, Vector3 d)
    {
        const float r2 = 0.25f;
        float c = a.LengthSquared() - r2;
        if (c <= 0)
            return 0;
        float dd = d.LengthSquared();
        if (dd < 1e-12f)
            return null;
        float bh = Vector3.Dot(a, d);
        float disc = bh * bh - dd * c;
        if (bh >= 0 || disc < 0)
            return null;
        float t = (-bh - MathF.Sqrt(disc)) / dd;
        return t <= 1 ? t : null;
    }

    private static float? BoxEntry(PrimitiveMesh mesh, Vector3 a, Vector3 d)
    {
        var half = mesh switch
        {
            PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
            PrimitiveMesh.Plane => new Vector3(0.5f, 0.01f, 0.5f),
            _ => new Vector3(0.5f),
        };
        float enter = 0, leave = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = a[axis], v = d[axis], h = half[axis];
            if (MathF.Abs(v) < 1e-7f)
            {
                if (p < -h || p > h)
                    return null;
                continue;
            }
            float t1 = (-h - p) / v, t2 = (h - p) / v;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave)
                return null;
        }
        return enter;
    }
}
