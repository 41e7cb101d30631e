using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.OvrinAds;

/// <summary>The overlay shown while a rewarded video starts; the content removes it through <see cref="Destroyme"/>.</summary>
public sealed class LoadingReward : Behaviour
{
    public void Destroyme() => World.Destroy(Object);
}
