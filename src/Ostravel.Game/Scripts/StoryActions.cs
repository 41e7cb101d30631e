using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>The two operations on story actions that zones, buttons and timers share.</summary>
public static class StoryActions
{
    public const string ActionTag = "Action";

    /// <summary>Destroys every active object tagged "Action" (at the end of this frame).</summary>
    public static void DestroyActions(World world)
    {
        foreach (var action in world.Index.WithTag(ActionTag).ToArray())
            world.Destroy(action);
    }

    /// <summary>Instantiates the resource template of that name at its stored place; logs an error when there is none.</summary>
    public static SceneObject? SpawnAction(World world, string action) => world.InstantiateResource(action ?? "");
}
