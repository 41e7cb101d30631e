/*
 * Builds the geometry of the fixed primitive shapes, plus a flat grid, as vertices with normals
 * and texture coordinates joined by indices. Build picks a shape and its fineness; Sphere and
 * Capsule both go through Rounded, and the others lay out their own vertices. Each call fills a
 * new MeshData and touches no shared state, so calls don't depend on each other's order. The index
 * arithmetic relies on vertices being numbered from 0 in the order they are added. SceneRenderer
 * culls with BoundingRadius, so a change to a shape's size must be matched there.
 */
using System.Numerics;
using Ostravel.Engine.Rendering;

namespace Ostravel.Desktop.Rendering;

/// <summary>Low-poly indexed shapes; sizes as <see cref="PrimitiveMesh"/> documents.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// SceneRenderer.Prepare runs this for every value of the enum, so a new kind without an arm
    /// here throws while the meshes are prepared.
    /// </summary>
    public static MeshData Build(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(16, 10),
        PrimitiveMesh.Cylinder => Cylinder(18),
        PrimitiveMesh.Capsule => Capsule(16, 8),
        PrimitiveMesh.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>The radius of a ball around the shape's centre that holds all of it, in its own units.</summary>
    public static float BoundingRadius(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Box => 0.8661f,
        PrimitiveMesh.Sphere => 0.5001f,
        PrimitiveMesh.Plane => 0.7072f,
        // 1 across and 2 tall: the capsule's ends are round
        PrimitiveMesh.Capsule => 1.0001f,
        _ => 1.1181f,
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Each face adds four corners of its own, 24 in all, because a shared corner could hold
        // only one normal and the edges would shade as if rounded.
        foreach (var n in normals)
        {
            // u must not be parallel to n, or the cross product is zero and the face collapses to
            // a line; the top and bottom faces therefore take X instead of Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = m.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int d = m.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int e = m.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            m.Quad(a, b, d, e);
        }
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        int a = m.Add(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        int b = m.Add(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        int c = m.Add(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        int d = m.Add(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        m.Quad(a, b, c, d);
        return m;
    }

    public static MeshData Sphere(int segments, int rings) => Rounded(segments, rings, 0.5f, 0f);

    /// <summary>
    /// Doubling halfRings keeps the ring count even, so Rounded's middle ring falls exactly on the
    /// equator, where the radius is a full 0.5.
    /// </summary>
    public static MeshData Capsule(int segments, int halfRings) => Rounded(segments, halfRings * 2, 0.5f, 0.5f);

    // A sphere of the radius whose upper half is lifted and lower half lowered by stretch: a capsule.
    private static MeshData Rounded(int segments, int rings, float radius, float stretch)
    {
        var m = new MeshData();
        var rows = new List<(float Phi, float Lift)>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            if (stretch > 0 && r == rings / 2)
            {
                // The equator goes in twice at the same angle, once raised and once lowered; the
                // quads between the two rows form the straight side. Capsule(16, 8) has 16 rings
                // and so 18 rows.
                rows.Add((phi, stretch));
                rows.Add((phi, -stretch));
            }
            else
            {
                rows.Add((phi, stretch > 0 ? (r < rings / 2 ? stretch : -stretch) : 0));
            }
        }
        // The first and last columns share a position but have u = 0 and u = 1, so the texture
        // doesn't run backwards across the seam.
        int cols = segments + 1;
        for (int r = 0; r < rows.Count; r++)
        {
            var (phi, lift) = rows[r];
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // The lift moves only the position; the normal stays that of the plain sphere.
                m.Add(n * radius + new Vector3(0, lift, 0), n, new Vector2(s / (float)segments, r / (float)(rows.Count - 1)));
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // With 16 segments cols is 17, so r = 1, s = 2 gives a = 19, b = 20, c = 37, d =
                // 36.
                int a = r * cols + s, b = a + 1, c = a + cols + 1, d = a + cols;
                m.Quad(a, b, c, d);
            }
        }
        return m;
    }

    public static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            m.Add(n * 0.5f + new Vector3(0, 1, 0), n, new Vector2(s / (float)segments, 1));
            m.Add(n * 0.5f - new Vector3(0, 1, 0), n, new Vector2(s / (float)segments, 0));
        }
        // The side's vertices alternate top and bottom: step s has its top at 2s and its bottom at
        // 2s + 1.
        for (int s = 0; s < segments; s++)
            m.Quad(2 * s, 2 * s + 2, 2 * s + 3, 2 * s + 1);
        // The caps repeat the rim's positions with vertical normals, which keeps the edge sharp.
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = m.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = m.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                m.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), n, new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
                m.Triangle(centre, first + s, first + s + 1);
        }
        return m;
    }

    /// <summary>A grid of cells in x/z from the origin, for water.</summary>
    public static MeshData Grid(float sizeX, float sizeZ, int cells)
    {
        var m = new MeshData();
        // At least one cell avoids dividing by zero below; 250 cells make 251 × 251 = 63001
        // vertices, which 16-bit indices can still number.
        cells = Math.Clamp(cells, 1, 250);
        for (int j = 0; j <= cells; j++)
        {
            for (int i = 0; i <= cells; i++)
            {
                float u = i / (float)cells, v = j / (float)cells;
                // Subtracting 0.5 centres the grid on the origin: x runs from -sizeX / 2 to sizeX
                // / 2, and z likewise.
                m.Add(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int cols = cells + 1;
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                int a = j * cols + i;
                m.Quad(a, a + 1, a + cols + 1, a + cols);
            }
        }
        return m;
    }
}
