/*
 * Plays the primary network: the Create methods build ads through Add, which keeps them in one
 * list in creation order for the banner lookups and overlay lines to read. Settings are fetched
 * from the owner at each use, so a replaced Settings object counts from the next read.
 * Initialisation is posted to the owner, so its callback runs in a later delivery pass and not
 * inside the call.
 */
using System.Numerics;

namespace Ostravel.AdNetworks;

/// <summary>The primary network's stand-in. It keeps every ad the game created; they are never destroyed.</summary>
public sealed class StandInDraska : IDraskaAdNetwork
{
    public const string Name = "Draska Ads";

    private readonly StandInAdNetworks _owner;
    private readonly List<StandInDraskaAd> _ads = [];

    internal StandInDraska(StandInAdNetworks owner) => _owner = owner;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StandInDraskaAd> Ads => _ads;

    internal StandInAdNetworks Owner => _owner;
    internal AdNetworkSettings Settings => _owner.Settings.Draska;

    public void Initialize(Action completed)
    {
        _owner.Post(Settings.InitDelay, Name, "initialised", () =>
        {
            // Set before the callback, so that the game's handler already sees the network as
            // initialised.
            IsInitialized = true;
            completed?.Invoke();
        });
    }

    /// <summary>
    /// The position only fills the parameter here; VisibleBanner reads it for banners alone.
    /// </summary>
    public IDraskaInterstitial CreateInterstitial(string adUnitId) => Add(AdKind.Interstitial, adUnitId, DraskaAdPosition.Top);

    public IDraskaBanner CreateBanner(string adUnitId, DraskaAdSize size, DraskaAdPosition position) => Add(AdKind.Banner, adUnitId, position);

    public IDraskaRewarded CreateRewarded(string adUnitId) => Add(AdKind.Rewarded, adUnitId, DraskaAdPosition.Top);

    /// <summary>The last banner created that is loaded and not hidden.</summary>
    internal AdBannerView? VisibleBanner(Vector2 screen, bool phone)
    {
        // Runs from newest to oldest: with two visible banners, the one created later is returned
        // and the earlier one is not drawn.
        for (int i = _ads.Count - 1; i >= 0; i--)
        {
            var ad = _ads[i];
            if (ad.Kind == AdKind.Banner && ad.IsVisible)
                return new AdBannerView(Name, ad.AdUnitId, AdLayout.FullWidthBanner(screen, phone, ad.Position));
        }
        return null;
    }

    /// <summary>
    /// Repeats the search of VisibleBanner so that the press reaches the banner on screen; change
    /// both together.
    /// </summary>
    internal void BannerPressed()
    {
        for (int i = _ads.Count - 1; i >= 0; i--)
        {
            if (_ads[i].Kind == AdKind.Banner && _ads[i].IsVisible)
            {
                _ads[i].OpenLanding();
                return;
            }
        }
    }

    internal IEnumerable<string> StateLines()
    {
        if (_ads.Count == 0)
            yield return $"{Name}: no ads created{(IsInitialized ? "" : ", not initialised")}";
        foreach (var ad in _ads)
            yield return $"{Name} {StandInAdNetworks.Describe(ad.Kind)} \"{ad.AdUnitId}\": {ad.StateText}";
    }

    private StandInDraskaAd Add(AdKind kind, string unit, DraskaAdPosition position)
    {
        // A null unit becomes an empty string, so the ad is still created and listed.
        var ad = new StandInDraskaAd(this, kind, unit ?? "", position);
        _ads.Add(ad);
        return ad;
    }
}
