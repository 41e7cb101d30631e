/*
 * Checks the console's gate over real HTTP: when it is off, who gets in, how sessions begin and
 * end, and what a form must carry. Each test starts its own service, mostly with
 * AdminClient.Settings() to turn the console on, and talks to it through AdminClient, which keeps
 * cookies and the form token. PostAsync and SignInAsync send that token along, while PostRawAsync
 * sends only the fields given, which is how the forged forms are made. Redirects are not followed,
 * so a 302 is itself the answer: to /admin/sign-in for a stranger, or after a form that was
 * accepted.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ostravel.Services.Admin;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Admin;

public sealed class AdminConsoleTests
{
    [Fact]
    public async Task Without_an_admin_key_the_console_is_off()
    {
        await using var service = await TestService.StartAsync();

        // The paths cover a page, the sign-in form and a static asset, so that no part of the
        // console answers while no key hash is set.
        foreach (var path in new[] { "/admin", "/admin/sign-in", "/admin/ads", "/admin/assets/console.js" })
        {
            var answer = await service.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, answer.Status);
            Assert.Contains("the console is off", answer.Text);
        }
        Assert.Equal(HttpStatusCode.NotFound, (await service.PostAsync("/admin/sign-in", "key=anything")).Status);
    }

    [Fact]
    public async Task Every_console_route_refuses_a_request_without_a_session()
    {
        await using var service = await TestService.StartAsync(AdminClient.Settings());
        using var stranger = new AdminClient(service);
        // The routes come from the running service's own list, so a route added to GuardedRoutes
        // is tried here without a change to this test.
        var routes = service.Host.Services.GetRequiredService<AdminConsole>().GuardedRoutes;
        Assert.Contains(("POST", "/admin/players/hide"), routes);
        // Without a lower bound, an empty or shortened list would let the loop below pass while
        // checking little or nothing.
        Assert.True(routes.Count >= 15, $"only {routes.Count} guarded routes");

        foreach (var (method, path) in routes)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
            // The form has a token and the usual fields, so the refusal must come from the missing
            // session and not from an incomplete form; the "no session" text below confirms which
            // check answered.
            if (method == "POST") request.Content = new FormUrlEncodedContent([new("_csrf", "x"), new("id", "1"), new("game", "g"), new("player", "p")]);
            using var response = await stranger.SendAsync(request);
            var body = await response.Content.ReadAsStringAsync();
            if (method == "GET")
            {
                Assert.True(response.StatusCode == HttpStatusCode.Found, $"{method} {path}: {response.StatusCode}");
                Assert.Equal("/admin/sign-in", response.Headers.Location?.OriginalString);
                // The redirect must have an empty body, or the page's content would reach the
                // stranger along with it.
                Assert.Equal("", body);
            }
            else
            {
                Assert.True(response.StatusCode == HttpStatusCode.Forbidden, $"{method} {path}: {response.StatusCode}");
                Assert.Contains("no session", body);
            }
        }
        // A new store holds six ads. The loop posted id 1 to every guarded POST route, so a
        // removal that got through would show in this count.
        Assert.Equal(6, (await service.Host.Store.AllAdsAsync()).Count);
    }

    [Fact]
    public async Task Sign_in_makes_an_http_only_strict_session_cookie_and_sign_out_ends_the_session()
    {
        await using var service = await TestService.StartAsync(AdminClient.Settings());
        using var admin = new AdminClient(service);

        // Loading the form first gives the client the token that FormToken puts into the hand-made
        // request below.
        await admin.GetAsync("/admin/sign-in");
        using var signIn = new HttpRequestMessage(HttpMethod.Post, "admin/sign-in")
        {
            Content = new FormUrlEncodedContent([new("_csrf", admin.FormToken), new("key", AdminClient.Key)]),
        };
        using var response = await admin.SendAsync(signIn);
        // The raw header is read because a cookie container does not show SameSite. Single also
        // fails if the session cookie is set twice in one answer.
        var session = response.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(AdminSessions.CookieName + "=", StringComparison.Ordinal));
        Assert.Contains("httponly", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/admin", session, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.OK, (await admin.GetAsync("/admin/ads")).Status);

        // The value is copied before signing out, while the client's cookie container still holds
        // it.
        var copied = admin.Cookies.GetAllCookies().Single(c => c.Name == AdminSessions.CookieName).Value;
        Assert.Equal(HttpStatusCode.Found, (await admin.PostAsync("/admin/sign-out")).Status);

        // The store forgets the session: even a copy of the old cookie gets nothing.
        using var replay = new AdminClient(service);
        // A fresh client with only the old cookie shows that the service itself ended the session,
        // and not merely that the browser was told to drop its cookie.
        replay.Cookies.Add(new Uri(service.Host.BaseUrl), new Cookie(AdminSessions.CookieName, copied, "/admin"));
        Assert.Equal(HttpStatusCode.Found, (await replay.GetAsync("/admin/ads")).Status);
    }

    [Fact]
    public async Task A_new_admin_key_ends_the_sessions_of_the_old_one()
    {
        // Both services below run on this one folder, so the second finds what the first stored
        // and only the key hash differs. The random name keeps parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "ostravel-services-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string cookie;
            // The block disposes the first service before the second opens the same folder; only
            // the cookie's value outlives it.
            await using (var before = await TestService.StartAsync(AdminClient.Settings(), folder: folder))
            {
                using var admin = await AdminClient.SignedInAsync(before);
                cookie = admin.Cookies.GetAllCookies().Single(c => c.Name == AdminSessions.CookieName).Value;
            }
            var (_, newHash) = AdminKey.Create();
            await using var after = await TestService.StartAsync(new Dictionary<string, string?> { ["Admin:KeyHash"] = newHash }, folder: folder);
            using var old = new AdminClient(after);
            // The cookie is added again for the second service's address, as a cookie is sent only
            // to the host it belongs to.
            old.Cookies.Add(new Uri(after.Host.BaseUrl), new Cookie(AdminSessions.CookieName, cookie, "/admin"));

            Assert.Equal(HttpStatusCode.Found, (await old.GetAsync("/admin")).Status);
        }
        finally
        {
            // The second service is disposed on leaving the try block, before this runs, so its
            // files are closed when the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_forged_form_is_refused_and_changes_nothing()
    {
        await using var service = await TestService.StartAsync(AdminClient.Settings());
        await service.RegisterAsync("g", "40213", "Budi", 10);
        using var admin = await AdminClient.SignedInAsync(service);
        // A second signed-in session supplies a token that is genuine but belongs to someone else.
        using var other = await AdminClient.SignedInAsync(service);

        (string, string)[] hide = [("game", "g"), ("player", "40213")];
        var withoutToken = await admin.PostRawAsync("/admin/players/hide", hide);
        var wrongToken = await admin.PostRawAsync("/admin/players/hide", [("_csrf", "forged"), .. hide]);
        // This is the case that proves a token is tied to its session: checking only that the
        // service once issued it would let this form through.
        var othersToken = await admin.PostRawAsync("/admin/players/hide", [("_csrf", other.FormToken), .. hide]);

        Assert.Equal([HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.Forbidden], [withoutToken.Status, wrongToken.Status, othersToken.Status]);
        Assert.Contains("anti-forgery token", wrongToken.Text);
        Assert.Equal(",Budi,10,40213", await service.ListAsync("g"));

        // The same fields with the session's own token succeed, so the three refusals above were
        // due to the token and not to the form's content.
        Assert.Equal(HttpStatusCode.Found, (await admin.PostAsync("/admin/players/hide", hide)).Status);
        Assert.Equal("", await service.ListAsync("g"));
    }

    [Fact]
    public async Task A_sign_in_form_without_its_token_is_refused_even_with_the_right_key()
    {
        await using var service = await TestService.StartAsync(AdminClient.Settings());
        using var admin = new AdminClient(service);

        // PostRawAsync adds no token, so the right key is the only thing this form carries.
        var answer = await admin.PostRawAsync("/admin/sign-in", ("key", AdminClient.Key));

        Assert.Equal(HttpStatusCode.Forbidden, answer.Status);
        // A 302 from /admin means the refused form left no session behind; a signed-in client
        // would get 200.
        Assert.Equal(HttpStatusCode.Found, (await admin.GetAsync("/admin")).Status);
    }

    [Fact]
    public async Task Failed_sign_ins_are_limited_per_address_until_the_window_has_passed()
    {
        // The service takes its time from this clock, which moves only through Advance, so the
        // window can be tested to the second without waiting.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        var settings = AdminClient.Settings();
        settings["Admin:MaxFailedSignIns"] = "3";
        settings["Admin:FailedSignInWindowSeconds"] = "60";
        await using var service = await TestService.StartAsync(settings, time: clock);
        using var admin = new AdminClient(service);

        var wrong = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++) wrong.Add((await admin.SignInAsync("guess" + i)).Status);
        // With the limit of 3 used up, even the right key gets 429; otherwise a guesser would
        // still learn when a guess was right.
        var blocked = await admin.SignInAsync(AdminClient.Key);

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized], wrong);
        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.Status);
        Assert.Contains("Too many failed sign-ins", blocked.Text);

        // At 59 of the 60 seconds the address is still blocked, and at 61 it is free. The blocked
        // try in between must not restart the window, or the sign-in two seconds later would fail
        // too.
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await admin.SignInAsync(AdminClient.Key)).Status);
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(HttpStatusCode.Found, (await admin.SignInAsync(AdminClient.Key)).Status);
        Assert.Equal(HttpStatusCode.OK, (await admin.GetAsync("/admin")).Status);
    }

    [Fact]
    public async Task The_admin_key_never_appears_in_a_log()
    {
        var log = new CapturedLog();
        await using var service = await TestService.StartAsync(AdminClient.Settings(), log: log);
        using var admin = new AdminClient(service);
        const string wrongKey = "not-the-key-but-close-0123";

        await admin.SignInAsync(wrongKey);
        await admin.SignInAsync(AdminClient.Key);
        await admin.GetAsync("/admin/settings");

        // Exception text is searched as well as messages, since a key could also reach the log
        // inside an error.
        var lines = log.Entries.Select(e => e.Message + " " + e.Exception).ToList();
        // These two lines must be there, or the check for the keys below would pass on a log that
        // recorded no sign-in at all.
        Assert.Contains(lines, line => line.Contains("signed in", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("wrong key", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains(AdminClient.Key, StringComparison.Ordinal) || line.Contains(wrongKey, StringComparison.Ordinal));
        // The settings page must not show the hash either, although it is not the key itself.
        Assert.DoesNotContain(AdminClient.KeyHash, (await admin.GetAsync("/admin/settings")).Text);
    }

    [Fact]
    public async Task The_wire_answers_the_same_bytes_with_the_console_on()
    {
        await using var off = await TestService.StartAsync();
        await using var on = await TestService.StartAsync(AdminClient.Settings());
        // Signing in once makes sure the console has been used before the comparison; the client
        // itself is not needed and is disposed at once.
        using (await AdminClient.SignedInAsync(on))
        {
        }

        // Sends one fixed series of game requests and returns status, content type and text of
        // each answer. The order matters, because the first request registers the player whose
        // scores and lists the next ones touch. The tuples compare by value, so a difference in
        // any answer fails the test.
        async Task<List<(HttpStatusCode, string?, string)>> Exchange(TestService service)
        {
            var answers = new List<Answer>
            {
                await service.LeaderboardAsync(("playerid", "40213"), ("newnickname", "Budi"), ("gamename", "g"), ("gamedata", "{}")),
                await service.UpdateScoreAsync("g", "40213", 120),
                await service.UpdateScoreAsync("g", "40213", -4),
                await service.LeaderboardAsync(("playerid", "40213"), ("loadplayers", "g")),
                await service.LeaderboardAsync(("playerid", "40213"), ("loadplayers", "g,bad")),
                await service.PostAsync("/treskel/treskeladovrin.php", "tag=nothing"),
                await service.PostAsync("/treskel/treskeladovrin.php", "idclicked=999"),
                await service.GetAsync("/index.php?property=track-1"),
                await service.GetAsync("/health"),
            };
            return answers.Select(a => (a.Status, a.ContentType, a.Text)).ToList();
        }

        Assert.Equal(await Exchange(off), await Exchange(on));
    }

    [Fact]
    public async Task A_key_hash_that_is_not_one_stops_the_start_with_a_clear_message()
    {
        // The bad hash must stop StartAsync itself, so the mistake shows at once and not at the
        // first sign-in.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            TestService.StartAsync(new Dictionary<string, string?> { ["Admin:KeyHash"] = "the-key-itself" }));

        Assert.Contains("Admin:KeyHash: expected \"pbkdf2-sha256$ITERATIONS$SALT$HASH\"", error.Message);
    }

    [Fact]
    public async Task The_admin_key_command_prints_a_key_that_its_printed_hash_accepts()
    {
        var output = new StringWriter();

        Assert.Equal(0, await AdminKeyCommand.RunAsync([], output, TextWriter.Null));

        // The test relies on the command's layout: the key alone on the second line, and the hash
        // on a line of its own after Admin__KeyHash=.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        var key = lines[1];
        // The double underscore is how .NET configuration spells Admin:KeyHash as an environment
        // variable. The single quotes, trimmed here, keep a shell from expanding the $ signs in
        // the hash.
        var hash = lines.Single(l => l.StartsWith("Admin__KeyHash=", StringComparison.Ordinal))["Admin__KeyHash=".Length..].Trim('\'');
        // Problem returns null for a well-formed hash, and otherwise what is wrong with it.
        Assert.Null(AdminKey.Problem(hash));
        Assert.True(AdminKey.Matches(hash, key));
        Assert.False(AdminKey.Matches(hash, key + "x"));
        Assert.DoesNotContain(key, hash);
    }
}
