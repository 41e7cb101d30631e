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

    /// <summary>
    /// As <see cref="SpawnAction(World, string)"/>, for a move of the story that <paramref name="cause"/> made
    /// (a zone, a timer, a button): when there is no such step the error says which file and object asked for it.
    /// </summary>
    public static SceneObject? SpawnAction(World world, string action, SceneObject cause, string how)
    {
        action ??= "";
        if (world.Content.FindTemplate(action) is not null)
            return world.InstantiateResource(action);
        world.Log.LogError($"Resource template \"{action}\" not found: {how} \"{cause.Path}\" ({FileOf(world, cause)}) names a story step that does not exist; the story has no live step now.");
        return null;
    }

    /// <summary>The content file a live object came from: its story step's template, else the active scene.</summary>
    public static string FileOf(World world, SceneObject o)
    {
        var root = o;
        while (root.Parent is not null)
            root = root.Parent;
        const string clone = "(Clone)";
        var name = root.Name.EndsWith(clone, StringComparison.Ordinal) ? root.Name[..^clone.Length] : root.Name;
        if (world.Content.FindTemplate(name) is { Source.Length: > 0 } template)
            return template.Source;
        return world.Content.FindScene(world.Scenes.ActiveSceneName) is { Source.Length: > 0 } scene ? scene.Source : $"scene \"{world.Scenes.ActiveSceneName}\"";
    }
}
