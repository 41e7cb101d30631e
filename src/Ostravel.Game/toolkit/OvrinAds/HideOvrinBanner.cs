using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.OvrinAds;

/// <summary>Placed where the second network's banner should not show; it takes no action when its scene starts.</summary>
public sealed class HideOvrinBanner : Behaviour
{
}
