/*
 * Loads and shows the primary network's ads and reacts to their events. Create reads the stored
 * no-ads flag, registers the object as me, requests the ads and starts the timer that leaves the
 * intro scene; other behaviours then reach the manager through me. The network's events come back
 * to the Handle methods, which log, load the next ad and pay the reward. Full-screen ads also
 * report to AdPacing, whose gap and window decide when an interstitial may open.
 */
using System.Collections;
using System.Globalization;
using Ostravel.AdNetworks;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Ads;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Toolkit.Admob;

/// <summary>
/// Everything the game does with the primary ad network: the banner, the interstitial, the rewarded video
/// that pays 100 coins, the no-ads flag, the chooser's interstitial throttle and the no-network alert. It
/// sits in the intro scene, loads <see cref="nextScene"/> <see cref="introTimer"/> seconds after it starts,
/// and lives for the whole run.
/// </summary>
public sealed class DraskaAdmob : Behaviour
{
    public const int RewardCoins = 100;

    public bool NoAds;
    /// <summary>
    /// Create turns NoAds on only when the value stored under this key equals kfvalue, and
    /// RemoveAds stores that pair. Changing either string makes flags already stored on players'
    /// devices stop counting.
    /// </summary>
    public string kfkey = "k4m9q2w7e1r8t3y6u5";
    public string kfvalue = "z8x3c6v1b9n4m7a2s5d0f3";
    public string nextScene = "";
    public float introTimer = 4;
    public string androidInterstitial = DraskaTestAdUnits.Interstitial;
    public string androidBanner = DraskaTestAdUnits.Banner;
    public string androidRewarded = DraskaTestAdUnits.Interstitial;
    public string iOSInterstitial = DraskaTestAdUnits.Interstitial;
    public string iOSBanner = DraskaTestAdUnits.Banner;
    public string iOSRewarded = DraskaTestAdUnits.Interstitial;
    public IDraskaInterstitial? interstitial;
    public IDraskaBanner? bannerView;
    public IDraskaRewarded? rewardedAd;
    public Template? NoNetAlert;
    private static readonly ClassReference<DraskaAdmob> Registered = new();

    /// <summary>The registered manager; a later one replaces it, and it ends with its object.</summary>
    public static DraskaAdmob? me
    {
        get => Registered.Value;
        private set => Registered.Value = value;
    }

    /// <summary>
    /// The request built last, shared by the interstitial and the rewarded video. HandleOnAdClosed
    /// loads the interstitial again with whatever is here, while the rewarded handlers put in a new
    /// one first.
    /// </summary>
    internal AdRequest? request;
    public event Action? sentTrackingAuthorizationRequest
    {
        add => _trackingRequestSubscribers += value;
        remove => _trackingRequestSubscribers -= value;
    }
    /// <summary>
    /// ShowInterstitial does not look at this flag; within this class it is only turned back on, by
    /// AdCanShowResetNow.
    /// </summary>
    public bool adCanShow = true;
    public float adCanShowTimer = 60;

    private Action? _trackingRequestSubscribers;

    private IDraskaAdNetwork Network => StandInAdNetworks.For(World).Draska;

    // The network's notifications may outlive this manager; a gone manager ignores them.
    private bool Gone => Object.IsDestroyed || Object.World is null;

    protected override void Create()
    {
        var prefs = World.Prefs;
        // Has to come before the requests below, since RequestInterstitial and RequestBanner
        // return early on NoAds and then leave their fields null.
        NoAds = prefs.HasKey(kfkey) && prefs.GetString(kfkey) == kfvalue;
        // WaitAndStart soon replaces the intro scene this object sits in; the manager and its
        // loaded ads have to outlast that.
        Object.SurviveSceneLoads();
        me = this;
        // The stand-in ad screens' own texts follow the game's language, as a real network's would the phone's.
        StandInAdNetworks.For(World).Translate = static english =>
            GameLanguage.gl?.Say(english) is { } said && said != GameLanguage.Untranslated ? said : english;
        Network.Initialize(static () => { });
        RequestInterstitial();
        RequestBanner();
        StartRoutine(WaitAndStart(introTimer));
        // Not subject to NoAds: a player who removed ads can still watch a video for coins.
        rewardedAd = Network.CreateRewarded(androidRewarded);
        request = AdRequest.Default();
        rewardedAd.Load(request);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.EarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
    }

    internal void RequestInterstitial()
    {
        if (NoAds)
            return;
        interstitial = Network.CreateInterstitial(androidInterstitial);
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpened;
        interstitial.Closed += HandleOnAdClosed;
        // Only the interstitial gets this second handler. The banner shares the other four but is
        // no full-screen ad, so its closing must not restart the pacing gap.
        interstitial.Closed += AdPacing.Ended;
        request = AdRequest.Default();
        interstitial.Load(request);
    }

    internal void RequestBanner()
    {
        if (NoAds)
            return;
        bannerView = Network.CreateBanner(androidBanner, DraskaAdSize.FullWidth, DraskaAdPosition.Top);
        bannerView.Loaded += HandleOnAdLoaded;
        bannerView.FailedToLoad += HandleOnAdFailedToLoad;
        bannerView.Opening += HandleOnAdOpened;
        bannerView.Closed += HandleOnAdClosed;
        bannerView.Load(AdRequest.Default());
    }

    /// <summary>
    /// The scene change depends on the time alone; it does not wait for an ad to load.
    /// </summary>
    internal IEnumerator WaitAndStart(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        World.Scenes.LoadScene(nextScene ?? "");
    }

    public void ShowInterstitial()
    {
        if (NoAds)
            return;
        // Readiness is tested before the pacing rule because MayOpen logs a reason when it
        // refuses; asked first, it would log a held-back ad when there was none to show.
        if (interstitial is not null && interstitial.IsLoaded() && AdPacing.MayOpen(World, "DraskaAdmob interstitial"))
        {
            interstitial.Show();
            // Counts the ad in the pacing window and starts the gap; the Closed event later
            // restarts the gap through AdPacing.Ended.
            AdPacing.Opened();
        }
    }

    public void ShowBanner()
    {
        // The banner may have been created before RemoveAds was called, so a non-null bannerView
        // alone does not mean it may be shown.
        if (!NoAds)
            bannerView?.Show();
    }

    public void HideBanner() => bannerView?.Hide();

    public void ShowNoNetAlert()
    {
        // Takes down alerts already up so that they do not stack. The matches are copied to an
        // array first, so destroying them cannot disturb the collection being walked.
        foreach (var alert in World.Index.WithTag("NoNetAlert").ToArray())
            World.Destroy(alert);
        if (NoNetAlert is null)
        {
            World.Log.LogError($"DraskaAdmob on \"{Object.Path}\": setting \"NoNetAlert\" is empty; the no-network alert cannot be shown.");
            return;
        }
        World.Instantiate(NoNetAlert, Object);
    }

    /// <summary>Whether a rewarded video is loaded and would play now.</summary>
    public bool RewardedReady => rewardedAd is not null && rewardedAd.IsLoaded();

    /// <summary>
    /// Asks neither NoAds nor AdPacing, because the player requested the video. It touches the
    /// pacing only on closing, through HandleRewardedAdClosed.
    /// </summary>
    public void ShowRewardedAd()
    {
        World.Log.Log("Trying to show rewardedad");
        if (rewardedAd is null || !rewardedAd.IsLoaded())
        {
            World.Log.Log("Rewarded ad is not ready");
            return;
        }
        World.Log.Log("Ready! Showing rewardedad...");
        rewardedAd.Show();
    }

    public void RemoveAds()
    {
        me?.HideBanner();
        // The stored pair keeps ads off in later runs, and NoAds does so for the rest of this one.
        // An interstitial already loaded stays in its field, but ShowInterstitial no longer
        // reaches it.
        World.Prefs.SetString(kfkey, kfvalue);
        NoAds = true;
    }

    /// <summary>
    /// Each call starts its own wait and cancels no earlier one: with the default 60, calls at 0 s
    /// and 30 s set the flag at 60 s and again at 90 s.
    /// </summary>
    public void AdCanShowReset() => StartRoutine(AdCanShowResetNow());

    public IEnumerator AdCanShowResetNow()
    {
        yield return Wait.Seconds(adCanShowTimer);
        World.Log.Log("AdCanShow is reset tp true");
        adCanShow = true;
    }

    /// <summary>Nothing to ask for on this platform; the notification is never raised here.</summary>
    public void RequestAuthorizationTracking()
    {
    }

    public void HandleOnAdLoaded()
    {
        if (!Gone)
            World.Log.Log("HandleAdLoaded event received");
    }

    public void HandleOnAdFailedToLoad(AdError error)
    {
        if (!Gone)
            World.Log.Log("HandleFailedToReceiveAd event received with message: " + error.Message);
    }

    public void HandleOnAdOpened()
    {
        if (!Gone)
            World.Log.Log("HandleAdOpened event received");
    }

    /// <summary>
    /// Subscribed to both the banner and the interstitial, so the closing of either loads a house
    /// ad, if that manager exists, and the interstitial again.
    /// </summary>
    public void HandleOnAdClosed()
    {
        if (Gone)
            return;
        World.Log.Log("HandleAdClosed event received");
        if (YalvoAdsManager.cam is { } houseAds)
            houseAds.LoadAd();
        if (interstitial is not null && request is not null)
            interstitial.Load(request);
    }

    public void HandleRewardedAdLoaded()
    {
        if (!Gone)
            World.Log.Log("HandleRewardedAdLoaded event received");
    }

    public void HandleRewardedAdFailedToLoad(AdError error)
    {
        if (!Gone)
            World.Log.Log("HandleRewardedAdFailedToLoad event received with message: " + error.Message);
    }

    public void HandleRewardedAdOpening()
    {
        if (!Gone)
            World.Log.Log("HandleRewardedAdOpening event received");
    }

    public void HandleRewardedAdFailedToShow(AdError error)
    {
        if (Gone)
            return;
        // Loads another video so that RewardedReady can become true again. AdPacing is not told,
        // so a video that failed to show starts no gap.
        request = AdRequest.Default();
        rewardedAd?.Load(request);
        World.Log.Log("HandleRewardedAdFailedToShow event received with message: " + error.Message);
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        if (Gone)
            return;
        World.Log.Log("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        World.Log.Log("You are rewarded!");
        // The payment is the fixed RewardCoins; the network's own amount is only logged. If it
        // reports 10, the wallet still gets 100.
        if (YalvoCoins.cc is { } wallet)
            wallet.AddCoin(RewardCoins);
        else
            World.Log.LogError("DraskaAdmob: there is no coin wallet to pay the reward into.");
    }

    public void HandleRewardedAdClosed()
    {
        if (Gone)
            return;
        World.Log.Log("HandleRewardedAdClosed event received");
        // The gap for other full-screen ads runs from the moment the video closes, whether or not
        // a reward was earned.
        AdPacing.Ended();
        request = AdRequest.Default();
        rewardedAd?.Load(request);
    }
}
