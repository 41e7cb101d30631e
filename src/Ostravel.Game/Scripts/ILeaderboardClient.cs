namespace Ostravel.Game.Scripts;

/// <summary>What the menu buttons need of the leaderboard client: opening its panel.</summary>
public interface ILeaderboardClient
{
    void ShowLeaderboard();
}
