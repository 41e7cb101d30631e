using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Admob;

/// <summary>Shows the primary network's banner when its scene starts, then checks that the game is online.</summary>
public sealed class DraskaAdmobShowBanner : Behaviour
{
    /// <summary>The page asked to tell whether the game is online; empty for the game's own services' health page.</summary>
    public string probeUrl = "";

    protected override void Create()
    {
        var admob = DraskaAdmob.me;
        if (admob is null)
        {
            World.Log.LogError($"DraskaAdmobShowBanner on \"{Object.Path}\": there is no DraskaAdmob to show the banner.");
            return;
        }
        if (admob.NoAds)
            return;
        admob.ShowBanner();
        if (!World.App.IsEditor)
            StartRoutine(ConnectivityProbe.CheckInternetConnection(World, probeUrl));
    }
}
