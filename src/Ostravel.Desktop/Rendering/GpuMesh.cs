/*
 * Turns a MeshData into a raylib Mesh in one pass: native arrays are filled with z negated, each
 * triangle's winding is settled, and the result is uploaded. The MeshData is only read. The
 * returned mesh belongs to the caller, who must unload it, as GrassPass does when disposed.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// Uploads engine-space geometry for OpenGL, whose z axis points the other way: z is negated, and each
/// triangle is wound so that its face points along its vertices' normals.
/// </summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        // Exactly 65536 vertices still pass, as the highest index is then 65535; one more would
        // wrap in the ushort casts below.
        if (data.VertexCount > ushort.MaxValue + 1)
            throw new InvalidOperationException($"A mesh of {data.VertexCount} vertices is more than 16-bit indices can address.");
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.Indices.Count / 3,
        };
        // These arrays come from raylib's allocator because UnloadMesh later frees them with it.
        mesh.Vertices = (float*)MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = -p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = -n.Z;
            mesh.TexCoords[i * 2] = data.TexCoords[i].X;
            mesh.TexCoords[i * 2 + 1] = data.TexCoords[i].Y;
        }
        // Without one colour per vertex, mesh.Colors stays null.
        if (data.Colors.Count == data.VertexCount)
        {
            mesh.Colors = (byte*)MemAlloc((uint)(data.VertexCount * 4));
            for (int i = 0; i < data.VertexCount; i++)
            {
                var c = data.Colors[i];
                mesh.Colors[i * 4] = ToByte(c.R);
                mesh.Colors[i * 4 + 1] = ToByte(c.G);
                mesh.Colors[i * 4 + 2] = ToByte(c.B);
                mesh.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        for (int t = 0; t < data.Indices.Count; t += 3)
        {
            int a = data.Indices[t], b = data.Indices[t + 1], c = data.Indices[t + 2];
            var pa = Gl(data.Positions[a]);
            var face = Vector3.Cross(Gl(data.Positions[b]) - pa, Gl(data.Positions[c]) - pa);
            // Only the sign of the dot product counts, so the summed normals need no scaling. With
            // upward normals, corners (0,0,0), (1,0,0), (0,0,1) give +3 and stay; listed the other
            // way round they give -3 and b and c swap.
            var normal = Gl(data.Normals[a] + data.Normals[b] + data.Normals[c]);
            if (Vector3.Dot(face, normal) < 0)
                (b, c) = (c, b);
            mesh.Indices[t] = (ushort)a;
            mesh.Indices[t + 1] = (ushort)b;
            mesh.Indices[t + 2] = (ushort)c;
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Clamping stops bright colours from wrapping: 1.2 gives 306, stored as 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
