using System.Numerics;
using Ostravel.Engine.Rendering;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// What the renderer puts on the ground: where blob shadows lie, and where grass tufts grow. Tufts are
/// scattered once per grass and terrain shape, in a random order, so that a lower density keeps an even
/// share of them.
/// </summary>
internal sealed class GroundDetails
{
    private readonly Dictionary<Grass, Tufts> _tufts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Grass> _sweep = [];

    private sealed record Tufts(int TerrainVersion, float Density, float Height, Engine.Color Color, Matrix4x4[] Placements);

    /// <summary>The ground height under a point: the highest terrain below it, or null where there is none.</summary>
    public static float? GroundBelow(RenderRegistry registry, Vector3 point)
    {
        float? best = null;
        var terrains = registry.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            if (terrains[i].HeightAt(point.X, point.Z) is { } h && h <= point.Y + 0.5f && (best is null || h > best))
                best = h;
        }
        return best;
    }

    /// <summary>The tufts of one grass in world space (instance matrices with their colours), all of them.</summary>
    public Matrix4x4[] TuftsOf(Grass grass, TerrainRenderer terrain)
    {
        if (_tufts.TryGetValue(grass, out var cached) && cached.TerrainVersion == terrain.Version && cached.Density == grass.density
            && cached.Height == grass.height && cached.Color == grass.color)
            return cached.Placements;
        var placements = Scatter(grass, terrain);
        _tufts[grass] = new Tufts(terrain.Version, grass.density, grass.height, grass.color, placements);
        return placements;
    }

    /// <summary>Forgets the tufts of grasses no longer shown.</summary>
    public void Sweep(RenderRegistry registry)
    {
        if (_tufts.Count <= registry.Grasses.Count)
            return;
        _sweep.Clear();
        foreach (var g in _tufts.Keys)
        {
            if (g.Object.IsDestroyed || !g.Object.ActiveInHierarchy)
                _sweep.Add(g);
        }
        foreach (var g in _sweep)
            _tufts.Remove(g);
    }

    private static Matrix4x4[] Scatter(Grass grass, TerrainRenderer terrain)
    {
        if (terrain.Resolution < 2 || grass.density <= 0 || grass.height <= 0)
            return [];
        var size = terrain.Size;
        var origin = terrain.Transform.Position;
        int wanted = (int)Math.Min(200_000, size.X * size.Z / 100f * grass.density);
        var random = new Random(unchecked((int)(size.X * 73856093) ^ (int)(size.Z * 19349663) ^ terrain.Resolution));
        var list = new List<Matrix4x4>(wanted);
        for (int n = 0; n < wanted; n++)
        {
            float x = origin.X + (float)random.NextDouble() * size.X;
            float z = origin.Z + (float)random.NextDouble() * size.Z;
            float jitter = (float)random.NextDouble();
            float turn = (float)random.NextDouble() * MathF.Tau;
            if (terrain.HeightAt(x, z) is not { } y)
                continue;
            // green ground only: above the sand, and not so steep that it shows rock
            if (y - origin.Y < terrain.sandHeight + 0.4f)
                continue;
            const float step = 0.5f;
            float gx = (terrain.HeightAt(x + step, z) ?? y) - (terrain.HeightAt(x - step, z) ?? y);
            float gz = (terrain.HeightAt(x, z + step) ?? y) - (terrain.HeightAt(x, z - step) ?? y);
            float up = 1f / MathF.Sqrt(1 + (gx * gx + gz * gz) / (4 * step * step));
            if (up < 0.82f)
                continue;
            float h = grass.height * (0.7f + 0.6f * jitter);
            var world = Matrix4x4.CreateScale(grass.height * 0.8f, h, grass.height * 0.8f) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(x, y - 0.05f, z);
            var shade = 0.82f + 0.3f * jitter;
            var colour = new Engine.Color(grass.color.R * shade, grass.color.G * shade, grass.color.B * shade, 1f);
            list.Add(SceneRenderer.InstanceMatrix(SceneRenderer.ToRaylib(world), colour));
        }
        return [.. list];
    }

    /// <summary>
    /// One tuft: three upright blades crossed, 1 across and 1 tall, standing on its origin. Each blade is
    /// there in both windings with normals pointing up, so that it is lit like the ground from either side.
    /// </summary>
    public static MeshData TuftMesh()
    {
        var m = new MeshData();
        for (int blade = 0; blade < 3; blade++)
        {
            float a = blade * MathF.PI / 3;
            var across = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.5f;
            for (int side = 0; side < 2; side++)
            {
                int b0 = m.Add(-across, Vector3.UnitY, new Vector2(0, 0));
                int b1 = m.Add(across, Vector3.UnitY, new Vector2(1, 0));
                int t1 = m.Add(across * 0.35f + Vector3.UnitY, Vector3.UnitY, new Vector2(1, 1));
                int t0 = m.Add(-across * 0.35f + Vector3.UnitY, Vector3.UnitY, new Vector2(0, 1));
                if (side == 0)
                    m.Quad(b0, b1, t1, t0);
                else
                    m.Quad(b0, t0, t1, b1);
            }
        }
        return m;
    }
}
