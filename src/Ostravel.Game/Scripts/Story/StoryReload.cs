using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>
/// When the content was read again while the game runs: the dictionary is rebuilt, the active scene is loaded
/// anew from the new files, the story step that was live is staged again, and the player goes back to where
/// it stood, as far as the new content still has that step and a player. Nothing is saved by it.
/// </summary>
public sealed class StoryReload
{
    private (Vector3 Position, Quaternion Rotation)? _place;
    private long _loadedBy;

    public static StoryReload For(World world) => world.Feature(static _ => new StoryReload());

    /// <summary>Call between frames, once the new content is in.</summary>
    public void Reload(World world)
    {
        var player = world.Index.FirstWithTag(StateDigest.PlayerTag);
        _place = player is null ? null : (player.Transform.Position, player.Transform.Rotation);
        const string clone = "(Clone)";
        var step = world.Index.WithTag(StoryActions.ActionTag)
            .Select(o => o.Name.EndsWith(clone, StringComparison.Ordinal) ? o.Name[..^clone.Length] : o.Name)
            .FirstOrDefault(name => world.Content.FindTemplate(name) is not null);
        GameLanguage.gl?.WordDefine();
        if (step is not null && GameManager.gdt is { } record)
            record.currentaction = step;
        world.Scenes.LoadScene(world.Scenes.ActiveSceneName);
        // the load is carried out at the start of the next frame, and the step placed in it
        _loadedBy = world.Clock.FrameCount + 1;
        world.Log.Log($"Content read again: scene \"{world.Scenes.ActiveSceneName}\" reloaded{(step is null ? "" : $" at story step \"{step}\"")}.");
    }

    /// <summary>Call after every frame: puts the player back once the reloaded scene has had its first frame.</summary>
    public void AfterFrame(World world)
    {
        if (_place is not { } place || world.Clock.FrameCount < _loadedBy)
            return;
        _place = null;
        if (world.Index.FirstWithTag(StateDigest.PlayerTag) is { } player)
        {
            player.Transform.Position = place.Position;
            player.Transform.Rotation = place.Rotation;
        }
    }
}
