namespace Ostravel.Engine.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis. The first active one is used.</summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;

    internal int RegistrySlot = -1;

    protected internal override void OnEnable() => RenderRegistry.For(World).Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Lights.Remove(this);
}
