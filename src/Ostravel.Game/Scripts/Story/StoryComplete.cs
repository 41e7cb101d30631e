using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>
/// At the end of the story: the next play starts a new journey from <see cref="nextAction"/> in
/// <see cref="nextScene"/>; score, nickname and player id stay.
/// </summary>
public sealed class StoryComplete : Engine.Behaviour
{
    public string nextScene = "Scene";
    public string nextAction = "a1";

    protected override void Create()
    {
        if (GameManager.instance is not { } manager || GameManager.gdt is not { } record)
            return;
        record.currentscene = nextScene;
        record.currentaction = nextAction;
        manager.SaveData();
    }
}
