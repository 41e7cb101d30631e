namespace Ostravel.AdNetworks;

/// <summary>The primary network's published test ad units: they always serve test ads, never paid ones.</summary>
public static class DraskaTestAdUnits
{
    public const string Interstitial = "draska-test-unit/interstitial-0001";
    public const string Banner = "draska-test-unit/banner-0002";
}
