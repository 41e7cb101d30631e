namespace Ostravel.AdNetworks;

/// <summary>A full-screen video that earns a reward when watched to the end.</summary>
public interface IDraskaRewarded : IDraskaAd
{
    event Action? Opening;
    event Action<AdError>? FailedToShow;

    /// <summary>The video ran to its end; comes before <see cref="Closed"/>.</summary>
    event Action<AdReward>? EarnedReward;

    event Action? Closed;

    bool IsLoaded();

    /// <summary>Shows the video; without one loaded, <see cref="FailedToShow"/> follows.</summary>
    void Show();
}
