/*
 * Exercises the request budget the service keeps for each client: how many requests pass in a
 * burst, how permits come back, and what tells one client from another. Each test starts its own
 * service with its own permits and window, and so begins with a full bucket. Tests that run on the
 * real clock and expect a 429 use a window of 600 seconds, so that no permit returns while they
 * run; the refill test moves a fake clock instead.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Leaderboard;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Requests_over_the_rate_of_one_client_get_429()
    {
        await using var service = await TestService.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimit:Permits"] = "5",
            ["RateLimit:WindowSeconds"] = "600",
        });

        var statuses = new List<HttpStatusCode>();
        // The requests go one after another, so the list keeps their order: five use up the
        // permits and the last two are refused.
        for (var i = 0; i < 7; i++) statuses.Add((await service.LeaderboardAsync(("playerid", "1"), ("loadplayers", "g"))).Status);

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Concat([HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests]), statuses);
        // Another path is refused too, because the budget belongs to the client and is shared by
        // the endpoints.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await service.GetAsync("/index.php?property=x")).Status);
    }

    [Fact]
    public async Task A_client_over_its_rate_gets_through_again_once_the_bucket_has_refilled()
    {
        // One permit comes back a second, on the service's clock, which only the test moves.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        // Two permits over two seconds give the rate of one a second. The clock has to be passed
        // in, or advancing it would not refill the bucket.
        await using var service = await TestService.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimit:Permits"] = "2",
            ["RateLimit:WindowSeconds"] = "2",
        }, time: clock);

        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("/health")).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("/health")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await service.GetAsync("/health")).Status);

        // Half a second gives back no whole permit; a second gives back one, not two.
        clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await service.GetAsync("/health")).Status);
        // The refused request in between cost nothing: the two halves add up to one whole permit.
        clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("/health")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await service.GetAsync("/health")).Status);

        // A window and a half: the bucket is full again, and holds no more than it can.
        clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("/health")).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("/health")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await service.GetAsync("/health")).Status);
    }

    [Fact]
    public async Task The_default_limit_lets_a_busy_game_client_through()
    {
        // The null value stands for no setting, so the service falls back on its own default
        // limit.
        await using var service = await TestService.StartAsync(new Dictionary<string, string?> { ["RateLimit:Permits"] = null });

        for (var i = 0; i < 200; i++)
            Assert.Equal(HttpStatusCode.OK, (await service.UpdateScoreAsync("g", "1", i)).Status);
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_each_forwarded_client_has_its_own_budget()
    {
        // The service takes the client from X-Forwarded-For only because the connecting address is
        // listed here; otherwise both clients below would draw on one budget.
        await using var service = await TestService.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimit:Permits"] = "2",
            ["RateLimit:WindowSeconds"] = "600",
            ["TrustedProxies:0"] = "127.0.0.1",
        });

        // Sets the header on the single request, not on the shared HttpClient, so that each call
        // can pose as a different client.
        async Task<HttpStatusCode> From(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "health");
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await service.Http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests],
            [await From("203.0.113.1"), await From("203.0.113.1"), await From("203.0.113.1")]);
        // The first client has just run dry, yet the second still has its full budget.
        Assert.Equal(HttpStatusCode.OK, await From("203.0.113.2"));
    }
}
