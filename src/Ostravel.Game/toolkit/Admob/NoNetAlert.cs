using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Admob;

/// <summary>
/// The no-network alert's dismissal. The player may dismiss it twice in the life of the installation
/// ("OfflineCounter" counts them, across runs); every later dismissal leads to the "NoNet" scene.
/// </summary>
public sealed class NoNetAlert : Behaviour
{
    public const string CounterKey = "OfflineCounter";
    public const string NoNetScene = "NoNet";

    public void DestroyMe()
    {
        var prefs = World.Prefs;
        int count = prefs.GetInt(CounterKey, 0);
        if (count < 2)
            prefs.SetInt(CounterKey, count + 1);
        else
            World.Scenes.LoadScene(NoNetScene);
        World.Destroy(Object);
    }

    public void OpenScene(string sn)
    {
        World.Scenes.LoadScene(sn ?? "");
        DestroyMe();
    }
}
