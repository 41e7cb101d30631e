using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Admob;

/// <summary>Hides the primary network's banner when its scene starts, whether or not ads were removed.</summary>
public sealed class DraskaAdmobHideBanner : Behaviour
{
    protected override void Create() => DraskaAdmob.me?.HideBanner();
}
