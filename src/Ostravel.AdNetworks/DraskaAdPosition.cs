/*
 * Picks the screen edge for a primary-network banner; StandInDraska hands it to
 * AdLayout.FullWidthBanner.
 */
namespace Ostravel.AdNetworks;

public enum DraskaAdPosition
{
    Top,
    Bottom,
}
