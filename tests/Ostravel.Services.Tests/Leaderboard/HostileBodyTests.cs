/*
 * Sends malformed and hostile form bodies to both endpoints and checks that none causes a server
 * error or damages the leaderboard. One test glues random fragments together in bulk; the other
 * aims at a single case, a nickname that is not valid Unicode.
 */
using System.Net;
using System.Text;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Leaderboard;

public sealed class HostileBodyTests
{
    /// <summary>
    /// "=" and "&amp;" stand here twice, so they are drawn twice as often and more of the bodies
    /// fall into pairs. The rest mixes real field names with broken escapes, encoded surrogates,
    /// numbers beyond the integer range and control characters.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "playerid", "playerupdate", "loadplayers", "newnickname", "initialscore", "gamename", "gamedata", "score", "tag", "idclicked",
        "=", "=", "&", "&", "%", "%2", "%zz", "%00", "%ED%A0%80", "%F0%9F%98%80", "%C3", "+", ",", "@", "#", "'", "\"", ";",
        "%7B%22nickname%22%3A%22%5Cud800%22%7D", "%5B%5B%5B%5B", "-1", "0", "2147483647", "99999999999999999999", "1e3",
        "%0A", "%0D", "\u00e9", "\u0000", "vintarosk", "yalvo", "💥",
    ];

    // Whatever arrives, the answer is a client error or a success, and the list still reads as rows of four fields.
    [Trait("Kind", "slow")]
    [Fact]
    public async Task Random_bodies_never_get_a_server_error_nor_break_the_list()
    {
        await using var service = await TestService.StartAsync();
        // The fixed seed gives the same 600 bodies on each run, so a failure can be repeated.
        var random = new Random(20261223);
        string[] paths = ["/anonleader/v2.php", "/treskel/treskeladovrin.php"];

        for (var i = 0; i < 600; i++)
        {
            var body = new StringBuilder();
            // The upper bound is exclusive, so a body has 1 to 13 fragments.
            for (var n = random.Next(1, 14); n > 0; n--) body.Append(Fragments[random.Next(Fragments.Length)]);
            var answer = await service.PostAsync(paths[i % 2], body.ToString());
            Assert.True((int)answer.Status < 500, $"{body}: {(int)answer.Status} {answer.Text}");
        }

        Assert.All(LeaderboardReply.Rows(await service.ListAsync("vintarosk")), row => Assert.Equal(4, row.Length));
    }

    [Fact]
    public async Task A_save_record_naming_a_lone_surrogate_as_nickname_is_taken_as_no_nickname()
    {
        await using var service = await TestService.StartAsync();

        var answer = await service.UpdateScoreAsync("g", "1", 5, "{\"nickname\":\"\\ud800\"}");

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(",,5,1", await service.ListAsync("g"));
    }
}
