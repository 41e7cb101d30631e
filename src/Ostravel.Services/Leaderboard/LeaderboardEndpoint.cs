using System.Globalization;
using System.Text;
using System.Text.Json;
using Ostravel.Services.Configuration;
using Ostravel.Services.Http;
using Ostravel.Services.Storage;

namespace Ostravel.Services.Leaderboard;

// One address, three requests told apart by their fields:
//   registration  playerid, [initialscore], newnickname, gamename, gamedata -> the stored nickname
//   score update  playerupdate, score, gamename, gamedata                 -> a short text
//   list          playerid, loadplayers                                   -> rows "flag,nickname,score,playerid" joined by "@"
public sealed class LeaderboardEndpoint(IServiceStore store, ServiceSettings settings)
{
    public const string Path = "/anonleader/v2.php";

    private readonly LeaderboardSettings _rules = settings.Leaderboard;

    // The body has almost always arrived with the request: then the request goes on without a
    // suspended step of its own here.
    public Task<IResult> HandleAsync(HttpContext context)
    {
        RequestOutcome.Of(context).Kind = "leaderboard";
        var read = FormBody.ReadAsync(context, settings.MaxRequestBodyBytes);
        return read.IsCompletedSuccessfully ? Dispatch(context, read.Result) : DispatchWhenReadAsync(context, read);
    }

    private async Task<IResult> DispatchWhenReadAsync(HttpContext context, ValueTask<(FormBody? Form, IResult? Error)> read) =>
        await Dispatch(context, await read);

    private Task<IResult> Dispatch(HttpContext context, (FormBody? Form, IResult? Error) read)
    {
        if (read.Form is not { } form) return Task.FromResult(read.Error!);
        if (form.Has("playerupdate")) return UpdateScoreAsync(context, form);
        if (form.Has("loadplayers")) return ListAsync(context, form);
        if (form.Has("newnickname")) return RegisterAsync(context, form);
        return Task.FromResult(Reply.Error(context, StatusCodes.Status400BadRequest,
            "not a leaderboard request: expected \"newnickname\", \"playerupdate\" or \"loadplayers\""));
    }

    private async Task<IResult> RegisterAsync(HttpContext context, FormBody form)
    {
        var log = RequestOutcome.Of(context);
        log.Kind = "register";
        if (FieldRules.CheckOnly(context, form, "playerid", "initialscore", "newnickname", "gamename", "gamedata") is { } unexpected)
            return unexpected;
        var game = form.Get("gamename");
        if (FieldRules.CheckName(context, "gamename", game, _rules.MaxIdLength) is { } badGame) return badGame;
        log.Game = game!;
        var player = form.Get("playerid");
        if (FieldRules.CheckName(context, "playerid", player, _rules.MaxIdLength) is { } badPlayer) return badPlayer;

        int? score = null;
        if (form.Has("initialscore"))
        {
            if (FieldRules.CheckScore(context, "initialscore", form.Get("initialscore"), _rules.MinScore, _rules.MaxScore, out var given) is { } badScore)
                return badScore;
            score = given;
        }

        var typed = form.Get("newnickname")!;
        var nickname = NicknamePolicy.Clean(typed);
        if (NicknamePolicy.Problem(nickname, _rules) is { } problem)
            return Reply.Error(context, StatusCodes.Status400BadRequest, problem);

        var gameData = form.Get("gamedata");
        if (FieldRules.CheckGameData(context, gameData, _rules.MaxGameDataBytes, out var document) is { } badData) return badData;
        document!.Dispose();

        var stored = await store.RegisterAsync(new PlayerRegistration(game!, player!, nickname, score, gameData!, _rules.FlagId));
        return Reply.Text(context, stored, nickname.Length == typed.Length ? "ok" : "ok, nickname cleaned");
    }

    private async Task<IResult> UpdateScoreAsync(HttpContext context, FormBody form)
    {
        var log = RequestOutcome.Of(context);
        log.Kind = "score";
        if (FieldRules.CheckOnly(context, form, "playerupdate", "score", "gamename", "gamedata") is { } unexpected)
            return unexpected;
        var game = form.Get("gamename");
        if (FieldRules.CheckName(context, "gamename", game, _rules.MaxIdLength) is { } badGame) return badGame;
        log.Game = game!;
        var player = form.Get("playerupdate");
        if (FieldRules.CheckName(context, "playerupdate", player, _rules.MaxIdLength) is { } badPlayer) return badPlayer;
        if (FieldRules.CheckScore(context, "score", form.Get("score"), _rules.MinScore, _rules.MaxScore, out var score) is { } badScore)
            return badScore;
        var gameData = form.Get("gamedata");
        if (FieldRules.CheckGameData(context, gameData, _rules.MaxGameDataBytes, out var document) is { } badData) return badData;

        string nicknameIfNew;
        using (document)
            nicknameIfNew = NicknameOf(document!);

        var best = await store.UpdateScoreAsync(new ScoreUpdate(game!, player!, score, gameData!, nicknameIfNew, _rules.FlagId));
        return Reply.Text(context, "ok " + best.ToString(CultureInfo.InvariantCulture), best > score ? "ok, lower than best" : "ok");
    }

    // A player the store has never seen (registered against another store, or a store that was reset)
    // takes the nickname its save record carries, under the same rules as a registration.
    private string NicknameOf(JsonDocument saveRecord)
    {
        if (saveRecord.RootElement.ValueKind == JsonValueKind.Object
            && saveRecord.RootElement.TryGetProperty("nickname", out var value)
            && value.ValueKind == JsonValueKind.String)
        {
            string text;
            try
            {
                text = value.GetString()!;
            }
            catch (InvalidOperationException)
            {
                return ""; // valid JSON, but an escaped lone surrogate is no text
            }
            var nickname = NicknamePolicy.Clean(text);
            if (NicknamePolicy.Problem(nickname, _rules) is null) return nickname;
        }
        return "";
    }

    private async Task<IResult> ListAsync(HttpContext context, FormBody form)
    {
        var log = RequestOutcome.Of(context);
        log.Kind = "list";
        if (FieldRules.CheckOnly(context, form, "playerid", "loadplayers") is { } unexpected) return unexpected;
        var game = form.Get("loadplayers");
        if (FieldRules.CheckName(context, "loadplayers", game, _rules.MaxIdLength) is { } badGame) return badGame;
        log.Game = game!;
        if (FieldRules.CheckName(context, "playerid", form.Get("playerid"), _rules.MaxIdLength) is { } badPlayer) return badPlayer;

        var rows = await store.TopAsync(game!, _rules.MaxRows);
        if (rows is TopList { Reply: ListReply kept })
            return kept.Answer(context);
        var reply = new ListReply(Encoding.UTF8.GetBytes(FormatRows(rows)), $"ok, {rows.Count} rows");
        if (rows is TopList list) list.Reply = reply;
        return reply.Answer(context);
    }

    // A list's answer as it goes on the wire, made once for as long as the store keeps the list.
    private sealed class ListReply(byte[] body, string outcome)
    {
        private readonly PlainTextResult _result = new(StatusCodes.Status200OK, body);

        public IResult Answer(HttpContext context)
        {
            RequestOutcome.Of(context).Outcome = outcome;
            return _result;
        }
    }

    // Every field is stripped again on the way out: a row written by something other than this
    // service (an older version, a hand edit) must not break the grammar either.
    public static string FormatRows(IReadOnlyList<LeaderboardRow> rows)
    {
        var text = new StringBuilder(rows.Count * 40);
        foreach (var row in rows)
        {
            if (text.Length > 0) text.Append('@');
            text.Append(WireText.Strip(row.Flag)).Append(',')
                .Append(WireText.Strip(row.Nickname)).Append(',')
                .Append(row.Score.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(WireText.Strip(row.PlayerId));
        }
        return text.ToString();
    }
}
