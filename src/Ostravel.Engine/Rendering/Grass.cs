namespace Ostravel.Engine.Rendering;

/// <summary>
/// Tufts of grass on the terrain of its object, where the ground is green (above the terrain's sand and
/// not steep), scattered the same way every run, and drawn near the camera only. The player's
/// <see cref="PlayerSettings.GrassDensity"/> thins them out.
/// </summary>
public sealed class Grass : Behaviour
{
    // tufts per 100 square metres at full density
    public float density = 8f;
    public Color color = new(0.34f, 0.6f, 0.22f);

    // world units
    public float height = 0.6f;

    // world units from the camera
    public float drawDistance = 45f;

    internal int RegistrySlot = -1;

    protected internal override void OnEnable() => RenderRegistry.For(World).Grasses.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Grasses.Remove(this);
}
