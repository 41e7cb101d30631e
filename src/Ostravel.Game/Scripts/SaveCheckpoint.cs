using Ostravel.Engine;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>Makes the story action it names, in the active scene, the point from which play resumes.</summary>
public sealed class SaveCheckpoint : Behaviour
{
    public string actionname = "";

    protected override void Create()
    {
        if (GameManager.instance is not { } manager || GameManager.gdt is not { } record)
        {
            World.Log.LogError($"SaveCheckpoint on \"{Object.Path}\": there is no GameManager, so the checkpoint \"{actionname}\" is not saved.");
            return;
        }
        record.currentaction = actionname;
        record.currentscene = World.Scenes.ActiveSceneName;
        manager.SaveData();
    }
}
