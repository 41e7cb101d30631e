using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>A control that opens the leaderboard panel of the scene's registered client.</summary>
public sealed class LdbButton : Behaviour
{
    public void ShowLdb()
    {
        if (YalvoLeaderboard.instance is { } client)
            client.ShowLeaderboard();
        else
            World.Log.LogError($"LdbButton on \"{Object.Path}\": no YalvoLeaderboard is registered in this scene; no panel was opened.");
    }
}
