using System.Numerics;
using Ostravel.Engine.Rendering;
using EngineColor = Ostravel.Engine.Color;

namespace Ostravel.Desktop.Rendering;

/// <summary>The height map of a terrain as one indexed mesh in its object's space, coloured by height and slope.</summary>
internal static class TerrainMesh
{
    public static MeshData Build(TerrainRenderer t)
    {
        var m = new MeshData();
        int res = t.Resolution;
        var size = t.Size;
        var h = t.Heights;
        float dx = size.X / (res - 1), dz = size.Z / (res - 1);
        float Y(int i, int j) => h[Math.Clamp(j, 0, res - 1) * res + Math.Clamp(i, 0, res - 1)] * size.Y;
        for (int j = 0; j < res; j++)
        {
            for (int i = 0; i < res; i++)
            {
                var p = new Vector3(i * dx, Y(i, j), j * dz);
                var n = Vector3.Normalize(new Vector3((Y(i - 1, j) - Y(i + 1, j)) / (2 * dx), 1f, (Y(i, j - 1) - Y(i, j + 1)) / (2 * dz)));
                m.Add(p, n, new Vector2(i / (float)(res - 1), j / (float)(res - 1)));
                m.Colors.Add(Patches(ColourAt(t, p.Y, n.Y), p.X, p.Z));
            }
        }
        for (int j = 0; j < res - 1; j++)
        {
            for (int i = 0; i < res - 1; i++)
            {
                int a = j * res + i;
                m.Quad(a, a + 1, a + res + 1, a + res);
            }
        }
        return m;
    }

    private static EngineColor ColourAt(TerrainRenderer t, float height, float up)
    {
        // Sand below the line, wet and darker under water; grass above; rock where the ground is steep.
        float sandToGrass = Smooth(t.sandHeight - 0.3f, t.sandHeight + 0.4f, height);
        var c = EngineColor.Lerp(t.sandColor, t.grassColor, sandToGrass);
        float rock = Smooth(0.82f, 0.68f, up);
        c = EngineColor.Lerp(c, t.rockColor, rock);
        float wet = Smooth(t.sandHeight - 0.8f, t.sandHeight - 2.5f, height);
        return EngineColor.Lerp(c, new EngineColor(c.R * 0.7f, c.G * 0.68f, c.B * 0.6f), wet * 0.6f);
    }

    // Lighter and darker patches a few metres across, so wide slopes are not one flat colour.
    private static EngineColor Patches(EngineColor c, float x, float z)
    {
        float n = MathF.Sin(x * 0.23f + 1.7f) * MathF.Cos(z * 0.19f - 0.6f) + 0.5f * MathF.Sin((x + z) * 0.41f) * MathF.Cos((x - z) * 0.37f);
        float k = 1f + 0.09f * n;
        return new EngineColor(c.R * k, c.G * (k + 0.02f * n), c.B * k, c.A);
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float k = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return k * k * (3 - 2 * k);
    }
}
