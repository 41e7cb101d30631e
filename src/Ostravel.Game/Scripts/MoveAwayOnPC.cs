using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// For touch-only things that must keep running on the desktop (their behaviours still work): left in place
/// on phones, moved far out of sight on the desktop instead of being switched off.
/// </summary>
public sealed class MoveAwayOnPC : Behaviour
{
    public static readonly Vector3 FarAway = new(0, -100000, 0);

    protected override void Create()
    {
        if (PlatformKind.IsMobile(World.App.Platform))
            return;
        // A UI object is placed by its rectangle, not by its transform.
        if (Object.GetBehaviour<UIRect>() is { } rect)
            rect.anchoredPosition += new Vector2(FarAway.X, -FarAway.Y);
        else
            Transform.LocalPosition += FarAway;
    }
}
