namespace Ostravel.AdNetworks;

/// <summary>
/// The primary ad network. Every notification of its ads arrives on the main thread, in the overlay
/// phase of the frame, never inside the call that caused it.
/// </summary>
public interface IDraskaAdNetwork
{
    /// <summary>Starts the network; <paramref name="completed"/> is called once it is ready. Loads need not wait for it.</summary>
    void Initialize(Action completed);

    IDraskaInterstitial CreateInterstitial(string adUnitId);

    IDraskaBanner CreateBanner(string adUnitId, DraskaAdSize size, DraskaAdPosition position);

    IDraskaRewarded CreateRewarded(string adUnitId);
}
