/*
 * Serves the operators' pages and guards them. Map registers the routes, and AdminAdsPages and
 * AdminBoardPages add theirs through MapPage and MapAction on this same object, so the session and
 * form-token checks live in one pair of wrappers. The pages here end in HtmlAsync, which sets the
 * common headers; actions end in a redirect, or in RefuseAsync when a request is turned down.
 * Sign-in stands outside the wrappers and has its own order of checks: limiter, form, token, key.
 * Results are noted in RequestOutcome along the way.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Ostravel.Services.Configuration;
using Ostravel.Services.Http;
using Ostravel.Services.Monitoring;
using Ostravel.Services.Storage;
using static Ostravel.Services.Admin.AdminHtml;

namespace Ostravel.Services.Admin;

// The operators' console under /admin. Every route but the sign-in page and the two assets goes through
// MapPage (GET) or MapAction (POST): without a live session a page sends the browser to the sign-in page
// and an action is refused, as is an action without the session's form token. Without Admin:KeyHash the
// console is off and /admin answers 404.
public sealed class AdminConsole(IServiceStore store, ServiceSettings settings, AdminSessions sessions, SignInLimiter limiter,
    AdminAdsPages ads, AdminBoardPages boards, ServiceMetrics metrics, TimeProvider time)
{
    /// <summary>
    /// Used for the store query and for the chart alike, so that the bars and the data cover the
    /// same 48 hours.
    /// </summary>
    public const int ChartHours = 48;

    /// <summary>
    /// Starts from nothing allowed and opens what the pages use: their own pictures, styles, script
    /// and forms, and blob: for the preview of a chosen picture. Browsers therefore block inline
    /// scripts and styles; those belong in AdminAssets.
    /// </summary>
    private const string ContentPolicy =
        "default-src 'none'; img-src 'self' blob:; style-src 'self'; script-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    // The paths MapPage and MapAction registered, for the test that tries each without a session.
    public List<(string Method, string Path)> GuardedRoutes { get; } = [];

    /// <summary>
    /// Meant to run once, while routes are being set up. With the console off it returns before a
    /// guarded route is registered, so GuardedRoutes stays empty.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        if (!sessions.ConsoleOn)
        {
            // Map answers every HTTP method, so a POST gets the same 404 as a GET.
            routes.Map("/admin", Off);
            routes.Map("/admin/{**rest}", Off);
            return;
        }
        // The two assets need no session, because the sign-in page uses them before there is one.
        routes.MapGet("/admin/assets/console.css", (HttpContext context) => Asset(context, AdminAssets.Css, "text/css; charset=utf-8"));
        routes.MapGet("/admin/assets/console.js", (HttpContext context) => Asset(context, AdminAssets.Script, "text/javascript; charset=utf-8"));
        routes.MapGet("/admin/sign-in", SignInPageAsync);
        routes.MapPost("/admin/sign-in", SignInAsync);
        // Signing out is an action and not a link: it takes a POST with the form token, so a link
        // on another site can't sign the operator out.
        MapAction(routes, "/admin/sign-out", SignOutAsync);
        MapPage(routes, "/admin", OverviewAsync);
        MapPage(routes, "/admin/settings", SettingsPage);
        ads.Map(this, routes);
        boards.Map(this, routes);
    }

    /// <summary>
    /// Wraps a GET page. The handler receives the form token computed from the session token, to
    /// put into its forms, and null in place of a posted form.
    /// </summary>
    public void MapPage(IEndpointRouteBuilder routes, string path, Func<AdminRequest, Task> page)
    {
        GuardedRoutes.Add(("GET", path));
        routes.MapGet(path, async (HttpContext context) =>
        {
            RequestOutcome.Of(context).Kind = "admin";
            if (await sessions.LiveTokenAsync(context) is not { } token)
            {
                // Set by hand, since a redirect doesn't pass through HtmlAsync. The address asked
                // for isn't kept: after signing in the operator lands on /admin.
                RequestOutcome.Of(context).Outcome = "no session";
                context.Response.Redirect("/admin/sign-in", permanent: false);
                return;
            }
            await page(new AdminRequest(context, AdminSessions.FormToken(token), null));
        });
    }

    /// <summary>
    /// Wraps a POST action in three checks: a live session, a readable form within maxBodyBytes,
    /// then the form token. The session comes first so that the form of someone not signed in isn't
    /// parsed. The default is 64 * 1024 = 65,536 bytes; an action that takes larger forms has to
    /// pass its own limit.
    /// </summary>
    public void MapAction(IEndpointRouteBuilder routes, string path, Func<AdminRequest, Task> action, long maxBodyBytes = 64 * 1024)
    {
        GuardedRoutes.Add(("POST", path));
        routes.MapPost(path, async (HttpContext context) =>
        {
            RequestOutcome.Of(context).Kind = "admin";
            if (await sessions.LiveTokenAsync(context) is not { } token)
            {
                await RefuseAsync(context, StatusCodes.Status403Forbidden, "no session: sign in first");
                return;
            }
            if (await ReadFormAsync(context, maxBodyBytes) is not { } form)
                return;
            // A browser may attach the session cookie to a form posted from another site, so the
            // cookie alone doesn't show where the form came from; the token ties it to a page of
            // this session. A missing field is compared as an empty string.
            if (!AdminSessions.FormTokenMatches(token, form[AdminSessions.FormField].ToString()))
            {
                await RefuseAsync(context, StatusCodes.Status403Forbidden, "the form's anti-forgery token is missing or wrong: reload the page and try again");
                return;
            }
            await action(new AdminRequest(context, AdminSessions.FormToken(token), form));
        });
    }

    // Null when the answer has been written already (too large, not a form).
    private static async Task<IFormCollection?> ReadFormAsync(HttpContext context, long maxBodyBytes)
    {
        // The limit has to be set before the body is read: once reading has begun the feature is
        // read-only and setting it would throw. Where the server has no such feature, the form
        // options below are what limits the form.
        if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = maxBodyBytes;
        // Tested first because ReadFormAsync throws InvalidOperationException for another content
        // type, which the catch below doesn't take.
        if (!context.Request.HasFormContentType)
        {
            await RefuseAsync(context, StatusCodes.Status415UnsupportedMediaType, "expected a form");
            return null;
        }
        try
        {
            // maxBodyBytes bounds the size, and the other two bound the shape: at most 32 values
            // of up to 8 * 1024 = 8,192 each. If the client goes away, RequestAborted cancels the
            // read and that exception passes through to the caller.
            return await context.Request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions
            {
                MultipartBodyLengthLimit = maxBodyBytes,
                ValueLengthLimit = 8 * 1024,
                ValueCountLimit = 32,
            }, context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            // Either exception can come from a form over a limit or from a broken one, so the
            // message names both.
            await RefuseAsync(context, StatusCodes.Status413PayloadTooLarge, $"the form is larger than {maxBodyBytes} bytes or malformed");
            return null;
        }
    }

    /// <summary>
    /// Status and headers are set before WriteAsync, because they can't change once the response
    /// has begun. no-store tells caches not to keep pages that carry a form token and player data.
    /// </summary>
    public static Task HtmlAsync(HttpContext context, string html, int status = StatusCodes.Status200OK)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = "text/html; charset=utf-8";
        response.Headers.ContentSecurityPolicy = ContentPolicy;
        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.XFrameOptions = "DENY";
        // A dash means that no outcome has been set yet. RefuseAsync and SignInAsync set theirs
        // before calling, and those must not turn into "ok".
        if (RequestOutcome.Of(context).Outcome == "-") RequestOutcome.Of(context).Outcome = "ok";
        return response.WriteAsync(html, Encoding.UTF8);
    }

    /// <summary>
    /// The message goes both into the request's outcome and, escaped, onto the page, so word it for
    /// both readers. The page gets no form token, since a refusal can happen without a session.
    /// </summary>
    public static Task RefuseAsync(HttpContext context, int status, string message)
    {
        RequestOutcome.Of(context).Outcome = message;
        return HtmlAsync(context, AdminHtml.Page("Refused", "", $"<p class=\"error\">{E(message)}</p><p><a href=\"/admin\">Back to the console</a></p>", null), status);
    }

    // After an action: back to the page it came from, with a fixed note. Only console paths are followed.
    public static void Done(AdminRequest request, string outcome, string page, string note)
    {
        RequestOutcome.Of(request.Context).Outcome = outcome;
        var back = request.Field("back");
        // back is a posted field, so it has to begin with /admin and hold neither // nor a
        // backslash, which browsers may read as a slash. Anything else, an empty field included,
        // gives way to page.
        if (!back.StartsWith("/admin", StringComparison.Ordinal) || back.Contains("//", StringComparison.Ordinal) || back.Contains('\\')) back = page;
        // back may already have a query: /admin/board?game=a&period=all gets &note=hidden, while
        // /admin/boards gets ?note=reset. Because the action ends in a redirect, reloading the
        // next page doesn't post it again.
        var separator = back.Contains('?') ? '&' : '?';
        request.Context.Response.Redirect($"{back}{separator}note={Uri.EscapeDataString(note)}", permanent: false);
    }

    public static string? Note(AdminRequest request) => AdminNotes.Text(request.Query("note"));

    private static Task Off(HttpContext context)
    {
        RequestOutcome.Of(context).Kind = "admin";
        RequestOutcome.Of(context).Outcome = "console off";
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        context.Response.ContentType = PlainTextResult.ContentType;
        return context.Response.WriteAsync("the console is off: no admin key is set (Admin:KeyHash; the admin-key command makes one)");
    }

    private static Task Asset(HttpContext context, string text, string contentType)
    {
        RequestOutcome.Of(context).Kind = "admin";
        RequestOutcome.Of(context).Outcome = "ok";
        context.Response.ContentType = contentType;
        // no-cache makes the browser ask again before it reuses a copy, so a changed style sheet
        // or script is picked up on the next page.
        context.Response.Headers.CacheControl = "no-cache";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return context.Response.WriteAsync(text, Encoding.UTF8);
    }

    private async Task SignInPageAsync(HttpContext context)
    {
        RequestOutcome.Of(context).Kind = "admin";
        if (await sessions.LiveTokenAsync(context) is not null)
        {
            context.Response.Redirect("/admin", permanent: false);
            return;
        }
        await HtmlAsync(context, SignInHtml(context, null));
    }

    /// <summary>
    /// Used for the first visit and for each failed try. Callers build it as an argument to
    /// HtmlAsync, so it runs before the response starts, while headers and cookies can still be
    /// set.
    /// </summary>
    private string SignInHtml(HttpContext context, string? problem)
    {
        // There is no session yet to tie the form to, so its token is computed from this nonce.
        // SignInAsync checks the posted token against the cookie named by SignInCookieName.
        var nonce = sessions.SignInNonce(context);
        var body = new StringBuilder();
        body.Append("<div class=\"card sign-in\">");
        if (problem is not null) body.Append("<p class=\"error\" role=\"alert\">").Append(E(problem)).Append("</p>");
        body.Append("<form method=\"post\" action=\"/admin/sign-in\">").Append(Token(AdminSessions.FormToken(nonce)))
            .Append("<label>Admin key<input type=\"password\" name=\"key\" id=\"key\" autocomplete=\"current-password\" autofocus required></label>")
            .Append("<p><button type=\"submit\" class=\"primary\" id=\"sign-in\">Sign in</button></p></form></div>");
        return Page("Sign in", "", body.ToString(), null);
    }

    /// <summary>
    /// The order matters. The limiter is asked first, so a client that has to wait gets no key
    /// compared, not even the right one; the key is looked at only after the form's token has
    /// matched.
    /// </summary>
    private async Task SignInAsync(HttpContext context)
    {
        var outcome = RequestOutcome.Of(context);
        outcome.Kind = "admin";
        // Connections without a known address share IPAddress.None, and the limiter sees them as
        // one client.
        var client = context.Connection.RemoteIpAddress ?? IPAddress.None;
        var wait = limiter.WaitFor(client);
        if (wait > TimeSpan.Zero)
        {
            metrics.RateLimited("sign-in");
            // Rounded up to whole seconds so that the client isn't told to come back too early:
            // 12.2 s left gives 13.
            var seconds = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            context.Response.Headers.RetryAfter = seconds;
            outcome.Outcome = "sign-in refused: too many failed sign-ins";
            await HtmlAsync(context, SignInHtml(context, $"Too many failed sign-ins from this address. Try again in {seconds} s."), StatusCodes.Status429TooManyRequests);
            return;
        }
        // This form holds a key and a token, so 4,096 bytes is enough for what can be posted
        // without a session.
        if (await ReadFormAsync(context, 4096) is not { } form) return;
        var nonce = context.Request.Cookies[AdminSessions.SignInCookieName];
        // A lost cookie or a token from another nonce ends here with 403. It isn't reported to the
        // limiter, as no key has been tried.
        if (nonce is null || !AdminSessions.FormTokenMatches(nonce, form[AdminSessions.FormField].ToString()))
        {
            await RefuseAsync(context, StatusCodes.Status403Forbidden, "the sign-in form's anti-forgery token is missing or wrong: reload the page and try again");
            return;
        }
        // The settings hold a hash and not the key, so the posted key goes to AdminKey.Matches
        // instead of a plain comparison. A wrong one is reported to the limiter before the form is
        // shown again.
        if (!AdminKey.Matches(settings.Admin.KeyHash, form["key"].ToString()))
        {
            limiter.Failed(client);
            outcome.Outcome = "sign-in refused: wrong key";
            await HtmlAsync(context, SignInHtml(context, "That is not the admin key."), StatusCodes.Status401Unauthorized);
            return;
        }
        limiter.Succeeded(client);
        // Started before the redirect, so that MapPage finds a live session when the browser
        // arrives at /admin.
        await sessions.StartAsync(context);
        outcome.Outcome = "signed in";
        context.Response.Redirect("/admin", permanent: false);
    }

    private async Task SignOutAsync(AdminRequest request)
    {
        // The ! rests on MapAction, which has found a live session before this runs; called any
        // other way, the cookie could be null.
        var token = request.Context.Request.Cookies[AdminSessions.CookieName]!;
        await sessions.EndAsync(request.Context, token);
        RequestOutcome.Of(request.Context).Outcome = "signed out";
        request.Context.Response.Redirect("/admin/sign-in", permanent: false);
    }

    /// <summary>
    /// The figures come from three store reads, one after the other, so they can be a moment apart
    /// when players are active.
    /// </summary>
    private async Task OverviewAsync(AdminRequest request)
    {
        var presence = await store.PresenceSummaryAsync(ChartHours);
        var boardList = await store.BoardsAsync();
        var adList = await store.AllAdsAsync();
        var body = new StringBuilder();
        body.Append("<h2>Presence</h2><div class=\"stats\">")
            .Append(Stat(presence.LastFiveMinutes, "track ids seen in the last 5 minutes", "seen-5m"))
            .Append(Stat(presence.LastDay, "in the last 24 hours", "seen-24h"))
            .Append(Stat(presence.LastThirtyDays, "in the last 30 days", "seen-30d"))
            .Append("</div>");
        body.Append("<h2>Pings per hour, last ").Append(ChartHours).Append(" hours (UTC)</h2><div class=\"card\">")
            .Append(PresenceChart.Svg(presence.PingsPerHour, time.GetUtcNow().ToUnixTimeMilliseconds(), ChartHours)).Append("</div>");
        // Players and hidden players are sums over the boards, so someone with rows on two boards
        // counts twice.
        body.Append("<h2>At a glance</h2><div class=\"stats\">")
            .Append(Stat(boardList.Count, "leaderboards", "boards"))
            .Append(Stat(boardList.Sum(b => b.Players), "players on them", "players"))
            .Append(Stat(boardList.Sum(b => b.Hidden), "hidden players", "hidden"))
            .Append(Stat(adList.Count(a => a.Active), $"active house ads of {adList.Count}", "ads"))
            .Append("</div>");
        await HtmlAsync(request.Context, Page("Overview", "/admin", body.ToString(), request.FormToken, Note(request)));
    }

    /// <summary>
    /// id goes into the HTML unescaped, so pass a literal; label is escaped. A value of 12345
    /// prints as 12,345 whatever the server's culture.
    /// </summary>
    private static string Stat(long value, string label, string id) =>
        $"<div class=\"stat\"><b id=\"{id}\">{value.ToString("N0", CultureInfo.InvariantCulture)}</b><span>{E(label)}</span></div>";

    /// <summary>
    /// The rows are listed by hand, so a new setting shows up here only once a row is added for it.
    /// Empty strings and 0 permits are put into words, as a blank or a bare 0 wouldn't tell what is
    /// in force. Admin:KeyHash is a fixed phrase, which keeps the hash off the page; treat a new
    /// secret the same way.
    /// </summary>
    private Task SettingsPage(AdminRequest request)
    {
        var s = settings;
        (string Key, string Value)[] rows =
        [
            ("Store", store.Description),
            ("Store:SqliteSynchronous", s.Store.SqliteSynchronous),
            ("Leaderboard:MaxRows", N(s.Leaderboard.MaxRows)),
            ("Leaderboard:NicknameMinLength / NicknameMaxLength", $"{N(s.Leaderboard.NicknameMinLength)} / {N(s.Leaderboard.NicknameMaxLength)}"),
            ("Leaderboard:MinScore / MaxScore", $"{N(s.Leaderboard.MinScore)} / {N(s.Leaderboard.MaxScore)}"),
            ("Leaderboard:MaxGameDataBytes", N(s.Leaderboard.MaxGameDataBytes)),
            ("Leaderboard:MaxIdLength", N(s.Leaderboard.MaxIdLength)),
            ("Leaderboard:FlagId", s.Leaderboard.FlagId.Length == 0 ? "(the client's default flag)" : s.Leaderboard.FlagId),
            ("HouseAds:PublicBaseUrl", s.HouseAds.PublicBaseUrl.Length == 0 ? "(the address the service listens on)" : s.HouseAds.PublicBaseUrl),
            ("HouseAds:MaxPictureBytes", N(s.HouseAds.MaxPictureBytes)),
            ("HouseAds:MaxTagLength", N(s.HouseAds.MaxTagLength)),
            ("HouseAds:SeedFreshStore", s.HouseAds.SeedFreshStore ? "yes" : "no"),
            ("Presence:MaxPropertyLength", N(s.Presence.MaxPropertyLength)),
            ("RateLimit:Permits / WindowSeconds", s.RateLimit.Permits == 0 ? "off" : $"{N(s.RateLimit.Permits)} per {s.RateLimit.WindowSeconds.ToString(CultureInfo.InvariantCulture)} s per client address, per instance"),
            ("MaxRequestBodyBytes", N(s.MaxRequestBodyBytes)),
            ("TrustedProxies", s.TrustedProxies.Length == 0 ? "(none: the connection's address is the client's)" : string.Join(", ", s.TrustedProxies)),
            ("Admin:KeyHash", "set (the key itself is kept nowhere)"),
            ("Admin:SessionHours", s.Admin.SessionHours.ToString(CultureInfo.InvariantCulture)),
            ("Admin:MaxFailedSignIns / FailedSignInWindowSeconds", $"{N(s.Admin.MaxFailedSignIns)} per {s.Admin.FailedSignInWindowSeconds.ToString(CultureInfo.InvariantCulture)} s per client address, per instance"),
        ];
        var body = new StringBuilder("<p class=\"muted\">Read-only: these come from appsettings.json, the environment and the command line, read at start.</p><table><tr><th>Setting</th><th>In force</th></tr>");
        foreach (var (key, value) in rows) body.Append("<tr><td>").Append(E(key)).Append("</td><td>").Append(E(value)).Append("</td></tr>");
        body.Append("</table>");
        return HtmlAsync(request.Context, Page("Settings", "/admin/settings", body.ToString(), request.FormToken));
    }

    /// <summary>
    /// Prints no group separators, so a number looks as it would be typed in the settings: 65536,
    /// not 65,536.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
