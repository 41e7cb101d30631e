using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;

namespace Ostravel.Game.Scripts;

/// <summary>Whether a drawn shape stands across a line of sight: the line against the shape's box, in the shape's own axes.</summary>
public static class SightLine
{
    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through the renderer's shape (its bounding box).</summary>
    public static bool Crosses(MeshRenderer renderer, Vector3 from, Vector3 to)
    {
        var half = renderer.mesh switch
        {
            PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
            PrimitiveMesh.Plane => new Vector3(0.5f, 0.01f, 0.5f),
            _ => new Vector3(0.5f),
        };
        if (!Matrix4x4.Invert(renderer.Transform.WorldMatrix, out var toLocal))
            return false;
        var a = Vector3.Transform(from, toLocal);
        var b = Vector3.Transform(to, toLocal);
        var d = b - a;
        float enter = 0, leave = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = a[axis], v = d[axis], h = half[axis];
            if (MathF.Abs(v) < 1e-7f)
            {
                if (p < -h || p > h)
                    return false;
                continue;
            }
            float t1 = (-h - p) / v, t2 = (h - p) / v;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave)
                return false;
        }
        return true;
    }
}
