using Ostravel.Engine;
using Ostravel.Game.Toolkit.Admob;

namespace Ostravel.Game.Scripts;

/// <summary>Shows <see cref="whenRemoved"/> once the ads are removed and <see cref="whenShown"/> while they are not, so a screen says which it is.</summary>
public sealed class AdsRemovedSwitch : Behaviour
{
    public SceneObject? whenRemoved;
    public SceneObject? whenShown;

    protected override void Create() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool removed = DraskaAdmob.me is { NoAds: true };
        if (whenRemoved is { IsDestroyed: false } on && on.ActiveSelf != removed)
            on.SetActive(removed);
        if (whenShown is { IsDestroyed: false } off && off.ActiveSelf == removed)
            off.SetActive(!removed);
    }
}
