/*
 * Names seven banner places: three along the top, three along the bottom, and the centre.
 */
namespace Ostravel.Engine.Ads;

public enum OvrinBannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
    Center,
}
