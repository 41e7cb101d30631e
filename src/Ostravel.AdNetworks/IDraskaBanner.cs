namespace Ostravel.AdNetworks;

/// <summary>A banner strip. It shows as soon as it has loaded, unless it was hidden.</summary>
public interface IDraskaBanner : IDraskaAd
{
    /// <summary>The player tapped the banner and its landing page came up.</summary>
    event Action? Opening;

    /// <summary>The landing page was closed and the game is back.</summary>
    event Action? Closed;

    void Show();

    void Hide();
}
