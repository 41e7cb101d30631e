namespace Ostravel.Engine.Rendering;

/// <summary>
/// Sky, ambient light and distance fog of the scene; the first active one is used. The sky fades from
/// <see cref="skyColor"/> overhead to <see cref="horizonColor"/>, which is also the colour of the fog.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    public Color skyColor = new(0.33f, 0.6f, 0.92f);
    public Color horizonColor = new(0.78f, 0.88f, 0.96f);
    public Color ambientColor = new(0.42f, 0.46f, 0.55f);
    public bool fog = true;

    // world units from the camera
    public float fogStart = 60f;
    public float fogEnd = 400f;

    internal int RegistrySlot = -1;

    public static RenderSettings? Find(World world)
    {
        var list = RenderRegistry.For(world).Settings;
        return list.Count > 0 ? list[0] : null;
    }

    protected internal override void OnEnable() => RenderRegistry.For(World).Settings.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Settings.Remove(this);
}
