using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>The player's one save record. Its JSON text is stored as is and sent to the leaderboard service.</summary>
public sealed class YalvoGameData
{
    public int poin;
    public string nickname = "";
    public string playerid = "";
    public string currentscene = "";
    public string currentaction = "";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Standard JSON escaping only: nicknames keep their letters instead of turning into \uXXXX.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>The compact JSON object of the five fields, in field order.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("poin", poin);
            w.WriteString("nickname", nickname ?? "");
            w.WriteString("playerid", playerid ?? "");
            w.WriteString("currentscene", currentscene ?? "");
            w.WriteString("currentaction", currentaction ?? "");
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a stored record. Null when the text is not a JSON object with all five members of the right
    /// kinds; <paramref name="problem"/> then says what was wrong. Members it does not know are ignored.
    /// </summary>
    public static YalvoGameData? FromJson(string text, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, got {Describe(root.ValueKind)}";
                return null;
            }
            var record = new YalvoGameData();
            if (!root.TryGetProperty("poin", out var poin))
            {
                problem = "member \"poin\" is missing";
                return null;
            }
            if (poin.ValueKind != JsonValueKind.Number || !poin.TryGetInt32(out record.poin))
            {
                problem = $"member \"poin\" is not a 32-bit whole number: {Shorten(poin.GetRawText())}";
                return null;
            }
            if (!ReadText(root, "nickname", out record.nickname, out problem)
                || !ReadText(root, "playerid", out record.playerid, out problem)
                || !ReadText(root, "currentscene", out record.currentscene, out problem)
                || !ReadText(root, "currentaction", out record.currentaction, out problem))
                return null;
            if (!IsPlayerId(record.playerid))
            {
                problem = $"member \"playerid\" is not a run of decimal digits: \"{Shorten(record.playerid)}\"";
                return null;
            }
            problem = "";
            return record;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// What can still be read of a stored text that is not a valid record: each of the five members that is
    /// there and of the right kind, the others taken from <paramref name="fresh"/>. The names of the members
    /// taken from the text go into <paramref name="kept"/>; none when the text is not a JSON object.
    /// </summary>
    public static YalvoGameData Salvage(string text, YalvoGameData fresh, List<string> kept)
    {
        var record = new YalvoGameData
        {
            poin = fresh.poin,
            nickname = fresh.nickname,
            playerid = fresh.playerid,
            currentscene = fresh.currentscene,
            currentaction = fresh.currentaction,
        };
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return record;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return record;
            if (root.TryGetProperty("poin", out var poin) && poin.ValueKind == JsonValueKind.Number && poin.TryGetInt32(out var score))
            {
                record.poin = score;
                kept.Add("poin");
            }
            if (ReadText(root, "nickname", out var nickname, out _))
            {
                record.nickname = nickname;
                kept.Add("nickname");
            }
            if (ReadText(root, "playerid", out var playerid, out _) && IsPlayerId(playerid))
            {
                record.playerid = playerid;
                kept.Add("playerid");
            }
            // The story position is one thing: a scene without its action (or the reverse) is not a place to resume.
            if (ReadText(root, "currentscene", out var scene, out _) && ReadText(root, "currentaction", out var action, out _))
            {
                record.currentscene = scene;
                record.currentaction = action;
                kept.Add("currentscene");
                kept.Add("currentaction");
            }
        }
        return record;
    }

    /// <summary>A player id is the decimal digits of a whole number: the leaderboard knows the player by it.</summary>
    public static bool IsPlayerId(string text) => text.Length is > 0 and <= 18 && text.All(char.IsAsciiDigit);

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static bool ReadText(JsonElement root, string name, out string value, out string problem)
    {
        value = "";
        if (!root.TryGetProperty(name, out var element))
        {
            problem = $"member \"{name}\" is missing";
            return false;
        }
        if (element.ValueKind != JsonValueKind.String)
        {
            problem = $"member \"{name}\" is not a text: {Shorten(element.GetRawText())}";
            return false;
        }
        try
        {
            value = element.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            problem = $"member \"{name}\" is not well-formed text: {e.Message}";
            return false;
        }
        problem = "";
        return true;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a flag",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
