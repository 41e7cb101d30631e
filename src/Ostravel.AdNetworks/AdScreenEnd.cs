namespace Ostravel.AdNetworks;

public enum AdScreenEnd
{
    /// <summary>Closed with the close control, once it was there.</summary>
    Closed,

    /// <summary>A video left before its end with the skip control.</summary>
    Skipped,
}
