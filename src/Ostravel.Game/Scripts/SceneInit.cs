/*
 * On creation, passes the action name last recorded in the shared save record, for instance by
 * SaveCheckpoint, to StoryActions.
 */
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>Stages the saved story action when a gameplay scene begins.</summary>
public sealed class SceneInit : Behaviour
{
    protected override void Create()
    {
        // The record must exist before this runs, since Create does not try again later.
        if (GameManager.gdt is not { } record)
        {
            World.Log.LogError($"SceneInit on \"{Object.Path}\": there is no save record (no GameManager was created), so no story action is staged.");
            return;
        }
        StoryActions.SpawnAction(World, record.currentaction);
    }
}
