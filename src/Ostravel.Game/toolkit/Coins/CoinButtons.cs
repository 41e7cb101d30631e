/*
 * Connects the coin shop's buttons to the wallet and the two video services, each looked up
 * through its static registration at the click. watchAd is held back by the wallet's adwatched
 * flag, which it sets itself and Reenableadbutton clears after the wait; WatchOvrinAds neither
 * reads nor sets that flag. Messages to the player go through ShowCoinshopAlert.
 */
using System.Collections;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.OvrinAds;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>
/// The coin shop panel's buttons: a rewarded video of either network for coins (the primary one at most
/// once per 30 seconds), a web link, the shop's message line and closing the shop.
/// </summary>
public sealed class CoinButtons : Behaviour
{
    public const float WatchAgainAfter = 30;

    public SceneObject? coinshopalert;
    public Label? coinshopalerttext;

    protected override void Create()
    {
        // The wallet survives scene loads and the flag with it, so one left set by an earlier
        // panel is cleared here.
        if (YalvoCoins.cc is { } wallet)
            wallet.adwatched = false;
    }

    public void watchAd()
    {
        var wallet = YalvoCoins.cc;
        if (wallet is null)
        {
            World.Log.LogError("CoinButtons: there is no coin wallet; no video is requested.");
            return;
        }
        if (wallet.adwatched)
        {
            var text = "Ad has been watched. Try again after later...";
            // Without a registered GameLanguage the English text is shown as it stands.
            ShowCoinshopAlert(GameLanguage.gl?.Say(text) ?? text);
            return;
        }
        if (DraskaAdmob.me is not { } admob)
        {
            World.Log.LogError("CoinButtons: there is no DraskaAdmob to play the video.");
            return;
        }
        // Read before the show call, so the message below reflects whether a video was ready at
        // the click, whatever the call changes.
        bool ready = admob.RewardedReady;
        admob.ShowRewardedAd();
        if (!ready)
            ShowCoinshopAlert(GameLanguage.gl?.Say(LoadingReward.NoVideoText) ?? LoadingReward.NoVideoText);
        wallet.adwatched = true;
        StartRoutine(Reenableadbutton());
    }

    private IEnumerator Reenableadbutton()
    {
        yield return Wait.Seconds(WatchAgainAfter);
        // Looked up again, because the wallet of the click may have been replaced or have ended
        // during the 30 seconds.
        if (YalvoCoins.cc is { } wallet)
            wallet.adwatched = false;
    }

    public void WatchOvrinAds(int coins)
    {
        var ovrin = YalvoOvrinAds.instance;
        if (ovrin is null)
        {
            World.Log.LogError("CoinButtons: there is no YalvoOvrinAds in this scene to play the video.");
            return;
        }
        ovrin.ShowRewardedAd();
        ovrin.coinsReward = coins;
    }

    public void OpenURL(string url) => Scripts.LinkFailure.Open(World, url);

    public void CloseCoinshop() => World.Destroy(Object);

    /// <summary>
    /// The panel and its label are separate optional settings: with either one missing, the other
    /// still works.
    /// </summary>
    public void ShowCoinshopAlert(string text)
    {
        coinshopalert?.SetActive(true);
        if (coinshopalerttext is not null)
            coinshopalerttext.text = text ?? "";
    }

    public void HideCoinshopAlert() => coinshopalert?.SetActive(false);
}
