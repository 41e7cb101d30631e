/*
 * Builds the saved record and the scene objects that the leaderboard tests start from.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>Save records put in the preference store before the GameManager loads them.</summary>
public static class Records
{
    /// <summary>
    /// Scene and action are fixed, so a test can rebuild the exact text it expects to find saved.
    /// </summary>
    public static string Json(int poin, string nickname, string playerid) =>
        new YalvoGameData { poin = poin, nickname = nickname, playerid = playerid, currentscene = "Scene", currentaction = "a1" }.ToJson();

    /// <summary>
    /// The record must sit under "gamedata1", the key the game loads and saves.
    /// </summary>
    public static MemoryPreferenceStore Prefs(int poin = 0, string nickname = "", string playerid = "40213")
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("gamedata1", Json(poin, nickname, playerid));
        return prefs;
    }

    public static SceneObject Manager()
    {
        var o = new SceneObject("GameManager");
        o.AddBehaviour<GameManager>();
        return o;
    }

    /// <summary>
    /// The fields are set while the object is still outside a scene, so they are in place before
    /// its first frame.
    /// </summary>
    public static SceneObject Client(Template? panel = null, string gameUniqueName = "vintarosk")
    {
        var o = new SceneObject("Leaderboard");
        var client = o.AddBehaviour<YalvoLeaderboard>();
        client.leaderboardPanel = panel;
        client.gameUniqueName = gameUniqueName;
        return o;
    }
}
