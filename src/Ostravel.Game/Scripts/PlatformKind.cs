using Ostravel.Engine.Platform;

namespace Ostravel.Game.Scripts;

/// <summary>Which build the game presents itself as.</summary>
internal static class PlatformKind
{
    public static bool IsMobile(RuntimePlatform p) => p is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
}
