/*
 * Names the screen spots that IOvrinAdNetwork.SetBannerPosition takes for the banner.
 */
namespace Ostravel.AdNetworks;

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
