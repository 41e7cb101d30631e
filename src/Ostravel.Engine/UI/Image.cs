using Ostravel.Engine.Platform;

namespace Ostravel.Engine.UI;

/// <summary>Shows a picture in its rectangle, tinted by <see cref="color"/>; nothing while it has none.</summary>
public sealed class Image : Behaviour, ITintable
{
    public Picture? picture;
    public Color color = Color.White;

    // fits the whole picture inside the rectangle instead of stretching it
    public bool preserveAspect;
    public bool raycastTarget = true;

    // degrees clockwise on the screen, about the middle of the rectangle
    public float rotation;

    public Color Tint
    {
        get => color;
        set => color = value;
    }

    /// <summary>The part of <paramref name="rect"/> the picture covers.</summary>
    public ScreenRect DrawRect(ScreenRect rect)
    {
        if (!preserveAspect || picture is null)
            return rect;
        float aspect = picture.Width / (float)picture.Height;
        float w = rect.Width, h = rect.Width / aspect;
        if (h > rect.Height)
        {
            h = rect.Height;
            w = h * aspect;
        }
        return new ScreenRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }
}
