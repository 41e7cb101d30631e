/*
 * Builds the admin pages that list the leaderboards, show one board and find players, and carries
 * out the changes their buttons ask for. Map hands the handlers to AdminConsole, which checks the
 * session, and for changes the form token too, before it calls them. The GET handlers read the
 * store and write HTML; the POST handlers change the store and end in a redirect through
 * AdminConsole.Done. Rows ties the two together, as its buttons post the game, the player and the
 * page to come back to. No state is kept here between requests.
 */
using System.Globalization;
using System.Text;
using Ostravel.Services.Api;
using Ostravel.Services.Configuration;
using Ostravel.Services.Http;
using Ostravel.Services.Storage;
using static Ostravel.Services.Admin.AdminHtml;

namespace Ostravel.Services.Admin;

// Leaderboards: the games, one board's rows (hidden players shown, marked), search by nickname or id,
// hide and unhide a player, delete a row, reset a board. Games and players travel as fields, never as
// path segments: an id may hold "/" or "%".
public sealed class AdminBoardPages(IServiceStore store, ServiceSettings settings, TimeProvider time)
{
    private const string ListPath = "/admin/boards";
    private const string BoardPath = "/admin/board";
    private const string SearchPath = "/admin/players";
    /// <summary>
    /// Both the most rows asked of the store and the count at which SearchAsync says there may be
    /// more.
    /// </summary>
    private const int SearchLimit = 100;

    /// <summary>
    /// Hide and unhide share one handler and differ just in the flag bound here. Register a new
    /// route through the console as well: one put straight on routes would skip the session check.
    /// </summary>
    public void Map(AdminConsole console, IEndpointRouteBuilder routes)
    {
        console.MapPage(routes, ListPath, ListAsync);
        console.MapPage(routes, BoardPath, BoardAsync);
        console.MapPage(routes, SearchPath, SearchAsync);
        console.MapAction(routes, "/admin/players/hide", request => SetHiddenAsync(request, true));
        console.MapAction(routes, "/admin/players/unhide", request => SetHiddenAsync(request, false));
        console.MapAction(routes, "/admin/players/delete", DeleteAsync);
        console.MapAction(routes, "/admin/boards/reset", ResetAsync);
    }

    private async Task ListAsync(AdminRequest request)
    {
        var boards = await store.BoardsAsync();
        var body = new StringBuilder(SearchForm(""));
        if (boards.Count == 0)
        {
            body.Append("<p class=\"muted\">No leaderboard has a row yet.</p>");
        }
        else
        {
            body.Append("<table id=\"boards\"><tr><th>Game</th><th class=\"num\">Players</th><th class=\"num\">Hidden</th><th class=\"num\">Best score</th></tr>");
            foreach (var board in boards)
            {
                // The name is escaped for two readers: BoardLink escapes it for the query string,
                // then E escapes the whole address for the HTML attribute. A game called a&b
                // travels as game=a%26b, so its & doesn't start a new parameter.
                body.Append("<tr><td><a href=\"").Append(E(BoardLink(board.Game, "all"))).Append("\">").Append(E(board.Game)).Append("</a></td>")
                    .Append("<td class=\"num\">").Append(board.Players.ToString("N0", CultureInfo.InvariantCulture)).Append("</td>")
                    .Append("<td class=\"num\">").Append(board.Hidden.ToString("N0", CultureInfo.InvariantCulture)).Append("</td>")
                    .Append("<td class=\"num\">").Append(board.BestScore.ToString("N0", CultureInfo.InvariantCulture)).Append("</td></tr>");
            }
            body.Append("</table>");
        }
        await AdminConsole.HtmlAsync(request.Context, Page("Leaderboards", ListPath, body.ToString(), request.FormToken, AdminConsole.Note(request)));
    }

    private async Task BoardAsync(AdminRequest request)
    {
        var game = request.Query("game");
        // An absent or empty period means the all-time board.
        var period = request.Query("period") is { Length: > 0 } given ? given : "all";
        // Both values come from the address, so they are checked before the store is asked. A
        // problem with the name or a null from BoardPeriod.Since gives the same 400; past this
        // point since holds the start of the period.
        if (FieldRules.NameProblem("game", game, settings.Leaderboard.MaxIdLength) is { } problem
            || BoardPeriod.Since(period, time.GetUtcNow()) is not { } since)
        {
            await AdminConsole.RefuseAsync(request.Context, StatusCodes.Status400BadRequest, "ask for a game's board from the list of leaderboards");
            return;
        }
        RequestOutcome.Of(request.Context).Game = FormBody.Shorten(game);
        // As many listed rows as the game gets, and the hidden ones among them besides.
        var rows = await store.BoardAsync(new BoardQuery(game, since, settings.Leaderboard.MaxRows * 2, WithHidden: true));
        // Built afresh and not copied from the request's address, so a note left by the last
        // action isn't carried into the next redirect.
        var here = BoardLink(game, period);
        var body = new StringBuilder();
        body.Append("<p>");
        foreach (var name in BoardPeriod.Names)
        {
            var label = name switch { "week" => "This week", "month" => "This month", _ => "All time" };
            body.Append(name == period ? $"<span class=\"tag\">{label}</span> " : $"<a href=\"{E(BoardLink(game, name))}\">{label}</a> ");
        }
        body.Append("<span class=\"muted\">· a week's or a month's board holds the players whose best score was reached in it</span></p>");
        body.Append(Rows(rows, request.FormToken, here, showGame: false, emptyText: "No rows in this period."));
        // The game travels in a hidden field and has to be typed again in confirm; ResetAsync
        // compares the two on the server. data-confirm adds the browser's question, which doesn't
        // appear when scripts are off.
        body.Append("<h2>Reset this board</h2><div class=\"card\"><form method=\"post\" action=\"/admin/boards/reset\" class=\"row\" data-confirm=\"Delete every row of this board?\">")
            .Append(Token(request.FormToken))
            .Append("<input type=\"hidden\" name=\"game\" value=\"").Append(E(game)).Append("\">")
            .Append("<label>Type the game's name to confirm<input type=\"text\" name=\"confirm\" id=\"reset-confirm\" autocomplete=\"off\" required></label>")
            .Append("<button type=\"submit\" class=\"danger\" id=\"reset-board\">Delete every row</button></form></div>");
        await AdminConsole.HtmlAsync(request.Context, Page("Board " + game, ListPath, body.ToString(), request.FormToken, AdminConsole.Note(request)));
    }

    private async Task SearchAsync(AdminRequest request)
    {
        var text = request.Query("q").Trim();
        var body = new StringBuilder(SearchForm(text));
        if (text.Length > 0)
        {
            // The box's maxlength binds the form only, so text from a hand-typed address is cut
            // here too: 80 characters search as their first 64. Blank text is trimmed to nothing
            // and shows the form without a search.
            var rows = await store.SearchPlayersAsync(text[..Math.Min(text.Length, 64)], SearchLimit);
            // Escaping lets the search survive the way back: a typed // becomes %2F%2F, which
            // passes the test for // in AdminConsole.Done.
            body.Append(Rows(rows, request.FormToken, $"{SearchPath}?q={Uri.EscapeDataString(text)}", showGame: true, emptyText: "No player's id is that, and no nickname holds it."));
            // A full list is taken as a sign of more, so exactly 100 matches bring the hint as
            // well.
            if (rows.Count == SearchLimit) body.Append("<p class=\"muted\">The first ").Append(SearchLimit).Append(" found; say more to narrow it.</p>");
        }
        await AdminConsole.HtmlAsync(request.Context, Page("Find a player", ListPath, body.ToString(), request.FormToken, AdminConsole.Note(request)));
    }

    private static string SearchForm(string text) =>
        $"<div class=\"card\"><form method=\"get\" action=\"{SearchPath}\" class=\"row\"><label>Nickname or player id"
        + $"<input type=\"search\" name=\"q\" id=\"search\" value=\"{E(text)}\" maxlength=\"64\"></label><button type=\"submit\">Find</button></form></div>";

    /// <summary>
    /// Shared by the single board and the search, which needs the extra game column. back goes into
    /// each button's fields, so an action returns to the page it was pressed on.
    /// </summary>
    private static string Rows(IReadOnlyList<BoardRow> rows, string formToken, string back, bool showGame, string emptyText)
    {
        if (rows.Count == 0) return $"<p class=\"muted\">{E(emptyText)}</p>";
        var html = new StringBuilder("<table id=\"rows\"><tr><th class=\"num\">Rank</th>");
        if (showGame) html.Append("<th>Game</th>");
        html.Append("<th>Nickname</th><th>Player id</th><th>Flag</th><th class=\"num\">Score</th><th>Best reached</th><th></th></tr>");
        foreach (var row in rows)
        {
            (string, string)[] who = [("game", row.Game), ("player", row.PlayerId), ("back", back)];
            // ?? binds tighter than ?:, so a hidden row reads "hidden" whatever its rank, and a
            // listed row without a rank gets an empty cell.
            html.Append(row.Hidden ? "<tr class=\"hidden\">" : "<tr>")
                .Append("<td class=\"num\">").Append(row.Hidden ? "hidden" : row.Rank?.ToString(CultureInfo.InvariantCulture) ?? "").Append("</td>");
            if (showGame) html.Append("<td><a href=\"").Append(E(BoardLink(row.Game, "all"))).Append("\">").Append(E(row.Game)).Append("</a></td>");
            html.Append("<td>").Append(E(row.Nickname)).Append("</td><td>").Append(E(row.PlayerId)).Append("</td><td>").Append(E(row.Flag)).Append("</td>")
                .Append("<td class=\"num\">").Append(row.Score.ToString("N0", CultureInfo.InvariantCulture)).Append("</td>")
                .Append("<td>").Append(Time(row.BestAt)).Append("</td><td>")
                .Append(row.Hidden
                    ? Button("/admin/players/unhide", "Unhide", formToken, fields: who)
                    : Button("/admin/players/hide", "Hide", formToken, fields: who))
                .Append(' ')
                .Append(Button("/admin/players/delete", "Delete row", formToken, $"Delete the row of {row.Nickname} ({row.PlayerId})?", "danger", who))
                .Append("</td></tr>");
        }
        return html.Append("</table>").ToString();
    }

    /// <summary>
    /// The game is free text and is escaped, but period goes in as it is, so pass a fixed name or
    /// one that BoardPeriod.Since has accepted. Game a/b with week gives
    /// /admin/board?game=a%2Fb&amp;period=week.
    /// </summary>
    private static string BoardLink(string game, string period) => $"{BoardPath}?game={Uri.EscapeDataString(game)}&period={period}";

    private async Task SetHiddenAsync(AdminRequest request, bool hidden)
    {
        var (game, player) = (request.Field("game"), request.Field("player"));
        RequestOutcome.Of(request.Context).Game = FormBody.Shorten(game);
        var changed = await store.SetPlayerHiddenAsync(game, player, hidden);
        // The inner choice counts only if something changed; otherwise the note is "nothing". The
        // board's link is the fallback for a form without a usable back field.
        AdminConsole.Done(request, hidden ? "hid a player" : "unhid a player", BoardLink(game, "all"), changed ? hidden ? "hidden" : "unhidden" : "nothing");
    }

    /// <summary>
    /// A row that is already gone, say after a second press in another tab, gives the note
    /// "nothing" and not an error.
    /// </summary>
    private async Task DeleteAsync(AdminRequest request)
    {
        var (game, player) = (request.Field("game"), request.Field("player"));
        RequestOutcome.Of(request.Context).Game = FormBody.Shorten(game);
        var deleted = await store.DeletePlayerAsync(game, player);
        AdminConsole.Done(request, "deleted a row", BoardLink(game, "all"), deleted ? "deleted" : "nothing");
    }

    private async Task ResetAsync(AdminRequest request)
    {
        var game = request.Field("game");
        // The length test is needed because an empty game and an empty confirm are equal and would
        // pass. The comparison is exact, case and spaces included: chess doesn't confirm Chess.
        if (game.Length == 0 || request.Field("confirm") != game)
        {
            await AdminConsole.RefuseAsync(request.Context, StatusCodes.Status400BadRequest, "the board was not reset: type the game's name exactly to confirm");
            return;
        }
        RequestOutcome.Of(request.Context).Game = FormBody.Shorten(game);
        var count = await store.ResetBoardAsync(game);
        // The reset form sends no back field, so the operator lands on the list of boards. The row
        // count goes into the request's outcome, not into the note.
        AdminConsole.Done(request, $"reset the board ({count} rows)", ListPath, "reset");
    }
}
