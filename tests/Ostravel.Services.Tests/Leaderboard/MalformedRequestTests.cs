/*
 * Posts malformed, contradictory or oversized requests to two form endpoints and checks that each
 * is turned away with a fitting status. Every test starts a service of its own, so nothing carries
 * over between them. The theory walks the rows of Cases and registers one player before each post,
 * so the list afterwards can prove that the refused request left the stored row alone. The facts
 * cover the content type, the configured body limit and the HTTP method.
 */
using System.Net;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Leaderboard;

public sealed class MalformedRequestTests
{
    /// <summary>
    /// Decodes to {"poin":0}, a well-formed save record, so a row using it is refused for its other
    /// fields and not for gamedata.
    /// </summary>
    private const string Record = "%7B%22poin%22%3A0%7D";

    /// <summary>
    /// Each row holds a path, a raw body and the expected status. The 9000 ones in brackets are
    /// valid JSON, so that row fails on size and gets 413, not 400. Twenty nines exceed even a
    /// 64-bit integer and get 400, while 424242 is well formed but unknown and gets 404.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Cases => new()
    {
        { "/anonleader/v2.php", "", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "%zz=%%&&==", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerid=1&loadplayers=", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "loadplayers=g", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerid=1&loadplayers=g&loadplayers=h", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerid=1&loadplayers=g&extra=1", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerid=a%2Cb&loadplayers=g", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerid=1&loadplayers=g%40h", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerid=" + new string('9', 65) + "&loadplayers=g", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerupdate=1&score=5&gamename=g", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerupdate=1&score=5&gamename=g&gamedata=%7Bnot+json", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerupdate=1&score=5&gamename=g&gamedata=", HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerupdate=1&score=5&gamename=g&gamedata=%5B" + new string('1', 9000) + "%5D", HttpStatusCode.RequestEntityTooLarge },
        { "/anonleader/v2.php", "playerupdate=1&score=5&gamename=g&gamedata=" + new string('1', 40_000), HttpStatusCode.RequestEntityTooLarge },
        { "/anonleader/v2.php", "playerid=1&newnickname=Budi&gamedata=" + Record, HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerid=1&initialscore=x&newnickname=Budi&gamename=g&gamedata=" + Record, HttpStatusCode.BadRequest },
        { "/anonleader/v2.php", "playerid=1&newnickname=Budi&gamename=g&gamedata=" + Record + "&playerupdate=1", HttpStatusCode.BadRequest },
        { "/treskel/treskeladovrin.php", "", HttpStatusCode.BadRequest },
        { "/treskel/treskeladovrin.php", "tag=yalvo&idclicked=1", HttpStatusCode.BadRequest },
        { "/treskel/treskeladovrin.php", "tag=", HttpStatusCode.BadRequest },
        { "/treskel/treskeladovrin.php", "idclicked=-1", HttpStatusCode.BadRequest },
        { "/treskel/treskeladovrin.php", "idclicked=99999999999999999999", HttpStatusCode.BadRequest },
        { "/treskel/treskeladovrin.php", "idclicked=424242", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_malformed_or_oversized_request_gets_a_client_error_and_changes_nothing(string path, string body, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync();
        // The baseline for the last assertion, where a row reads flag, nickname, score, player id;
        // the flag is empty because none is configured.
        await service.RegisterAsync("g", "1", "Budi", 7);

        var answer = await service.PostAsync(path, body);

        Assert.Equal(expected, answer.Status);
        Assert.Equal("text/plain; charset=utf-8", answer.ContentType);
        Assert.Equal(",Budi,7,1", await service.ListAsync("g"));
    }

    [Fact]
    public async Task A_body_that_is_not_a_form_is_refused()
    {
        await using var service = await TestService.StartAsync();

        // The JSON names the same fields as a valid list request, so the content type alone earns
        // the 415.
        var answer = await service.PostAsync("/anonleader/v2.php", "{\"playerid\":\"1\",\"loadplayers\":\"g\"}", "application/json");

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, answer.Status);
    }

    [Fact]
    public async Task The_body_limit_is_a_setting_and_is_checked_before_the_body_is_read()
    {
        await using var service = await TestService.StartAsync(new Dictionary<string, string?> { ["MaxRequestBodyBytes"] = "300" });

        var fits = await service.PostAsync("/anonleader/v2.php", "playerid=1&loadplayers=" + new string('g', 60));
        // This body is 29 + 300 = 329 bytes against a limit of 300; the one above is 83. The
        // unknown field pad would otherwise earn a 400, as extra does in Cases, so the 413 shows
        // that size is judged first.
        var over = await service.PostAsync("/anonleader/v2.php", "playerid=1&loadplayers=g&pad=" + new string('x', 300));

        Assert.Equal(HttpStatusCode.OK, fits.Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.Status);
    }

    [Fact]
    public async Task Other_methods_on_the_endpoints_are_refused()
    {
        await using var service = await TestService.StartAsync();

        // The same fields are accepted in a posted form, so the 405 is due to the method.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await service.GetAsync("/anonleader/v2.php?playerid=1&loadplayers=g")).Status);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await service.GetAsync("/treskel/treskeladovrin.php")).Status);
    }
}
