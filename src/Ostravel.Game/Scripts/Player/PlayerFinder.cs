using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>The player is whatever the sea monsters chase: the live object tagged "OnlinePlayers".</summary>
public static class PlayerFinder
{
    public const string PlayerTag = "OnlinePlayers";

    public static SceneObject? Find(World world) => world.Index.FirstWithTag(PlayerTag);
}
