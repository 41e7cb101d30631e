namespace Ostravel.Engine.Rendering;

/// <summary>Draws one primitive shape with a material at its object's place while the object is active.</summary>
public sealed class MeshRenderer : Behaviour, ITintable
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Material material = new();

    internal int RegistrySlot = -1;

    public Color Tint
    {
        get => material.color;
        set => material.color = value;
    }

    protected internal override void OnEnable() => RenderRegistry.For(World).Renderers.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Renderers.Remove(this);
}
