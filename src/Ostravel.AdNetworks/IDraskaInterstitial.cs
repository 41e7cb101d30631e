namespace Ostravel.AdNetworks;

/// <summary>A full-screen ad. Each load is shown once; load again for the next.</summary>
public interface IDraskaInterstitial : IDraskaAd
{
    event Action? Opening;
    event Action? Closed;

    bool IsLoaded();

    /// <summary>Shows the ad if one is loaded; otherwise does nothing.</summary>
    void Show();
}
