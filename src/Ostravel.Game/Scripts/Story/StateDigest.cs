using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>
/// A short fingerprint of where a run stands: the save record, the scene, the live story steps, the coin
/// balance and the player's position in whole centimetres. Two runs that end in the same place give the same
/// digest; a recording and its replay are compared by it.
/// </summary>
public static class StateDigest
{
    public const string PlayerTag = "OnlinePlayers";

    public static string Of(World world) => Hex(Describe(world));

    /// <summary>The text the digest is taken over, one part a line, for telling where two runs differ.</summary>
    public static string Describe(World world)
    {
        var s = new StringBuilder();
        s.Append("record ").Append(GameManager.gdt?.ToJson() ?? "none").Append('\n');
        s.Append("scene ").Append(world.Scenes.ActiveSceneName).Append('\n');
        var steps = world.Index.WithTag(StoryActions.ActionTag).Select(o => o.Name).Order(StringComparer.Ordinal);
        s.Append("steps ").Append(string.Join(",", steps)).Append('\n');
        s.Append("coins ").Append(YalvoCoins.cc is { } wallet ? wallet.currentcoin.ToString(CultureInfo.InvariantCulture) : "none").Append('\n');
        var player = world.Index.WithTag(PlayerTag).FirstOrDefault();
        if (player is null)
            s.Append("player none\n");
        else
        {
            var p = player.Transform.Position;
            s.Append("player ").Append(Centimetres(p.X)).Append(',').Append(Centimetres(p.Y)).Append(',').Append(Centimetres(p.Z)).Append('\n');
        }
        return s.ToString();
    }

    private static string Centimetres(float metres) => ((long)MathF.Round(metres * 100f)).ToString(CultureInfo.InvariantCulture);

    private static string Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
}
