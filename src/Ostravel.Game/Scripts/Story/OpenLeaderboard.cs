using Ostravel.Engine;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>Opens the scene's leaderboard panel by itself when its object comes on, as the end of the story does.</summary>
public sealed class OpenLeaderboard : Behaviour
{
    protected override void Create()
    {
        if (YalvoLeaderboard.instance is { } board)
            board.ShowLeaderboard();
        else
            World.Log.LogError($"OpenLeaderboard on \"{Object.Path}\": no YalvoLeaderboard is registered in this scene; the leaderboard was not opened.");
    }
}
