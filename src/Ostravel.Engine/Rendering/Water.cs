using System.Numerics;

namespace Ostravel.Engine.Rendering;

/// <summary>A see-through, moving water surface in x/z centred on its object, drawn after opaque surfaces.</summary>
public sealed class Water : Behaviour
{
    // world units
    public Vector2 size = new(600, 600);

    // grid cells along each side; the waves' shading is per pixel, so this can stay small
    public int resolution = 24;
    public Color shallowColor = new(0.18f, 0.62f, 0.68f, 0.78f);
    public Color deepColor = new(0.03f, 0.22f, 0.42f, 0.92f);

    // world units
    public float waveHeight = 0.25f;
    public float waveLength = 9f;

    // cycles per second
    public float waveSpeed = 0.35f;

    internal int RegistrySlot = -1;

    protected internal override void OnEnable() => RenderRegistry.For(World).Waters.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Waters.Remove(this);
}
