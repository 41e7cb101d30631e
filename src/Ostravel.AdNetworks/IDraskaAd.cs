namespace Ostravel.AdNetworks;

/// <summary>What every ad of the primary network offers.</summary>
public interface IDraskaAd
{
    string AdUnitId { get; }

    event Action? Loaded;
    event Action<AdError>? FailedToLoad;

    /// <summary>Starts loading; the outcome arrives as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load(AdRequest request);
}
