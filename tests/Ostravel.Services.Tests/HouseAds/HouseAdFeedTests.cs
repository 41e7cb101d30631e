/*
 * Tests the house ad feed over HTTP, together with the command line that edits the same store. A
 * form post with a tag returns JSON whose adsdata strings each hold link, picture address and ad
 * id, joined by "#"; a post with idclicked counts a click instead. The tests split those strings,
 * download the pictures they name, and look into the store where the answer alone proves too
 * little. Each test starts its own service, so ids and counts start from the six seeded ads, three
 * of which carry the tag yalvo.
 */
using System.Net;
using System.Text.Json;
using Ostravel.Services.HouseAds;
using Ostravel.Services.Pictures;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.HouseAds;

public sealed class HouseAdFeedTests
{
    // The client's record: one public field, read by a plain JSON reader.
    private sealed class YalvoAdsData
    {
        public string[]? adsdata = null;
    }

    /// <summary>
    /// The JSON serializer skips public fields unless IncludeFields is set; without it adsdata
    /// would stay null in every test here.
    /// </summary>
    private static readonly JsonSerializerOptions ClientReader = new() { IncludeFields = true };

    [Fact]
    public async Task A_fresh_store_answers_the_feed_with_its_seeded_ads_whose_pictures_download()
    {
        await using var service = await TestService.StartAsync();

        var answer = await service.PostAsync("/treskel/treskeladovrin.php", "tag=yalvo");

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.StartsWith("application/json", answer.ContentType);
        var feed = JsonSerializer.Deserialize<YalvoAdsData>(answer.Text, ClientReader)!;
        Assert.Equal(3, feed.adsdata!.Length);
        // The order matters: picture i is compared byte for byte with feed entry i, so drawing a
        // seed picture twice must give the same bytes.
        byte[][] drawn = [SeedPictures.IslandAtDusk(), SeedPictures.CoinChest(), SeedPictures.StormSea()];
        for (var i = 0; i < feed.adsdata.Length; i++)
        {
            var fields = feed.adsdata[i].Split('#');
            // Exactly three parts also proves that no seeded link or picture address holds a "#"
            // of its own.
            Assert.Equal(3, fields.Length);
            Assert.True(Uri.IsWellFormedUriString(fields[0], UriKind.Absolute), fields[0]);
            Assert.StartsWith(service.Host.BaseUrl + "/", fields[1]);
            Assert.True(int.TryParse(fields[2], out _), fields[2]);

            using var picture = await service.Http.GetAsync(fields[1]);
            Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
            Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
            Assert.Equal(drawn[i], await picture.Content.ReadAsByteArrayAsync());
        }
    }

    // Picture addresses never come from the request: a client may send no Host header, or any it likes.
    [Theory]
    [InlineData("no Host header", "", "")]
    [InlineData("a hostile Host header", "Host: evil.example:666\r\n", "")]
    [InlineData("a Host header beside the configured base", "Host: evil.example\r\n", "https://ads.example.org/base/")]
    public async Task Picture_addresses_are_built_from_the_configured_base_or_the_listening_address(string what, string hostLine, string configured)
    {
        await using var service = await TestService.StartAsync(new Dictionary<string, string?> { ["HouseAds:PublicBaseUrl"] = configured });
        // A raw connection is used because HttpClient would add a Host header itself. The body
        // tag=yalvo is nine bytes long, which is the Content-Length sent below.
        await using var client = await RawHttp.ConnectAsync(service.Host.BaseUrl);

        // HTTP/1.0 lets a request go without a Host header.
        await client.SendAsync("POST /treskel/treskeladovrin.php HTTP/1.0\r\n" + hostLine
                               + "Content-Type: application/x-www-form-urlencoded\r\nContent-Length: 9\r\n\r\ntag=yalvo");
        var answer = await client.ReadAllAsync(TimeSpan.FromSeconds(5));

        Assert.StartsWith("HTTP/1.1 200 ", answer);
        // The body starts four characters after the start of the blank line that ends the headers.
        // An answer to an HTTP/1.0 request is not chunked, so the rest is plain JSON.
        var feed = JsonSerializer.Deserialize<YalvoAdsData>(answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..], ClientReader)!;
        var expected = (configured.Length > 0 ? configured.TrimEnd('/') : service.Host.BaseUrl) + "/treskel/pictures/";
        Assert.Equal(3, feed.adsdata!.Length);
        Assert.All(feed.adsdata, entry => Assert.StartsWith(expected, entry.Split('#')[1]));
        // Only an address on the listening host can be fetched here; the configured one names a
        // host this test does not run.
        if (configured.Length == 0)
        {
            using var picture = await service.Http.GetAsync(feed.adsdata[0].Split('#')[1]);
            Assert.True(picture.IsSuccessStatusCode, what);
        }
    }

    [Fact]
    public async Task A_tag_without_ads_gets_an_empty_feed()
    {
        await using var service = await TestService.StartAsync();

        // The plus sign is a form-encoded space, so the tag asked for is "nobody here". The client
        // still gets its adsdata field, as an empty array and not null.
        var answer = await service.PostAsync("/treskel/treskeladovrin.php", "tag=nobody+here");

        Assert.Equal("{\"adsdata\":[]}", answer.Text);
    }

    [Fact]
    public async Task An_ad_whose_link_holds_the_field_separator_is_left_out_of_the_feed()
    {
        await using var service = await TestService.StartAsync();
        // The ad goes straight into the store, past the check the ads command makes on links.
        // Joined into an entry, its link would give four parts instead of three and shift the
        // picture address and the id by one place.
        await service.Host.Store.AddAdAsync(new Ostravel.Services.Storage.NewHouseAd("yalvo", "https://example.com/#top", SeedPictures.CoinChest(), "image/png"));

        var feed = JsonSerializer.Deserialize<YalvoAdsData>((await service.PostAsync("/treskel/treskeladovrin.php", "tag=yalvo")).Text, ClientReader)!;

        // Only the seeded ids remain: one unusable ad is dropped without spoiling the entries
        // beside it.
        Assert.Equal(["1", "2", "3"], feed.adsdata!.Select(entry => entry.Split('#')[2]));
    }

    [Fact]
    public async Task A_click_is_counted_and_answered_with_a_short_text()
    {
        await using var service = await TestService.StartAsync();

        var first = await service.PostAsync("/treskel/treskeladovrin.php", "idclicked=2");
        // The same click is sent twice to show that clicks add up; a mere flag would leave the
        // count at 1.
        await service.PostAsync("/treskel/treskeladovrin.php", "idclicked=2");

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal("click counted", first.Text);
        var ads = await service.Host.Store.AllAdsAsync();
        Assert.Equal(2, ads.Single(ad => ad.Id == 2).Clicks);
        // A neighbouring ad keeps its zero, so the count goes to the ad named and not to the whole
        // tag.
        Assert.Equal(0, ads.Single(ad => ad.Id == 1).Clicks);
    }

    [Fact]
    public async Task An_unknown_picture_is_404()
    {
        await using var service = await TestService.StartAsync();

        Assert.Equal(HttpStatusCode.NotFound, (await service.GetAsync("/treskel/pictures/999.png")).Status);
        // The encoded slash makes this name look like a path out of the picture folder; it must
        // end as a plain 404 too.
        Assert.Equal(HttpStatusCode.NotFound, (await service.GetAsync("/treskel/pictures/..%2Fx.png")).Status);
    }

    [Fact]
    public async Task The_ads_command_adds_lists_and_disables_ads_of_the_running_service()
    {
        await using var service = await TestService.StartAsync();
        var picture = Path.Combine(service.Folder, "new.png");
        var bytes = PngEncoder.Encode(new Canvas(4, 2));
        await File.WriteAllBytesAsync(picture, bytes);
        // The command gets the running service's own data directory, so both work on one store and
        // the feed must show the changes without a restart.
        var data = "--Store:DataDirectory=" + service.Folder;
        var output = new StringWriter();
        var errors = new StringWriter();

        // The link holds "?", "=" and "&" on purpose, as they have to come through the store and
        // the JSON unchanged. The six seeded ads have ids 1 to 6, so the new one is 7.
        var added = await AdsCommand.RunAsync(["add", "--tag", "yalvo", "--link", "https://example.com/new?a=1&b=2", "--image", picture, data], output, errors);

        Assert.Equal(0, added);
        Assert.Contains("added house ad 7", output.ToString());
        var feed = JsonSerializer.Deserialize<YalvoAdsData>((await service.PostAsync("/treskel/treskeladovrin.php", "tag=yalvo")).Text, ClientReader)!;
        var entry = feed.adsdata!.Last().Split('#');
        Assert.Equal("https://example.com/new?a=1&b=2", entry[0]);
        Assert.Equal("7", entry[2]);
        using (var download = await service.Http.GetAsync(entry[1]))
            Assert.Equal(bytes, await download.Content.ReadAsByteArrayAsync());

        Assert.Equal(0, await AdsCommand.RunAsync(["disable", "--id", "1", data], output, errors));
        feed = JsonSerializer.Deserialize<YalvoAdsData>((await service.PostAsync("/treskel/treskeladovrin.php", "tag=yalvo")).Text, ClientReader)!;
        // Disabling takes ad 1 out of the feed, while the others keep their ids and their order.
        Assert.Equal(["2", "3", "7"], feed.adsdata!.Select(e => e.Split('#')[2]));

        Assert.Equal(0, await AdsCommand.RunAsync(["list", data], output, errors));
        // The writer has collected the output of all three commands by now, so the line is looked
        // for within the text and not compared with the whole.
        Assert.Contains("7\tyalvo\tyes\t0\timage/png\thttps://example.com/new?a=1&b=2", output.ToString());
    }

    [Theory]
    [InlineData("https://example.com/page#top", "new.png", "must not hold \"#\"")]
    [InlineData("ftp://example.com/", "new.png", "absolute http or https")]
    [InlineData("https://example.com/", "missing.png", "no such file")]
    [InlineData("https://example.com/", "notes.txt", "not a PNG or JPEG")]
    public async Task The_ads_command_refuses_what_the_feed_cannot_carry(string link, string image, string message)
    {
        await using var service = await TestService.StartAsync();
        // Both files are written in every case, so each row of data has just one thing wrong: the
        // link, a file that does not exist, or a file that is no picture.
        await File.WriteAllBytesAsync(Path.Combine(service.Folder, "new.png"), PngEncoder.Encode(new Canvas(2, 2)));
        await File.WriteAllTextAsync(Path.Combine(service.Folder, "notes.txt"), "hello");
        var errors = new StringWriter();

        var code = await AdsCommand.RunAsync(["add", "--tag", "yalvo", "--link", link, "--image", Path.Combine(service.Folder, image),
            "--Store:DataDirectory=" + service.Folder], new StringWriter(), errors);

        // A refusal is exit code 2 with its reason on the error writer, and the count of six below
        // shows that nothing was stored before the check failed.
        Assert.Equal(2, code);
        Assert.Contains(message, errors.ToString());
        Assert.Equal(6, (await service.Host.Store.AllAdsAsync()).Count);
    }
}
