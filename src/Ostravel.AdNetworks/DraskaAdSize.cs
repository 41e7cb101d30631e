namespace Ostravel.AdNetworks;

public enum DraskaAdSize
{
    /// <summary>The whole width of the screen; the network picks the height for the device.</summary>
    FullWidth,
}
