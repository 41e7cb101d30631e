using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>For things only a keyboard player needs (key hints): hidden on phones, shown on the desktop.</summary>
public sealed class HideInMobile : Behaviour
{
    protected override void Create()
    {
        if (PlatformKind.IsMobile(World.App.Platform))
            Object.SetActive(false);
    }
}
