using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>For things only a touch player needs (on-screen controls): shown on phones, hidden on the desktop.</summary>
public sealed class HideInPC : Behaviour
{
    protected override void Create() => Object.SetActive(PlatformKind.IsMobile(World.App.Platform));
}
