/*
 * Answers the two board routes with JSON. Both handlers first run Check, which validates the game
 * and turns the period into a start time, then parse their own number, query the store and hand
 * the rows to WriteAsync. A refusal goes through ErrorAsync, with a 400 for bad input or a 404 for
 * a player the store does not find, and the handler returns at once. Along the way they fill in
 * the request's RequestOutcome.
 */
using System.Globalization;
using System.Text.Json;
using Ostravel.Services.Configuration;
using Ostravel.Services.Http;
using Ostravel.Services.Storage;

namespace Ostravel.Services.Api;

// Read-only JSON views of the boards, beside the game's own list reply:
//   GET /api/boards/{game}/top?period=all|week|month&limit=N
//   GET /api/boards/{game}/around/{player}?period=...&span=N
// A week's or a month's board holds the players whose best score was reached in that period.
// Hidden players are in no reply.
public sealed class BoardApi(IServiceStore store, ServiceSettings settings, TimeProvider time)
{
    public const int MaxSpan = 50;

    public void Map(IEndpointRouteBuilder routes)
    {
        // The cast picks the MapGet overload that binds game and player from the route by
        // parameter name, so renaming a parameter means renaming it in the pattern.
        routes.MapGet("/api/boards/{game}/top", (Delegate)TopAsync);
        routes.MapGet("/api/boards/{game}/around/{player}", (Delegate)AroundAsync);
    }

    private async Task TopAsync(HttpContext context, string game)
    {
        if (Check(context, game, out var period, out var since) is { } problem)
        {
            await ErrorAsync(context, StatusCodes.Status400BadRequest, problem);
            return;
        }
        var limit = settings.Leaderboard.MaxRows;
        // Without a limit the full MaxRows applies. A given limit is refused rather than clamped:
        // with MaxRows at 100, the values 0, 101, -1 and an empty one get a 400.
        if (context.Request.Query["limit"] is { Count: > 0 } limitText
            && (!int.TryParse(limitText[0], NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1 || limit > settings.Leaderboard.MaxRows))
        {
            await ErrorAsync(context, StatusCodes.Status400BadRequest, $"limit must be a whole number from 1 to {settings.Leaderboard.MaxRows}");
            return;
        }
        var rows = await store.BoardAsync(new BoardQuery(game, since, limit));
        RequestOutcome.Of(context).Outcome = $"ok, {rows.Count} rows";
        await WriteAsync(context, game, period, since, rows);
    }

    private async Task AroundAsync(HttpContext context, string game, string player)
    {
        // The player is checked only when game and period have passed, so the reply names the
        // first problem found.
        var problem = Check(context, game, out var period, out var since) ?? FieldRules.NameProblem("player", player, settings.Leaderboard.MaxIdLength);
        if (problem is not null)
        {
            await ErrorAsync(context, StatusCodes.Status400BadRequest, problem);
            return;
        }
        var span = 5;
        // There is no test for values below 0 because NumberStyles.None already refuses a minus
        // sign; 0 itself is allowed.
        if (context.Request.Query["span"] is { Count: > 0 } spanText
            && (!int.TryParse(spanText[0], NumberStyles.None, CultureInfo.InvariantCulture, out span) || span > MaxSpan))
        {
            await ErrorAsync(context, StatusCodes.Status400BadRequest, $"span must be a whole number from 0 to {MaxSpan}");
            return;
        }
        var rows = await store.AroundAsync(game, player, since, span);
        // Null stands for a player who is not listed, so this has to come before rows is used.
        if (rows is null)
        {
            await ErrorAsync(context, StatusCodes.Status404NotFound, $"no listed player \"{player}\" on this board in this period");
            return;
        }
        RequestOutcome.Of(context).Outcome = $"ok, {rows.Count} rows";
        await WriteAsync(context, game, period, since, rows);
    }

    /// <summary>
    /// Returns null when the request may go on, else the message for the 400. Callers may use since
    /// only after null, as it stays 0 on a refusal.
    /// </summary>
    private string? Check(HttpContext context, string game, out string period, out long since)
    {
        var outcome = RequestOutcome.Of(context);
        // Set before the checks so that a refused request is recorded as "api" too; Game waits
        // until the name has passed its rule.
        outcome.Kind = "api";
        // A missing period means "all", while an empty one is passed on and refused as unknown.
        period = context.Request.Query["period"] is { Count: > 0 } given ? given[0] ?? "" : "all";
        since = 0;
        if (FieldRules.NameProblem("game", game, settings.Leaderboard.MaxIdLength) is { } problem) return problem;
        outcome.Game = game;
        if (BoardPeriod.Since(period, time.GetUtcNow()) is not { } start) return $"period must be one of {string.Join(", ", BoardPeriod.Names)}";
        since = start;
        return null;
    }

    private static async Task WriteAsync(HttpContext context, string game, string period, long since, IReadOnlyList<BoardRow> rows)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        // The content type has to be set before the body starts. Disposing the writer flushes what
        // it still holds.
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartObject();
        json.WriteString("game", game);
        json.WriteString("period", period);
        // long.MinValue marks all time and lies outside the range FromUnixTimeMilliseconds
        // accepts, so it becomes null in the reply.
        if (since == long.MinValue) json.WriteNull("since");
        else json.WriteString("since", DateTimeOffset.FromUnixTimeMilliseconds(since));
        json.WriteStartArray("rows");
        foreach (var row in rows)
        {
            json.WriteStartObject();
            // A row without a rank is written as 0, which keeps the field a number.
            json.WriteNumber("rank", row.Rank ?? 0);
            json.WriteString("playerId", row.PlayerId);
            json.WriteString("nickname", row.Nickname);
            json.WriteString("flag", row.Flag);
            json.WriteNumber("score", row.Score);
            json.WriteString("bestAt", DateTimeOffset.FromUnixTimeMilliseconds(row.BestAt));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static async Task ErrorAsync(HttpContext context, int status, string message)
    {
        // The client and the request's outcome get the same text. The status must be set before
        // the writer sends anything.
        RequestOutcome.Of(context).Outcome = message;
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartObject();
        json.WriteString("error", message);
        json.WriteEndObject();
    }
}
