using System.Numerics;
using Ostravel.Engine.Rendering;
using static Raylib_cs.Raylib;
using Mesh = Raylib_cs.Mesh;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// Draws grass near the camera only, thinned to the player's density: tufts are kept in a random order, so
/// a prefix of them is an even share. One instanced draw per grass.
/// </summary>
internal sealed class GrassPass(GroundDetails ground, MeshData tuft) : IDisposable
{
    private readonly Mesh _tuftMesh = GpuMesh.Upload(tuft);
    private Matrix4x4[] _batch = new Matrix4x4[256];

    public void Draw(RenderRegistry registry, Vector3 camera, float density, float reach, LitShading lit, DrawTally tally)
    {
        var grasses = registry.Grasses;
        for (int g = 0; g < grasses.Count; g++)
        {
            var grass = grasses[g];
            var terrain = grass.Object.GetBehaviour<TerrainRenderer>();
            if (terrain is null)
                continue;
            var tufts = ground.TuftsOf(grass, terrain);
            int shown = (int)(tufts.Length * density);
            float reach2 = grass.drawDistance * reach * grass.drawDistance * reach;
            int count = 0;
            for (int i = 0; i < shown; i++)
            {
                ref readonly var m = ref tufts[i];
                float dx = m.M14 - camera.X, dz = -m.M34 - camera.Z;
                if (dx * dx + dz * dz > reach2)
                    continue;
                if (count == _batch.Length)
                    Array.Resize(ref _batch, count * 2);
                _batch[count++] = m;
            }
            if (count == 0)
                continue;
            lit.Use(ProceduralTexture.None, 1f, 0f);
            lit.Draw(_tuftMesh, _batch, count);
            tally.Instanced(_tuftMesh.TriangleCount, count);
        }
    }

    public void Dispose() => UnloadMesh(_tuftMesh);
}
