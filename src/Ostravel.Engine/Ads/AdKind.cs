/*
 * Tells banner, interstitial and rewarded ads apart; Banner is the default value.
 */
namespace Ostravel.Engine.Ads;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
