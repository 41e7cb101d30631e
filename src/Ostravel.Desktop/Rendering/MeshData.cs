/*
 * Gathers vertices in parallel lists for GpuMesh.Upload; Add returns the index that Triangle and
 * Quad take.
 */
using System.Numerics;

namespace Ostravel.Desktop.Rendering;

/// <summary>Indexed geometry in the engine's axes (+z forward), before it is turned for the GPU.</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> TexCoords = [];
    /// <summary>
    /// Add leaves this empty; GpuMesh uses it only when it holds one colour per vertex.
    /// </summary>
    public readonly List<Engine.Color> Colors = [];
    public readonly List<int> Indices = [];

    public int VertexCount => Positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>
    /// Corners go in order round the edge; both triangles share the diagonal from a to c.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
