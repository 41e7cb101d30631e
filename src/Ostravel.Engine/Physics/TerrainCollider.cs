using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ostravel.Engine;

/// <summary>
/// A height map: <see cref="resolution"/> × <see cref="resolution"/> samples in <see cref="heights"/>, row by
/// row (sample (i, j) at index j × resolution + i), each 0..1 of <see cref="size"/>.Y. Sample (i, j) lies at
/// x = i / (resolution − 1) × size.X and z = j / (resolution − 1) × size.Z from the object's world position,
/// which is the map's corner. Each grid cell is split along its diagonal from (i, j) to (i + 1, j + 1), and
/// heights between samples are read off those two triangles; a renderer that draws the same grid must
/// split it the same way for the ground it shows to be the ground the player stands on. The map lies
/// flat: the object's rotation and scale do not apply to it.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public List<float> heights = [];
    public int resolution;
    public Vector3 size = new(100f, 10f, 100f);

    private List<float>? _builtHeights;
    private int _builtCount = -1;
    private int _builtResolution = -1;
    private Vector3 _builtSize;
    private int _version;
    private int _builtVersion = -1;
    private string? _reportedProblem;
    private string? _heightProblem;

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override bool FollowsRotation => false;

    /// <summary>Call after changing values inside <see cref="heights"/>; replacing the list is noticed by itself.</summary>
    public void HeightsChanged() => _version++;

    /// <summary>
    /// The ground height (world y) under a world point, as the collider has it; points outside the map
    /// read the height at the nearest edge. A map with bad settings reads as flat at the object's height.
    /// </summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        var origin = Transform.Position;
        if (Problem() is not null)
            return origin.Y;
        int last = resolution - 1;
        float fx = size.X == 0 ? 0 : Math.Clamp((worldX - origin.X) / size.X, 0f, 1f) * last;
        float fz = size.Z == 0 ? 0 : Math.Clamp((worldZ - origin.Z) / size.Z, 0f, 1f) * last;
        int i = Math.Min((int)fx, last - 1);
        int j = Math.Min((int)fz, last - 1);
        float u = fx - i;
        float v = fz - j;
        float h00 = Height(i, j), h10 = Height(i + 1, j), h01 = Height(i, j + 1), h11 = Height(i + 1, j + 1);
        float h = v >= u
            ? h00 + (h11 - h01) * u + (h01 - h00) * v
            : h00 + (h10 - h00) * u + (h11 - h10) * v;
        return origin.Y + h;
    }

    /// <summary>Whether a world point lies over the map (inside its x/z footprint).</summary>
    public bool Covers(float worldX, float worldZ)
    {
        var origin = Transform.Position;
        return worldX >= origin.X && worldX <= origin.X + size.X && worldZ >= origin.Z && worldZ <= origin.Z + size.Z;
    }

    private float Height(int i, int j) => heights[j * resolution + i] * size.Y;

    /// <summary>What is wrong with the settings, or null when a map can be built from them.</summary>
    internal string? Problem()
    {
        if (heights is null)
            return "heights is empty";
        if (resolution < 2)
            return $"resolution is {resolution}, expected at least 2";
        if (heights.Count != resolution * resolution)
            return $"heights has {heights.Count} values, expected resolution × resolution = {resolution * resolution}";
        if (!(size.X > 0) || !(size.Z > 0))
            return $"size {size} must have positive x and z";
        if (!JitterMath.IsFinite(size))
            return $"size {size} is not a finite size";
        return _heightProblem;
    }

    // Bad settings are reported by BuildShapes and leave the terrain without ground, not taken out.
    internal override string? ShapeProblem(Vector3 scale) => null;

    private static string? FirstNonFinite(List<float> heights)
    {
        for (int k = 0; k < heights.Count; k++)
        {
            if (!float.IsFinite(heights[k]))
                return $"heights[{k}] is {heights[k]}, expected a finite number";
        }
        return null;
    }

    internal override bool ShapeChanged(Vector3 scale) =>
        !ReferenceEquals(heights, _builtHeights) || heights?.Count != _builtCount || resolution != _builtResolution
        || size != _builtSize || _version != _builtVersion;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        _builtHeights = heights;
        _builtCount = heights?.Count ?? -1;
        _builtResolution = resolution;
        _builtSize = size;
        _builtVersion = _version;

        _heightProblem = null;
        var problem = Problem();
        if (problem is null)
            problem = _heightProblem = FirstNonFinite(heights!);
        if (problem is not null)
        {
            if (problem != _reportedProblem)
                World.Log.LogError($"TerrainCollider on \"{Object.Path}\": {problem}; the terrain has no ground until it is fixed.");
            _reportedProblem = problem;
            return;
        }
        _reportedProblem = null;

        int res = resolution;
        var vertices = new JVector[res * res];
        for (int j = 0; j < res; j++)
        {
            for (int i = 0; i < res; i++)
                vertices[j * res + i] = new JVector(i / (float)(res - 1) * size.X, Height(i, j), j / (float)(res - 1) * size.Z);
        }
        // Wound so that every face points up; the diagonal runs from (i, j) to (i + 1, j + 1), as in SampleHeight.
        var indices = new int[(res - 1) * (res - 1) * 6];
        int n = 0;
        for (int j = 0; j < res - 1; j++)
        {
            for (int i = 0; i < res - 1; i++)
            {
                int p00 = j * res + i, p10 = p00 + 1, p01 = p00 + res, p11 = p01 + 1;
                indices[n++] = p00; indices[n++] = p01; indices[n++] = p11;
                indices[n++] = p00; indices[n++] = p11; indices[n++] = p10;
            }
        }
        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        for (int t = 0; t < mesh.Indices.Length; t++)
            shapes.Add(new TriangleShape(mesh, t));
    }
}
