/*
 * Tells apart the three forms of ad: banner, interstitial and rewarded.
 */
namespace Ostravel.AdNetworks;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
