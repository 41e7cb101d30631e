using System.Numerics;

namespace Ostravel.Engine.Rendering;

/// <summary>
/// Draws a height map from its object's position: height(i, j) stands at x = i/(resolution-1)·size.x,
/// z = j/(resolution-1)·size.z, y = heights[j·resolution + i]·size.y. Without heights of its own it
/// draws the <see cref="TerrainCollider"/> on the same object, so the ground seen is the ground walked on;
/// each cell is split along its (i, j)–(i+1, j+1) diagonal, as the collider splits it. Colours
/// go by height and slope: sand near the water line, grass above it, rock on steep ground.
/// </summary>
public sealed class TerrainRenderer : Behaviour
{
    public List<float> heights = [];
    public int resolution;
    public Vector3 size = new(100, 10, 100);

    public Color sandColor = new(0.86f, 0.78f, 0.56f);
    public Color grassColor = new(0.36f, 0.58f, 0.25f);
    public Color rockColor = new(0.5f, 0.48f, 0.45f);

    // world height above the object below which the ground is sand
    public float sandHeight = 1.2f;
    public float textureScale = 0.5f;

    internal int RegistrySlot = -1;

    /// <summary>Grows when the shape or colours are changed through <see cref="Refresh"/>, so the window rebuilds its mesh.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<float> Heights { get; private set; } = [];
    public int Resolution { get; private set; }
    public Vector3 Size { get; private set; }

    /// <summary>Takes up changed settings or collider data.</summary>
    public void Refresh()
    {
        Heights = heights;
        Resolution = resolution;
        Size = size;
        if (heights.Count == 0)
            ReadCollider();
        if (Resolution < 2 || Heights.Count != Resolution * Resolution)
        {
            if (Heights.Count > 0 || Resolution > 0)
                World.Log.LogError($"TerrainRenderer on \"{Object.Path}\": {Heights.Count} heights do not fill a {Resolution}×{Resolution} grid; nothing is drawn.");
            Heights = [];
            Resolution = 0;
        }
        Version++;
    }

    /// <summary>The ground height in world units at a world x/z, or null outside the terrain.</summary>
    public float? HeightAt(float worldX, float worldZ)
    {
        if (Resolution < 2)
            return null;
        var origin = Transform.Position;
        float u = (worldX - origin.X) / Size.X * (Resolution - 1);
        float v = (worldZ - origin.Z) / Size.Z * (Resolution - 1);
        if (u < 0 || v < 0 || u > Resolution - 1 || v > Resolution - 1)
            return null;
        int i = Math.Min((int)u, Resolution - 2);
        int j = Math.Min((int)v, Resolution - 2);
        float fu = u - i, fv = v - j;
        float h00 = Heights[j * Resolution + i], h10 = Heights[j * Resolution + i + 1];
        float h01 = Heights[(j + 1) * Resolution + i], h11 = Heights[(j + 1) * Resolution + i + 1];
        float h = fv >= fu
            ? h00 + (h11 - h01) * fu + (h01 - h00) * fv
            : h00 + (h10 - h00) * fu + (h11 - h10) * fv;
        return origin.Y + h * Size.Y;
    }

    protected internal override void OnEnable()
    {
        Refresh();
        RenderRegistry.For(World).Terrains.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.For(World).Terrains.Remove(this);

    private void ReadCollider()
    {
        if (Object.GetBehaviour<TerrainCollider>() is { } collider)
        {
            Heights = collider.heights;
            Resolution = collider.resolution;
            Size = collider.size;
        }
    }
}
