using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Admob;

/// <summary>Shows the primary network's interstitial when its scene starts, then checks that the game is online. The chooser's throttle is not consulted.</summary>
public sealed class DraskaAdmobShowInterstitial : Behaviour
{
    /// <summary>The page asked to tell whether the game is online; empty for the game's own services' health page.</summary>
    public string probeUrl = "";

    protected override void Create()
    {
        var admob = DraskaAdmob.me;
        if (admob is null)
        {
            World.Log.LogError($"DraskaAdmobShowInterstitial on \"{Object.Path}\": there is no DraskaAdmob to show the interstitial.");
            return;
        }
        if (admob.NoAds)
            return;
        admob.ShowInterstitial();
        if (!World.App.IsEditor)
            StartRoutine(ConnectivityProbe.CheckInternetConnection(World, probeUrl));
    }
}
