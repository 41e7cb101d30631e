namespace Ostravel.Desktop.Rendering;

/// <summary>What one frame of the 3D renderer cost: draw calls, instances and triangles, summed over its passes.</summary>
internal sealed class DrawTally
{
    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    public long Triangles { get; private set; }

    public void Clear()
    {
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
    }

    /// <summary>One draw call of a mesh of the given triangles, repeated for each instance.</summary>
    public void Instanced(int triangles, int instances)
    {
        DrawCalls++;
        Instances += instances;
        Triangles += (long)triangles * instances;
    }

    /// <summary>One draw call of a mesh that is not instanced.</summary>
    public void Single(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }
}
