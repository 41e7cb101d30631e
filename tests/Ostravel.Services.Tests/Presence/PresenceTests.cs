/*
 * Sends heartbeats to the presence endpoint and reads the counts back from the store, since the
 * reply itself says only ok. The track id is whatever follows "property=" at the start of the
 * query, decoded as one piece. A last test checks that the health endpoint answers.
 */
using System.Net;
using Ostravel.Services.Storage;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Presence;

public sealed class PresenceTests
{
    [Fact]
    public async Task Each_heartbeat_counts_towards_its_property_and_day()
    {
        await using var service = await TestService.StartAsync();

        var first = await service.GetAsync("/index.php?property=ostravel-android");
        await service.GetAsync("/index.php?property=ostravel-android");
        await service.GetAsync("/index.php?property=other");

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal("ok", first.Text);
        var stats = await service.Host.Store.FindPresenceAsync("ostravel-android");
        Assert.Equal(2, stats!.Total);
        // The day key comes from the current UTC time through StoreClock, the form in which the
        // store files its daily counts.
        Assert.Equal(2, stats.PerDay[StoreClock.Day(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())]);
        Assert.True(DateTimeOffset.UtcNow - stats.LastSeen < TimeSpan.FromMinutes(1));
    }

    [Fact]
    public async Task A_track_id_sent_unescaped_is_taken_whole_ampersand_and_all()
    {
        await using var service = await TestService.StartAsync();

        await service.GetAsync("/index.php?property=my%20app&beta=1");

        // The query is not split at the ampersand: %20 becomes a space and "&beta=1" stays part of
        // the id.
        Assert.Equal(1, (await service.Host.Store.FindPresenceAsync("my app&beta=1"))!.Total);
    }

    /// <summary>
    /// Refused are a missing query, an empty id, a property that does not come first, and an id
    /// with an escaped line break.
    /// </summary>
    [Theory]
    [InlineData("/index.php")]
    [InlineData("/index.php?property=")]
    [InlineData("/index.php?other=1&property=x")]
    [InlineData("/index.php?property=a%0Ab")]
    public async Task A_heartbeat_without_a_usable_property_is_refused(string address)
    {
        await using var service = await TestService.StartAsync();

        Assert.Equal(HttpStatusCode.BadRequest, (await service.GetAsync(address)).Status);
    }

    [Fact]
    public async Task Health_answers_200()
    {
        await using var service = await TestService.StartAsync();

        var answer = await service.GetAsync("/health");

        Assert.Equal(HttpStatusCode.OK, answer.Status);
    }
}
