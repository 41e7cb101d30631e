namespace Ostravel.AdNetworks;

/// <summary>
/// The second ad network, which addresses its ads by placement name. Listener calls arrive on the main
/// thread, in the overlay phase of the frame, never inside the call that caused them.
/// </summary>
public interface IOvrinAdNetwork
{
    bool IsSupported { get; }

    /// <summary>The name of the platform the network runs on, for log lines.</summary>
    string PlatformName { get; }

    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode, IOvrinInitializationListener listener);

    void Load(string placementId, IOvrinLoadListener listener);

    void Show(string placementId, IOvrinShowListener listener);

    void SetBannerPosition(OvrinBannerPosition position);

    /// <summary>Loads the banner of the placement if it is not loaded yet, then shows it.</summary>
    void ShowBanner(string placementId);

    /// <summary>Hides the banner; it stays loaded.</summary>
    void HideBanner();
}
