namespace Ostravel.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (an alpha below 1 makes it transparent, drawn after opaque surfaces),
/// an optional procedural texture mapped in world space, and a highlight strength.
/// </summary>
public sealed class Material : ISettingRecord
{
    public Color color = Color.White;
    public ProceduralTexture texture = ProceduralTexture.None;

    // pattern repeats per world unit
    public float textureScale = 1f;
    public float glossiness;

    public bool IsTransparent => color.A < 0.999f;
}
