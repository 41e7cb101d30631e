/*
 * Makes a known number of requests and then reads the counters from the text of /metrics. Sample
 * picks single values out of that text, and each test compares them with the requests it sent.
 * Every test runs its own service, so counts start at zero and exact numbers can be expected.
 */
using System.Globalization;
using System.Net;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Monitoring;

public sealed class ServiceMetricsTests
{
    // The value of one sample line of a scrape, "name{labels} value"; 0 when the line is missing.
    private static double Sample(string scrape, string series)
    {
        // The space after the series name makes the match end there, so a longer name with the
        // same beginning is not taken. Labels have to be given in the order the scrape prints
        // them.
        var line = scrape.Split('\n').FirstOrDefault(l => l.StartsWith(series + " ", StringComparison.Ordinal));
        // The cut skips the name and the space; the scrape writes a decimal point whatever the
        // culture of the machine.
        return line is null ? 0 : double.Parse(line[(series.Length + 1)..], CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task A_scrape_shows_the_requests_just_made_by_kind_and_status()
    {
        await using var service = await TestService.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimit:Permits"] = "100",
            ["RateLimit:WindowSeconds"] = "600",
        });
        for (var i = 0; i < 3; i++) await service.UpdateScoreAsync("g", "1", i);
        // Refused with 400 but still of kind score, so it is timed with the three good ones: 3 + 1
        // = 4 in the duration count.
        await service.UpdateScoreAsync("g", "1", 1, gameData: "not json");
        await service.ListAsync("g");
        // Two different track ids add to a single ping counter, which carries no label for them.
        await service.GetAsync("/index.php?property=track-1");
        await service.GetAsync("/index.php?property=track-2");

        var answer = await service.GetAsync("/metrics");
        var scrape = answer.Text;

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.StartsWith("text/plain", answer.ContentType);
        Assert.Contains("# TYPE ostravel_requests_total counter", scrape);
        Assert.Equal(3, Sample(scrape, "ostravel_requests_total{kind=\"score\",status=\"200\"}"));
        Assert.Equal(1, Sample(scrape, "ostravel_requests_total{kind=\"score\",status=\"400\"}"));
        Assert.Equal(1, Sample(scrape, "ostravel_requests_total{kind=\"list\",status=\"200\"}"));
        Assert.Equal(2, Sample(scrape, "ostravel_presence_pings_total"));
        Assert.Equal(4, Sample(scrape, "ostravel_request_duration_seconds_count{kind=\"score\"}"));
        // Histogram buckets are cumulative, so the +Inf bucket has to equal the count.
        Assert.Equal(4, Sample(scrape, "ostravel_request_duration_seconds_bucket{kind=\"score\",le=\"+Inf\"}"));
        Assert.True(Sample(scrape, "ostravel_request_duration_seconds_sum{kind=\"score\"}") > 0);
        // Three score updates and two pings were written, in at least one batch; none is waiting.
        Assert.InRange(Sample(scrape, "ostravel_store_writes_total"), 5, 100);
        // A batch holds at least one write, so there can be no more batches than writes.
        Assert.InRange(Sample(scrape, "ostravel_store_write_batches_total"), 1, Sample(scrape, "ostravel_store_writes_total"));
        Assert.Equal(0, Sample(scrape, "ostravel_store_write_queue_depth"));
    }

    [Fact]
    public async Task Rate_limit_refusals_are_counted()
    {
        // One client behind the proxy goes over its budget; the scraper has a budget of its own.
        await using var service = await TestService.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimit:Permits"] = "3",
            ["RateLimit:WindowSeconds"] = "600",
            ["TrustedProxies:0"] = "127.0.0.1",
        });
        // Five requests against three permits give three answers of 200 and two refusals.
        for (var i = 0; i < 5; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "health");
            request.Headers.Add("X-Forwarded-For", "203.0.113.7");
            using var response = await service.Http.SendAsync(request);
        }

        // Sent without the forwarded header, so it is charged to the connecting address and not to
        // the client that ran dry.
        var scrape = (await service.GetAsync("/metrics")).Text;

        Assert.Equal(2, Sample(scrape, "ostravel_rate_limited_total{limit=\"requests\"}"));
        Assert.Equal(3, Sample(scrape, "ostravel_requests_total{kind=\"health\",status=\"200\"}"));
        // Refused requests are counted under other, although their path was that of health.
        Assert.Equal(2, Sample(scrape, "ostravel_requests_total{kind=\"other\",status=\"429\"}"));
    }

    [Fact]
    public async Task Two_services_in_one_process_count_apart()
    {
        await using var one = await TestService.StartAsync();
        await using var two = await TestService.StartAsync();
        await one.ListAsync("g");

        // The one list request shows up only in the service that received it, so the counters
        // belong to the service and not to the process.
        Assert.Equal(1, Sample((await one.GetAsync("/metrics")).Text, "ostravel_requests_total{kind=\"list\",status=\"200\"}"));
        Assert.Equal(0, Sample((await two.GetAsync("/metrics")).Text, "ostravel_requests_total{kind=\"list\",status=\"200\"}"));
    }
}
