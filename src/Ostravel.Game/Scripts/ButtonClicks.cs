using System.Collections;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The operations menu and in-game buttons bind to: play the saved scene behind a loading panel, reset the
/// saved progress, open scenes, links and the leaderboard, toggle panels, and change the story action.
/// </summary>
public sealed class ButtonClicks : Behaviour
{
    public SceneObject? loading;

    protected override void Create() => loading?.SetActive(false);

    public void StartGame()
    {
        if (GameManager.gdt is not { } record)
        {
            World.Log.LogError($"ButtonClicks on \"{Object.Path}\": there is no save record (no GameManager was created), so play cannot start.");
            return;
        }
        loading?.SetActive(true);
        StartRoutine(Ss(record.currentscene));
    }

    public IEnumerator Ss(string sn)
    {
        yield return Wait.Seconds(2f);
        World.Scenes.LoadScene(sn ?? "");
    }

    public void ResetGame()
    {
        if (GameManager.instance is not { } manager)
        {
            World.Log.LogError($"ButtonClicks on \"{Object.Path}\": no GameManager is registered, so nothing was reset.");
            return;
        }
        manager.ResetGameData();
        if (YalvoAlert.me is { } alert)
            alert.Alert("Gamer Reset", "Reset Success");
        else
            World.Log.LogError($"ButtonClicks on \"{Object.Path}\": the game was reset, but no YalvoAlert is registered to say so.");
    }

    public void OpenScene(string SceneName) => World.Scenes.LoadScene(SceneName ?? "");

    public void OpenUrl(string url) => LinkFailure.Open(World, url);

    public void OpenLdb()
    {
        // The client lives with its scene: one left behind by an earlier scene or world does not count.
        if (YalvoLeaderboard.instance is { } leaderboard && leaderboard.Object.World == World)
            leaderboard.ShowLeaderboard();
        else
            World.Log.LogError($"ButtonClicks on \"{Object.Path}\": no YalvoLeaderboard is registered in this scene, so the leaderboard cannot be shown.");
    }

    public void ToggleObject(SceneObject go)
    {
        if (go is null)
        {
            World.Log.LogError($"ButtonClicks on \"{Object.Path}\": ToggleObject was given no object.");
            return;
        }
        go.SetActive(!go.ActiveSelf);
    }

    public void ChangeAction(string action)
    {
        DestroyActions();
        SpawnAction(action);
    }

    public void DestroyActions() => StoryActions.DestroyActions(World);

    public void SpawnAction(string action) => StoryActions.SpawnAction(World, action, Object, $"{nameof(SpawnAction)} of {GetType().Name} on");
}
