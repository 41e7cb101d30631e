namespace Ostravel.AdNetworks;

/// <summary>What a load asks the primary network for. The game only ever sends the default request: no targeting, no keywords, no extras.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}
