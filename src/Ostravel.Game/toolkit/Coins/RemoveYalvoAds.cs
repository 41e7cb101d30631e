/*
 * Sells ad removal for coins: it checks that both services exist, that ads are still on and that
 * the balance suffices, and only then charges the wallet and calls DraskaAdmob. Each refusal
 * returns before SpendCoin, so it costs nothing.
 */
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>The remove-ads button: pays <see cref="RemoveAdsPrice"/> coins to switch the ads off for good.</summary>
public sealed class RemoveYalvoAds : Behaviour
{
    public int RemoveAdsPrice = 5000;

    public void RemoveAds()
    {
        var wallet = YalvoCoins.cc;
        var admob = DraskaAdmob.me;
        if (wallet is null || admob is null)
        {
            World.Log.LogError("RemoveYalvoAds: the coin wallet or DraskaAdmob is missing; nothing was charged.");
            return;
        }
        var title = Say("Remove Ads");
        // Ads already removed: say so, and charge nothing a second time.
        if (admob.NoAds)
        {
            YalvoAlert.me?.Alert(title, Say("Ads removed."));
            return;
        }
        // A balance of exactly 5000 buys at the default price and leaves 0; 4999 is refused.
        // SpendCoin makes no such test and would take the balance below zero, so this check must
        // stay ahead of it.
        if (wallet.currentcoin < RemoveAdsPrice)
        {
            World.Log.Log("Not enough coins");
            YalvoAlert.me?.Alert(title, Say("You don't have enough coins."));
            return;
        }
        World.Log.Log("Remove Ads OK");
        wallet.SpendCoin(RemoveAdsPrice);
        YalvoAlert.me?.Alert(title, Say("Ads removed."));
        admob.RemoveAds();
    }

    private static string Say(string text) => GameLanguage.gl?.Say(text) ?? text;
}
