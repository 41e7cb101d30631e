/*
 * Builds the admin console's pages as HTML strings. Page wraps a finished body in the shared head,
 * header and navigation, while Token and Button make the forms that such a body contains. E is the
 * encoder the other methods use for text they are handed. The body itself goes into the page as it
 * stands, so whoever composes it must have passed its values through E already.
 */
using System.Net;
using System.Text;

namespace Ostravel.Services.Admin;

// The console's pages are written here as HTML text; every value from the store or the request goes
// through E, so that a nickname or a link can never become markup.
public static class AdminHtml
{
    private static readonly (string Path, string Title)[] Sections =
    [
        ("/admin", "Overview"),
        ("/admin/ads", "House ads"),
        ("/admin/boards", "Leaderboards"),
        ("/admin/settings", "Settings"),
    ];

    /// <summary>
    /// Null becomes an empty string. Quotes are encoded as well as angle brackets and ampersands,
    /// so the result fits inside a double-quoted attribute too.
    /// </summary>
    public static string E(string? text) => WebUtility.HtmlEncode(text ?? "");

    public static string Page(string title, string section, string body, string? formToken, string? note = null)
    {
        var html = new StringBuilder(4096);
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(E(title)).Append(" · Ostravel console</title>")
            .Append("<link rel=\"stylesheet\" href=\"/admin/assets/console.css\">")
            .Append("<script src=\"/admin/assets/console.js\" defer></script></head><body>");
        html.Append("<header><span class=\"brand\">Ostravel console</span>");
        // Without a form token there is no menu and no sign-out button, since the sign-out form
        // could not carry its token.
        if (formToken is not null)
        {
            html.Append("<nav>");
            // The link is highlighted only when section equals its path exactly, so a page below a
            // section has to pass that section's path.
            foreach (var (path, name) in Sections)
                html.Append("<a href=\"").Append(path).Append('"').Append(path == section ? " class=\"here\"" : "").Append('>').Append(name).Append("</a>");
            html.Append("</nav>");
            html.Append("<form method=\"post\" action=\"/admin/sign-out\" class=\"sign-out\">").Append(Token(formToken))
                .Append("<button type=\"submit\">Sign out</button></form>");
        }
        html.Append("</header><main><h1>").Append(E(title)).Append("</h1>");
        if (note is not null) html.Append("<p class=\"note\" role=\"status\">").Append(E(note)).Append("</p>");
        html.Append(body).Append("</main></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// The field name comes from the constant in AdminSessions, so the forms and the code that
    /// reads them back cannot drift apart.
    /// </summary>
    public static string Token(string formToken) =>
        $"<input type=\"hidden\" name=\"{AdminSessions.FormField}\" value=\"{E(formToken)}\">";

    // A one-button form that posts its fields to action.
    public static string Button(string action, string label, string formToken, string? confirm = null, string css = "",
        params (string Name, string Value)[] fields)
    {
        var html = new StringBuilder();
        html.Append("<form method=\"post\" action=\"").Append(E(action)).Append("\" class=\"inline\"");
        // The question is only written out as an attribute; nothing here asks it, and without a
        // script the form posts straight away.
        if (confirm is not null) html.Append(" data-confirm=\"").Append(E(confirm)).Append('"');
        html.Append('>').Append(Token(formToken));
        foreach (var (name, value) in fields)
            html.Append("<input type=\"hidden\" name=\"").Append(E(name)).Append("\" value=\"").Append(E(value)).Append("\">");
        html.Append("<button type=\"submit\"").Append(css.Length > 0 ? $" class=\"{css}\"" : "").Append('>').Append(E(label)).Append("</button></form>");
        return html.ToString();
    }

    /// <summary>
    /// Zero and negative times count as "no time" and show a dash. Seconds are cut off, not
    /// rounded: 90000 gives 1970-01-01 00:01 UTC.
    /// </summary>
    public static string Time(long unixMillis) =>
        unixMillis <= 0 ? "—" : DateTimeOffset.FromUnixTimeMilliseconds(unixMillis).ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
}
