using System.Numerics;
using Ostravel.Engine.UI;

namespace Ostravel.AdNetworks;

/// <summary>
/// Where the stand-in ads sit in a window of a given size, in pixels. On a phone the ads take the phone's
/// proportions: sizes follow the short side of the screen as density-independent units of a 360-unit-wide
/// phone, and a full-screen ad fills the screen edge to edge. On a desktop the picture of a full-screen ad
/// is a 16:9 card in the middle.
/// </summary>
public static class AdLayout
{
    /// <summary>Pixels per density-independent unit.</summary>
    public static float Unit(Vector2 screen, bool phone) =>
        phone ? MathF.Min(screen.X, screen.Y) / 360f : Math.Clamp(screen.Y / 720f, 0.5f, 2f);

    /// <summary>The primary network's full-width banner: the whole width, a height from the screen's size.</summary>
    public static ScreenRect FullWidthBanner(Vector2 screen, bool phone, DraskaAdPosition position)
    {
        // A phone banner is 50 units high on short screens and 90 on tall ones; a desktop one about a tenth of the window.
        float height = phone
            ? (MathF.Min(screen.X, screen.Y) > 720 ? 90 : 50) * Unit(screen, phone)
            : Math.Clamp(screen.Y * 0.1f, 40f, 110f);
        height = MathF.Round(MathF.Min(height, screen.Y * 0.25f));
        return new ScreenRect(0, position == DraskaAdPosition.Top ? 0 : screen.Y - height, screen.X, height);
    }

    /// <summary>The second network's banner: 320 by 50 units at one of seven places.</summary>
    public static ScreenRect PlacedBanner(Vector2 screen, bool phone, OvrinBannerPosition position)
    {
        float u = Unit(screen, phone);
        float w = MathF.Min(MathF.Round(320 * u), screen.X), h = MathF.Round(50 * u);
        float x = position switch
        {
            OvrinBannerPosition.TopLeft or OvrinBannerPosition.BottomLeft => 0,
            OvrinBannerPosition.TopRight or OvrinBannerPosition.BottomRight => screen.X - w,
            _ => MathF.Round((screen.X - w) / 2),
        };
        float y = position switch
        {
            OvrinBannerPosition.TopLeft or OvrinBannerPosition.TopCenter or OvrinBannerPosition.TopRight => 0,
            OvrinBannerPosition.Center => MathF.Round((screen.Y - h) / 2),
            _ => screen.Y - h,
        };
        return new ScreenRect(x, y, w, h);
    }

    /// <summary>The ad's picture on a full-screen ad.</summary>
    public static ScreenRect Picture(Vector2 screen, bool phone)
    {
        if (phone)
            return new ScreenRect(0, 0, screen.X, screen.Y);
        float w = screen.X * 0.8f, h = w * 9f / 16f;
        if (h > screen.Y * 0.8f)
        {
            h = screen.Y * 0.8f;
            w = h * 16f / 9f;
        }
        return new ScreenRect(MathF.Round((screen.X - w) / 2), MathF.Round((screen.Y - h) / 2), MathF.Round(w), MathF.Round(h));
    }

    /// <summary>The close control, at the top right of the screen.</summary>
    public static ScreenRect CloseButton(Vector2 screen, bool phone)
    {
        float s = MathF.Round(40 * Unit(screen, phone));
        float m = MathF.Round(12 * Unit(screen, phone));
        return new ScreenRect(screen.X - s - m, m, s, s);
    }

    /// <summary>The skip control of a video, at the bottom right.</summary>
    public static ScreenRect SkipButton(Vector2 screen, bool phone)
    {
        float u = Unit(screen, phone);
        float w = MathF.Round(120 * u), h = MathF.Round(44 * u), m = MathF.Round(16 * u);
        return new ScreenRect(screen.X - w - m, screen.Y - h - m, w, h);
    }
}
