using System.Globalization;
using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>
/// The leaderboard service's protocol, for every sender: one address, three form POSTs told apart by
/// their fields (always in the order below, and no others), and how a completed request is read.
/// </summary>
public static class LeaderboardWire
{
    public const string Path = "/anonleader/v2.php";

    public const string RegistrationPrefix = "SubmitInitialData Result : ";
    public const string ScoreUpdatePrefix = "SubmitNs Result : ";
    public const string ListPrefix = "FetchLeaderboard Result : ";

    /// <summary>
    /// Bytes of reply read at most. A hundred rows take a few kilobytes; anything near this is a broken
    /// or hostile server, and reading (and then listing) all of it would stall the game.
    /// </summary>
    public const int MaxReplyBytes = 64 * 1024;

    /// <summary>The longest nickname the service stores, in UTF-16 code units.</summary>
    public const int NicknameMaxLength = 17;

    public static string Endpoint(World world) => world.ServicesUrl + Path;

    /// <summary>
    /// Registers the player or changes its nickname. <paramref name="withInitialScore"/> is set only by the
    /// nickname entry. "gamedata" is the record as it stands, so it still carries the previous nickname.
    /// </summary>
    public static KeyValuePair<string, string>[] RegistrationForm(YalvoGameData record, string newnickname, string gamename, bool withInitialScore)
    {
        var form = new List<KeyValuePair<string, string>>(5) { new("playerid", record.playerid) };
        if (withInitialScore)
            form.Add(new("initialscore", Decimal(record.poin)));
        form.Add(new("newnickname", newnickname));
        form.Add(new("gamename", gamename));
        form.Add(new("gamedata", record.ToJson()));
        return form.ToArray();
    }

    public static KeyValuePair<string, string>[] ScoreUpdateForm(YalvoGameData record, string gamename) =>
    [
        new("playerupdate", record.playerid),
        new("score", Decimal(record.poin)),
        new("gamename", gamename),
        new("gamedata", record.ToJson()),
    ];

    public static KeyValuePair<string, string>[] ListForm(YalvoGameData record, string gamename) =>
    [
        new("playerid", record.playerid),
        new("loadplayers", gamename),
    ];

    /// <summary>
    /// True, after an ordinary line from <paramref name="who"/>, when the game runs without its web services
    /// (--services off): then there is no address to send to, and nothing is sent, as if the request had failed.
    /// </summary>
    public static bool ServicesOff(World world, string who)
    {
        if (!string.IsNullOrEmpty(world.ServicesUrl))
            return false;
        world.Log.Log($"{who}: the game's web services are off; nothing was sent to the leaderboard.");
        return true;
    }

    /// <summary>Starts the POST of <paramref name="form"/> to the service.</summary>
    public static WebRequest Send(World world, IReadOnlyList<KeyValuePair<string, string>> form) =>
        world.Web.PostForm(Endpoint(world), form, MaxReplyBytes);

    /// <summary>
    /// The body of a completed request, logged with <paramref name="prefix"/>; or null when the request
    /// failed (its error text is logged as an ordinary line) or its reply is too large to read (an error line).
    /// </summary>
    public static string? ReadReply(World world, WebRequest request, string prefix)
    {
        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError or WebResult.InProgress)
        {
            world.Log.Log(LogText.Excerpt(request.Error));
            return null;
        }
        if (request.Result == WebResult.DataProcessingError || request.Bytes.Length > MaxReplyBytes)
        {
            world.Log.LogError($"{prefix[..prefix.IndexOf(' ')]}: the reply from {request.Url} is larger than {MaxReplyBytes} bytes, more than any leaderboard; it was not read and the request counts as failed.");
            return null;
        }
        var body = request.Text;
        world.Log.Log(prefix + LogText.Excerpt(body));
        // A registration reply becomes the stored nickname; the service only ever sends well-formed text, so
        // bytes that are not are a broken reply, not a name with replacement characters in it.
        if (prefix == RegistrationPrefix && !System.Text.Unicode.Utf8.IsValid(request.Bytes))
        {
            world.Log.LogError($"SubmitInitialData: the reply from {request.Url} is not well-formed UTF-8 text; the request counts as failed and the nickname stays \"{GameManager.gdt?.nickname}\".");
            return null;
        }
        return body;
    }

    /// <summary>
    /// Whether a registration reply can be a nickname the service stores: at most
    /// <see cref="NicknameMaxLength"/> units (not counting one trailing line break, which is kept), and no
    /// "," or "@" or other control characters, which would break the list. "" is a nickname: none chosen yet.
    /// An error page served with a success status (a captive portal) fails this.
    /// </summary>
    public static bool CouldBeNickname(string reply)
    {
        var core = reply.AsSpan();
        if (core.EndsWith("\r\n"))
            core = core[..^2];
        else if (core.EndsWith("\n"))
            core = core[..^1];
        if (core.Length > NicknameMaxLength)
            return false;
        foreach (var c in core)
        {
            if (c is ',' or '@' || char.IsControl(c) || c is '\u2028' or '\u2029')
                return false;
        }
        return true;
    }

    /// <summary>Stores a registration reply as the nickname, or logs why it was refused and keeps the old one.</summary>
    public static bool AcceptNickname(World world, string reply)
    {
        if (!CouldBeNickname(reply))
        {
            world.Log.LogError($"SubmitInitialData: the service's reply is not a nickname it could have stored ({Describe(reply)}); the nickname stays \"{GameManager.gdt?.nickname}\".");
            return false;
        }
        if (GameManager.instance is not { } manager)
        {
            world.Log.LogError("SubmitInitialData: there is no GameManager to store the nickname in.");
            return false;
        }
        manager.SetNickname(reply);
        return true;
    }

    /// <summary>The live record, or null after logging who needed it.</summary>
    public static YalvoGameData? Record(World world, string who)
    {
        if (GameManager.gdt is { } record)
            return record;
        world.Log.LogError($"{who}: there is no save record (no GameManager has run); nothing was sent.");
        return null;
    }

    private static string Describe(string reply)
    {
        var shown = reply.Length <= 40 ? reply : reply[..40] + "...";
        return $"{reply.Length} characters, starting \"{shown.ReplaceLineEndings(" ")}\"";
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
