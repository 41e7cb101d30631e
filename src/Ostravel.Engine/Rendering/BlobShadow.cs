namespace Ostravel.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground below its object, fading as the object rises. The ground is the
/// highest terrain under it; where there is none, the shadow lies at the object's own height. Shown while
/// the player's <see cref="PlayerSettings.BlobShadows"/> is on.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    // world units
    public float radius = 0.6f;

    // 0 to 1, at the ground
    public float opacity = 0.45f;

    // world units above the ground at which the shadow has faded out
    public float fadeHeight = 6f;

    internal int RegistrySlot = -1;

    protected internal override void OnEnable() => RenderRegistry.For(World).Shadows.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Shadows.Remove(this);
}
