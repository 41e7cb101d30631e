/*
 * Starts the ad network with itself as listener, requests a rewarded video and an interstitial,
 * and requests the next one of a kind whenever one has finished showing. Callers reach it through
 * the static instance and call the Show methods; results come back later through the On...
 * callbacks, which tell the two kinds apart by placement id. The reward is paid in
 * OnOvrinAdsShowComplete, not where the video is requested. Callbacks check Gone before anything
 * else, because logging and loading both need World.
 */
using Ostravel.AdNetworks;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Ads;
using Ostravel.Game.Toolkit.Coins;

namespace Ostravel.Game.Toolkit.OvrinAds;

/// <summary>
/// The second ad network: a banner, an interstitial and a rewarded video paying <see cref="coinsReward"/>
/// coins. Not a service object: each scene that uses the network carries its own, and the one started last
/// is <see cref="instance"/>. It is the network's listener for initialisation, loading and showing.
/// </summary>
public sealed class YalvoOvrinAds : Behaviour, IOvrinInitializationListener, IOvrinLoadListener, IOvrinShowListener
{
    /// <summary>
    /// Handed to the network only in Initialize, as testMode is; a change made later through
    /// OnGameIDFieldChanged or ToggleTestMode has no effect until Initialize runs again.
    /// </summary>
    public string GAME_ID = "5038471";
    /// <summary>
    /// Read when a rewarded video completes, not when it is requested.
    /// </summary>
    public int coinsReward = 150;
    public const string BANNER_PLACEMENT = "Banner_Android";
    public const string VIDEO_PLACEMENT = "Interstitial_Android";
    public const string REWARDED_VIDEO_PLACEMENT = "Rewarded_Android";
    public OvrinBannerPosition bannerPosition = OvrinBannerPosition.TopCenter;
    internal bool testMode;
    internal bool showBanner;
    /// <summary>
    /// Static, so a subscriber hears the lines of every manager, across scenes, until it
    /// unsubscribes.
    /// </summary>
    public static event DebugEvent? OnDebugLog;
    private static readonly ClassReference<YalvoOvrinAds> Registered = new();

    /// <summary>The manager started last; it ends with its scene.</summary>
    public static YalvoOvrinAds? instance
    {
        get => Registered.Value;
        private set => Registered.Value = value;
    }


    public bool ShowingBanner => showBanner;
    public bool TestMode => testMode;

    /// <summary>
    /// Looked up through World on each use, so it can't be used once the manager has lost its
    /// world.
    /// </summary>
    private IOvrinAdNetwork Network => StandInAdNetworks.For(World).Ovrin;

    // The network's notifications may outlive the scene of this manager; a gone manager ignores them.
    private bool Gone => Object.IsDestroyed || Object.World is null;

    protected override void Create()
    {
        instance = this;
        Initialize();
    }

    public void Initialize()
    {
        var network = Network;
        if (network.IsSupported)
            DebugLog(network.PlatformName + " supports the Ovrin ads SDK");
        network.Initialize(GAME_ID, testMode, this);
        // Both loads are requested without waiting for initialisation to finish;
        // OnInitializationComplete requests them again.
        LoadRewardedAd();
        LoadNonRewardedAd();
    }

    public void LoadRewardedAd() => Network.Load(REWARDED_VIDEO_PLACEMENT, this);

    public void LoadNonRewardedAd() => Network.Load(VIDEO_PLACEMENT, this);

    public void ShowBanner()
    {
        // Records what was asked for, not what the network confirmed; ToggleBanner decides by this
        // flag alone.
        showBanner = true;
        // The position is passed on before each show, so a changed bannerPosition takes effect at
        // the next ShowBanner.
        Network.SetBannerPosition(bannerPosition);
        Network.ShowBanner(BANNER_PLACEMENT);
    }

    public void HideBanner()
    {
        showBanner = false;
        Network.HideBanner();
    }

    public void ToggleBanner()
    {
        if (showBanner)
        {
            HideBanner();
        }
        else
        {
            ShowBanner();
        }
    }

    public void ShowRewardedAd()
    {
        // The overlay is created before the video is requested, so that OnOvrinAdsShowFailure can
        // find it and change its text.
        World.InstantiateResource("LoadingReward");
        Network.Show(REWARDED_VIDEO_PLACEMENT, this);
    }

    public void WatchAndGet(int coins)
    {
        ShowRewardedAd();
        // The amount stays set: after WatchAndGet(50), a video started by a plain ShowRewardedAd
        // pays 50 as well.
        coinsReward = coins;
    }

    public void ShowNonRewardedAd()
    {
        // Only the interstitial asks the pacing for permission; a rewarded video is shown without
        // this check.
        if (!AdPacing.MayOpen(World, "YalvoOvrinAds interstitial"))
            return;
        Network.Show(VIDEO_PLACEMENT, this);
        AdPacing.Opened();
    }

    public void OnGameIDFieldChanged(string newInput) => GAME_ID = newInput ?? "";

    public void ToggleTestMode(bool isOn) => testMode = isOn;

    public void DebugLog(string msg)
    {
        OnDebugLog?.Invoke(msg);
        World.Log.Log(msg);
    }

    public void OnInitializationComplete()
    {
        if (Gone)
            return;
        DebugLog("Init Success");
        LoadRewardedAd();
        LoadNonRewardedAd();
    }

    public void OnInitializationFailed(OvrinInitializationError error, string message)
    {
        if (!Gone)
            DebugLog($"Init Failed: [{error}]: {message}");
    }

    public void OnOvrinAdsAdLoaded(string placementId)
    {
        if (!Gone)
            DebugLog("Load Success: " + placementId);
    }

    public void OnOvrinAdsFailedToLoad(string placementId, OvrinLoadError error, string message)
    {
        if (!Gone)
            DebugLog($"Load Failed: [{error}:{placementId}] {message}");
    }

    public void OnOvrinAdsShowFailure(string placementId, OvrinShowError error, string message)
    {
        if (Gone)
            return;
        DebugLog($"OnOvrinAdsShowFailure: [{error}]: {message}");
        // Only rewarded videos have an overlay. It is found by the name of the instantiated
        // "LoadingReward" resource plus "(Clone)", so renaming the resource means changing this
        // text too, or the overlay would go on showing its loading line.
        if (placementId == REWARDED_VIDEO_PLACEMENT)
        {
            foreach (var overlay in World.Index.Named("LoadingReward(Clone)"))
                overlay.GetBehaviour<LoadingReward>()?.NoVideo();
        }
    }

    public void OnOvrinAdsShowStart(string placementId)
    {
        if (!Gone)
            DebugLog("OnOvrinAdsShowStart: " + placementId);
    }

    public void OnOvrinAdsShowClick(string placementId)
    {
        if (!Gone)
            DebugLog("OnOvrinAdsShowClick: " + placementId);
    }

    public void OnOvrinAdsShowComplete(string placementId, OvrinShowCompletionState state)
    {
        if (Gone)
            return;
        DebugLog($"OnOvrinAdsShowComplete: [{state}]: {placementId}");
        // Tells the pacing that the ad is over, for both kinds and for skipped ads too.
        AdPacing.Ended();
        if (placementId == REWARDED_VIDEO_PLACEMENT)
        {
            // Coins are the leaderboard's score: only a video watched to its end pays; a skip is logged above and pays nothing.
            if (state != OvrinShowCompletionState.Completed)
                DebugLog($"Rewarded video ended without completing ({state}); no coins paid.");
            else if (YalvoCoins.cc is { } wallet)
                wallet.AddCoin(coinsReward);
            else
                World.Log.LogError("YalvoOvrinAds: there is no coin wallet to pay the reward into.");
            // The next video is requested whether or not this one paid.
            LoadRewardedAd();
        }
        else
        {
            // After an interstitial the other ads manager, if there is one, is asked to load as
            // well.
            YalvoAdsManager.cam?.LoadAd();
            LoadNonRewardedAd();
        }
    }
}
