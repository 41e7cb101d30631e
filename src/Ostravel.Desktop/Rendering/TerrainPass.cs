/*
 * Keeps one uploaded mesh per terrain, next to the version of the heights it was built from. Draw
 * compares versions, has TerrainMesh build and GpuMesh upload a new mesh where they differ, and
 * draws through the shared lit shading. It then frees meshes whose terrains have gone, and Dispose
 * frees the rest.
 */
using System.Numerics;
using Ostravel.Engine.Rendering;
using static Raylib_cs.Raylib;
using Mesh = Raylib_cs.Mesh;

namespace Ostravel.Desktop.Rendering;

/// <summary>Draws the terrains, each from a mesh built again whenever its heights change.</summary>
internal sealed class TerrainPass : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two terrains with equal contents still have a mesh each.
    /// </summary>
    private readonly Dictionary<TerrainRenderer, (Mesh Mesh, int Version)> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<TerrainRenderer> _sweep = [];
    private readonly Matrix4x4[] _single = new Matrix4x4[1];

    public void Draw(RenderRegistry registry, LitShading lit, DrawTally tally)
    {
        var terrains = registry.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            // The mesh builder divides by Resolution - 1, so a terrain needs at least two samples
            // a side.
            if (t.Resolution < 2)
                continue;
            if (!_terrains.TryGetValue(t, out var entry) || entry.Version != t.Version)
            {
                // A terrain seen for the first time leaves entry at its default, with VaoId 0, so
                // only a mesh that was really uploaded is freed.
                if (entry.Mesh.VaoId != 0)
                    UnloadMesh(entry.Mesh);
                entry = (GpuMesh.Upload(TerrainMesh.Build(t)), t.Version);
                _terrains[t] = entry;
            }
            // ground has no shine: it would cost a software GPU most of the screen's pixels
            lit.Use(ProceduralTexture.Noise, t.textureScale, 0f);
            _single[0] = SceneRenderer.InstanceMatrix(SceneRenderer.ToRaylib(t.Transform.WorldMatrix), Engine.Color.White);
            lit.Draw(entry.Mesh, _single, 1);
            tally.Instanced(entry.Mesh.TriangleCount, 1);
        }
        // Terrains whose objects were destroyed give their meshes back.
        if (_terrains.Count > terrains.Count)
        {
            _sweep.Clear();
            foreach (var t in _terrains.Keys)
            {
                // An inactive terrain gives up its mesh as well; if it is drawn again, the lookup
                // above misses and builds a new one.
                if (t.Object.IsDestroyed || !t.Object.ActiveInHierarchy)
                    _sweep.Add(t);
            }
            // Removal waits until the keys have been walked, so the dictionary is not altered
            // while it is enumerated.
            foreach (var t in _sweep)
            {
                UnloadMesh(_terrains[t].Mesh);
                _terrains.Remove(t);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (m, _) in _terrains.Values)
            UnloadMesh(m);
        _terrains.Clear();
    }
}
