using Ostravel.Engine;
using Ostravel.Game.Toolkit.Admob;

namespace Ostravel.Game.Toolkit.Coins;

/// <summary>Removes its object when it is created after the ads were removed (an offer, its button).</summary>
public sealed class DestroyOnNoAds : Behaviour
{
    protected override void Create()
    {
        if (DraskaAdmob.me is { NoAds: true })
            World.Destroy(Object);
    }
}
