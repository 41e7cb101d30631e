using Ostravel.Engine.Platform;

namespace Ostravel.Engine.UI;

/// <summary>A filled rectangle, optionally with rounded corners or a picture stretched over it.</summary>
public sealed class Panel : Behaviour, ITintable
{
    public Color color = new(0.1f, 0.12f, 0.16f, 0.85f);
    public Picture? picture;

    // reference pixels
    public float cornerRadius;
    public bool raycastTarget = true;

    public Color Tint
    {
        get => color;
        set => color = value;
    }
}
