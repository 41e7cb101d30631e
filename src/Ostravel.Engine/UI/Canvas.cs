using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its children are laid out over the whole window, drawn on top of the
/// 3D view in hierarchy order (a later sibling covers an earlier one), canvases by <see cref="sortOrder"/>.
/// Sizes under it are in reference pixels: the window scales them by its size against
/// <see cref="referenceResolution"/>, matching width (0), height (1) or a blend.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public int sortOrder;

    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return 1f;
        float logW = MathF.Log2(screen.X / referenceResolution.X);
        float logH = MathF.Log2(screen.Y / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void OnEnable() => UISystem.For(World).AddCanvas(this);

    protected internal override void OnDisable() => UISystem.For(World).RemoveCanvas(this);
}
