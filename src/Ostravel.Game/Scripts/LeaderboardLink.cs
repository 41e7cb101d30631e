using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Where the scene's leaderboard client registers for the menu buttons, so that they need not know its
/// type. A later registration replaces an earlier one; the link ends with the client's object.
/// </summary>
public static class LeaderboardLink
{
    private static ILeaderboardClient? _client;

    public static ILeaderboardClient? Client
    {
        get => _client is Behaviour b && !SceneObject.IsAlive(b.Object) ? null : _client;
        set => _client = value;
    }
}
