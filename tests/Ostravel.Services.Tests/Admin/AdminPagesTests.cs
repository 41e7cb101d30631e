/*
 * Uses the console's forms as a signed-in operator and checks the result where it counts: in the
 * ad feed, the game's list or the store. Each test starts its own service and signs in through
 * AdminClient, which adds the anti-forgery token to the forms it posts. The feed joins its fields
 * with "#", so the tests cover both what the add form must refuse and how accepted ads appear and
 * in which order. Further tests put markup into names, links and tags, and make sure a board reset
 * touches only the board whose name was typed.
 */
using System.Net;
using Ostravel.Services.Pictures;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Admin;

// The house-ad and board pages of the console, over HTTP with a signed-in session.
public sealed class AdminPagesTests
{
    /// <summary>
    /// Each row has one thing wrong and is otherwise valid, so the reason shown can only come from
    /// that fault. The columns are tag, link, file name, picture bytes, expected status and a part
    /// of the expected message.
    /// </summary>
    public static TheoryData<string, string, string, byte[], HttpStatusCode, string> BadAds => new()
    {
        { "yalvo", "https://example.com/", "notes.txt", "hello"u8.ToArray(), HttpStatusCode.BadRequest, "is not a PNG or JPEG file" },
        { "yalvo", "https://example.com/", "big.png", [.. SeedPictures.CoinChest(), .. new byte[2048]], HttpStatusCode.RequestEntityTooLarge, "MaxPictureBytes" },
        { "yalvo", "https://example.com/#top", "ad.png", SeedPictures.CoinChest(), HttpStatusCode.BadRequest, "must not hold \"#\"" },
        { "yalvo", "javascript:alert(1)", "ad.png", SeedPictures.CoinChest(), HttpStatusCode.BadRequest, "absolute http or https" },
        { "yal,vo", "https://example.com/", "ad.png", SeedPictures.CoinChest(), HttpStatusCode.BadRequest, "tag: 1 to" },
        { "yalvo", "https://example.com/", "empty.png", [], HttpStatusCode.BadRequest, "choose a picture" },
    };

    [Theory]
    [MemberData(nameof(BadAds))]
    public async Task A_house_ad_the_feed_could_not_carry_is_refused_with_the_reason_and_nothing_is_added(
        string tag, string link, string fileName, byte[] picture, HttpStatusCode status, string reason)
    {
        var settings = AdminClient.Settings();
        // The limit is the chest picture plus 1024 bytes: the plain chest fits, while big.png, the
        // same picture plus 2048 bytes, is 1024 over.
        settings["HouseAds:MaxPictureBytes"] = (SeedPictures.CoinChest().Length + 1024).ToString(System.Globalization.CultureInfo.InvariantCulture);
        await using var service = await TestService.StartAsync(settings);
        using var admin = await AdminClient.SignedInAsync(service);
        await admin.GetAsync("/admin/ads");

        var answer = await admin.PostFileAsync("/admin/ads/add", "picture", fileName, picture, ("tag", tag), ("link", link));

        Assert.Equal(status, answer.Status);
        // The page shows the reason HTML-encoded, so the quotes in must not hold "#" arrive as
        // &quot; and the expected text has to be encoded likewise.
        Assert.Contains(System.Net.WebUtility.HtmlEncode(reason), answer.Text);
        Assert.Equal(6, (await service.Host.Store.AllAdsAsync()).Count);
    }

    [Fact]
    public async Task A_house_ad_added_edited_reordered_and_removed_in_the_console_changes_the_feed()
    {
        await using var service = await TestService.StartAsync(AdminClient.Settings());
        using var admin = await AdminClient.SignedInAsync(service);
        // Reads the feed as the game does and keeps only the link of each entry, in feed order.
        async Task<string[]> Feed() =>
            System.Text.Json.JsonDocument.Parse((await service.PostAsync("/treskel/treskeladovrin.php", "tag=yalvo")).Text)
                .RootElement.GetProperty("adsdata").EnumerateArray().Select(e => e.GetString()!.Split('#')[0]).ToArray();
        var seeded = await Feed();

        await admin.GetAsync("/admin/ads");
        Assert.Equal(HttpStatusCode.Found, (await admin.PostFileAsync("/admin/ads/add", "picture", "ad.png", SeedPictures.StormSea(), ("tag", "yalvo"), ("link", "https://example.com/new"))).Status);
        // The feed check works by link, but the forms need the id. Single also fails if the form
        // added the ad twice.
        var id = (await service.Host.Store.AllAdsAsync()).Single(a => a.Link == "https://example.com/new").Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] withNew = [.. seeded, "https://example.com/new"];
        Assert.Equal(withNew, await Feed());

        // A step of -1 moves the ad one place up: it was fourth, after the three seeded ads, and
        // becomes third. The edit that follows sends no picture and must leave the position alone.
        await admin.PostAsync("/admin/ads/move", ("id", id), ("step", "-1"));
        await admin.PostAsync("/admin/ads/edit", ("id", id), ("tag", "yalvo"), ("link", "https://example.com/edited"));
        string[] reordered = [seeded[0], seeded[1], "https://example.com/edited", seeded[2]];
        Assert.Equal(reordered, await Feed());

        await admin.PostAsync("/admin/ads/active", ("id", id), ("active", "0"));
        Assert.Equal(seeded, await Feed());
        // The ad is switched on again before it is removed; otherwise the feed would lack it
        // anyway and the check after the removal would prove nothing.
        await admin.PostAsync("/admin/ads/active", ("id", id), ("active", "1"));
        var removed = await admin.PostAsync("/admin/ads/remove", ("id", id));
        Assert.Equal(HttpStatusCode.Found, removed.Status);
        Assert.Equal(seeded, await Feed());
        Assert.Contains("House ad removed.", (await admin.GetAsync("/admin/ads?note=ad-removed")).Text);
    }

    [Fact]
    public async Task Nicknames_links_and_tags_are_shown_as_text_never_as_markup()
    {
        await using var service = await TestService.StartAsync(AdminClient.Settings());
        // The nickname holds all five characters that HTML needs escaped: < > " ' and &.
        await service.RegisterAsync("g", "1", "<b>x</b>\"'&", 5);
        // The ad goes straight into the store, past the form, so the page has to escape whatever
        // the store holds.
        await service.Host.Store.AddAdAsync(new Ostravel.Services.Storage.NewHouseAd("<i>t</i>", "https://example.com/?a=\"><script>", [0x89], "image/png"));
        using var admin = await AdminClient.SignedInAsync(service);

        var board = (await admin.GetAsync("/admin/board?game=g")).Text;
        // The query is "<b>" URL-encoded, so it finds the player by the markup in the nickname.
        var search = (await admin.GetAsync("/admin/players?q=%3Cb%3E")).Text;
        var ads = (await admin.GetAsync("/admin/ads")).Text;

        Assert.Contains("&lt;b&gt;x&lt;/b&gt;&quot;&#39;&amp;", board);
        Assert.Contains("&lt;b&gt;x&lt;/b&gt;", search);
        Assert.DoesNotContain("<b>x</b>", board + search);
        Assert.DoesNotContain("<script>", ads);
        Assert.DoesNotContain("<i>t</i>", ads);
        Assert.Contains("default-src 'none'", (await admin.SendAsync(new HttpRequestMessage(HttpMethod.Get, "admin/ads"))).Headers.GetValues("Content-Security-Policy").Single());
    }

    [Fact]
    public async Task A_board_is_reset_only_when_its_name_is_typed_to_confirm()
    {
        await using var service = await TestService.StartAsync(AdminClient.Settings());
        await service.RegisterAsync("g", "1", "Budi", 5);
        // The same player id stands on a second board, so a reset that went by player or cleared
        // everything would show up here.
        await service.RegisterAsync("other", "1", "Budi", 7);
        using var admin = await AdminClient.SignedInAsync(service);
        await admin.GetAsync("/admin/board?game=g");

        // "G" differs from "g" only in case, so the confirmation must match exactly.
        Assert.Equal(HttpStatusCode.BadRequest, (await admin.PostAsync("/admin/boards/reset", ("game", "g"), ("confirm", "G"))).Status);
        Assert.Equal(",Budi,5,1", await service.ListAsync("g"));
        Assert.Equal(HttpStatusCode.Found, (await admin.PostAsync("/admin/boards/reset", ("game", "g"), ("confirm", "g"))).Status);
        Assert.Equal("", await service.ListAsync("g"));
        Assert.Equal(",Budi,7,1", await service.ListAsync("other"));
    }
}
