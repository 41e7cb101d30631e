using System.Text.Json;

namespace Ostravel.Services.Tests.Support;

// The save record as the game stores and sends it: five members in this order, compact.
public static class SaveRecord
{
    public static string Json(int poin, string nickname, string playerId, string scene = "Scene", string action = "a1") =>
        $"{{\"poin\":{poin},\"nickname\":{JsonSerializer.Serialize(nickname)},\"playerid\":{JsonSerializer.Serialize(playerId)},\"currentscene\":{JsonSerializer.Serialize(scene)},\"currentaction\":{JsonSerializer.Serialize(action)}}}";
}
