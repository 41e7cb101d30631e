/*
 * Runs the house-ad manager, its popup and its in-game board in a game world whose web requests
 * get scripted replies. Started scripts the feed and three pictures, runs the intro and steps
 * until the feed is in; Show then asks for one ad and steps until its popup can be read. Tests
 * judge the outcome by the popup, the board's image, the recorded requests, log lines, errors and
 * opened links. The manager and its neighbours are reached through statics that belong to the
 * running world, so a world must be started before they are read, and the class joins a collection
 * that keeps such tests from running in parallel.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Ads;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Testing;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.Ads;

/// <summary>The house-ad client's edges, against scripted replies.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HouseAdTests
{
    private const string Pic1 = "http://ads.test/1.png";
    private const string Pic2 = "http://ads.test/2.png";
    private const string Pic3 = "http://ads.test/3.png";

    private static AdWorld Started(params string[] feed) => Started(feed, null);

    /// <summary>With <paramref name="refresh"/>, the service answers the next feed request with it.</summary>
    private static AdWorld Started(string[] feed, ScriptedWebReply? refresh)
    {
        // The world goes to the caller undisposed, so each test holds it in a using declaration.
        var w = new AdWorld();
        w.ScriptFeed(feed);
        // Queued behind the feed on the same address: the request made at the start takes the
        // feed, and the next InitYalvoAds takes this one.
        if (refresh is not null)
            w.Scripted.Reply(AdWorld.Endpoint, refresh);
        // One plain colour per address, so a single pixel tells which picture was downloaded.
        w.Scripted.Reply(Pic1, ScriptedWebReply.Data(AdWorld.Png(255, 0, 0)));
        w.Scripted.Reply(Pic2, ScriptedWebReply.Data(AdWorld.Png(0, 255, 0)));
        w.Scripted.Reply(Pic3, ScriptedWebReply.Data(AdWorld.Png(0, 0, 255)));
        w.StartIntro(a => a.nextScene = "");
        w.Step();
        return w;
    }

    /// <summary>
    /// The picture is fetched after LoadAd returns, so the popup is read only once two steps have
    /// passed.
    /// </summary>
    private static void Show(AdWorld w)
    {
        YalvoAdsManager.cam!.LoadAd();
        w.Step();
        w.Step();
    }

    /// <summary>
    /// Two shows move the index from 0 to 2. The refreshed feed has one entry, so 2 would lie past
    /// its end; the index must be 0 again, and the next show must find id 9 instead of logging "No
    /// Net".
    /// </summary>
    [Fact]
    public void A_feed_shorter_than_the_rotation_brings_the_index_back_to_its_start()
    {
        using var w = Started([$"https://a.test/1#{Pic1}#1", $"https://a.test/2#{Pic2}#2", $"https://a.test/3#{Pic3}#3"],
            ScriptedWebReply.Text($"{{\"adsdata\":[\"https://a.test/9#{Pic3}#9\"]}}"));
        var manager = YalvoAdsManager.cam!;
        Show(w);
        Show(w);
        Assert.Equal(2, manager.CurrentAdIndex);
        manager.InitYalvoAds();
        w.Step();
        Assert.Equal(0, manager.CurrentAdIndex);
        Show(w);
        Assert.Equal(9, w.Click.currentAdId);
        Assert.DoesNotContain("No Net", w.Lines);
    }

    [Fact]
    public void Nothing_is_shown_before_a_feed_and_a_failed_feed_keeps_the_last_one()
    {
        // This world has to end before the second one starts, because both are reached through the
        // same static manager; hence the inner using block.
        var w = new AdWorld();
        using (w)
        {
            // Held replies leave the feed request unanswered, so LoadAd runs while there is still
            // no entry to pick.
            w.Scripted.Hold = true;
            w.StartIntro(a => a.nextScene = "");
            YalvoAdsManager.cam!.LoadAd();
            Assert.Equal(1, w.Count("No Net"));
            Assert.False(w.Popup.ActiveSelf);
        }
        using var s = Started([$"https://a.test/1#{Pic1}#1"], ScriptedWebReply.Status(503, "Service Unavailable"));
        YalvoAdsManager.cam!.InitYalvoAds();
        s.Step();
        Assert.Contains("HTTP/1.1 503 Service Unavailable", s.Errors);
        // The one entry from the start is still there: a 503 is logged as an error and does not
        // clear the data.
        Assert.Single(YalvoAdsManager.cam!.yalvoAdsData.adsdata);
    }

    [Fact]
    public void With_the_services_off_no_feed_is_asked_for_and_a_show_finds_nothing()
    {
        using var w = new AdWorld(servicesUrl: "");
        w.StartIntro(a => a.nextScene = "");
        w.Step();
        w.Step();
        // The services being off counts as a normal state: it leaves a log line, no request and no
        // error.
        Assert.DoesNotContain(w.Scripted.Requests, r => r.Url.Contains(YalvoAdsManager.EndpointPath, StringComparison.Ordinal));
        Assert.Contains(w.Lines, l => l.Contains("the game's web services are off; no house-ad feed is asked for", StringComparison.Ordinal));
        Assert.Empty(w.Errors);
        YalvoAdsManager.cam!.LoadAd();
        Assert.Equal(1, w.Count("No Net"));
    }

    [Fact]
    public void A_fourth_field_is_ignored()
    {
        using var w = Started($"https://a.test/x#{Pic2}#12#more");
        Show(w);
        Assert.Equal("https://a.test/x", w.Click.currentAdUrl);
        Assert.Equal(12, w.Click.currentAdId);
        // The shift drops the lowest byte and leaves red, green and blue, so 0x00FF00 is the green
        // of Pic2.
        Assert.Equal(0x00FF00u, w.PopupPicture!.PixelAt(0, 0) >> 8);
        w.Click.AdClick();
        w.Step();
        // Clicks and feed requests share one address, so the click is told apart by its field.
        // Single throws unless a request has exactly one field, so a feed request examined before
        // the click must carry one field too.
        Assert.Contains(w.Scripted.Requests, r => r.Url == AdWorld.Endpoint && r.Fields.Single().Equals(new KeyValuePair<string, string>("idclicked", "12")));
    }

    [Theory]
    [InlineData("not a picture", "is not a picture that can be decoded")]
    [InlineData("huge", "larger than 4096x4096")]
    public void A_picture_that_cannot_or_may_not_be_decoded_is_a_failed_download_and_is_tried_again(string body, string error)
    {
        const string bad = "http://ads.test/bad.png";
        using var w = Started($"https://a.test/1#{bad}#1", $"https://a.test/2#{Pic2}#2");
        // Two ways to fail: text bytes that are no picture at all, and a real PNG of 5000x1 whose
        // width alone passes the 4096 limit.
        var bytes = body == "huge" ? PngWriter.Encode(Picture.Solid(5000, 1, 1, 2, 3, 255)) : System.Text.Encoding.UTF8.GetBytes(body);
        w.Scripted.Reply(bad, ScriptedWebReply.Data(bytes));
        Show(w);
        Assert.Contains(w.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.False(w.Popup.ActiveSelf);
        // An index still at 0 means the next show tries the bad entry again and does not move on
        // to the second one.
        Assert.Equal(0, YalvoAdsManager.cam!.CurrentAdIndex);
    }

    [Fact]
    public void Picture_downloads_of_the_popup_and_the_board_are_bounded_and_an_oversized_one_fails()
    {
        const string big = "http://ads.test/big.png";
        using var w = Started($"https://a.test/1#{big}#1");
        // One byte over the limit is the smallest body that must fail.
        w.Scripted.Reply(big, ScriptedWebReply.Data(new byte[AdPictureDecoder.MaxBytes + 1]));
        Show(w);
        Assert.False(w.Popup.ActiveSelf);
        Assert.Contains(w.Errors, e => e.Contains($"larger than {AdPictureDecoder.MaxBytes} bytes", StringComparison.Ordinal));

        var manager = YalvoAdsManager.cam!;
        // The board takes its address from currentIAdImage and not from the feed, so the test sets
        // it to the same oversized picture.
        manager.adDisplay = Board();
        manager.currentIAdImage = big;
        manager.OpenInGameAdDisplay();
        w.Step();
        w.Step();
        Assert.Null(w.World.Index.FirstNamed("AdBoard(Clone)")!.GetBehaviourInChildren<Image>()!.picture);
        // One request comes from the popup and one from the board; both must pass the limit on
        // with the request, so that neither path downloads without a bound.
        var downloads = w.Scripted.Requests.Where(r => r.Url == big).ToList();
        Assert.Equal(2, downloads.Count);
        Assert.All(downloads, r => Assert.Equal(AdPictureDecoder.MaxBytes, r.MaxBodyBytes));
    }

    [Fact]
    public void A_link_that_is_not_http_is_not_opened()
    {
        // The feed accepts this link as it stands and the ad is shown; the refusal comes when the
        // click tries to open it, which is why it appears in RefusedUrls.
        using var w = Started($"javascript:alert(1)#{Pic1}#4");
        w.Scripted.Reply(AdWorld.Endpoint, ScriptedWebReply.Text("click counted"));
        Show(w);
        w.Click.AdClick();
        w.Step();
        Assert.Empty(w.App.OpenedUrls);
        Assert.Equal(["javascript:alert(1)"], w.App.RefusedUrls);
    }

    [Fact]
    public void House_ads_show_with_ads_removed()
    {
        using var w = Started($"https://a.test/1#{Pic1}#1");
        // Removing ads concerns the ad network; the manager's own popup must still open and close.
        DraskaAdmob.me!.RemoveAds();
        Show(w);
        Assert.True(w.Popup.ActiveSelf);
        YalvoAdsManager.cam!.CloseYalvoAd();
        Assert.False(w.Popup.ActiveSelf);
    }

    /// <summary>
    /// The smallest board that works: a root with the display behaviour and a child image wired to
    /// it. The image starts without a picture, so a null picture later means that no download
    /// reached it.
    /// </summary>
    private static Template Board()
    {
        var picture = Obj("Picture").With<Image>();
        var root = Obj("AdBoard", children: picture);
        root.AddBehaviour<YalvoInGameAdDisplay>().adimage = picture.GetBehaviour<Image>();
        return new Template("AdBoard", root);
    }

    [Fact]
    public void The_board_downloads_its_picture_and_keeps_the_template_one_on_failure()
    {
        using var w = Started();
        var manager = YalvoAdsManager.cam!;
        manager.adDisplay = Board();
        manager.OpenInGameAdDisplay();
        w.Step();
        w.Step();
        var first = w.World.Index.FirstNamed("AdBoard(Clone)")!;
        Assert.Null(first.GetBehaviourInChildren<Image>()!.picture);
        // No address has been set for this first board. Either error is accepted, since the test
        // only needs the download to fail and be reported.
        Assert.Contains(w.Errors, e => e.Contains("Malformed URL", StringComparison.Ordinal) || e.Contains("No scripted reply", StringComparison.Ordinal));

        manager.currentIAdImage = Pic3;
        manager.currentIAdLink = "https://a.test/board";
        manager.OpenInGameAdDisplay();
        w.Step();
        w.Step();
        // The first board is still in the world under the same clone name, so the second is at
        // index 1.
        var second = w.World.Index.Named("AdBoard(Clone)")[1];
        Assert.Equal(0x0000FFu, second.GetBehaviourInChildren<Image>()!.picture!.PixelAt(0, 0) >> 8);
        second.GetBehaviour<YalvoInGameAdDisplay>()!.OpenAdLink();
        Assert.Equal(["https://a.test/board"], w.App.OpenedUrls);
        // Opening the board's link sends no idclicked, unlike a click on the popup.
        Assert.DoesNotContain(w.Scripted.Requests, r => r.Fields.Any(f => f.Key == "idclicked"));
    }

    [Theory]
    [InlineData("en", "Wow, you love ads. This game is free because people like you love ads. So do not complain because of ads.")]
    [InlineData("id", "Wah, ternyata kamu suka iklan. Game ini gratis karena orang kaya kamu yang suka iklan. Kalo gitu jangan komplain banyak iklan ya.")]
    public void I_love_ads_teases_in_the_players_language(string language, string content)
    {
        using var w = Started();
        // The language is set before the button is pressed; the content follows it, while the
        // title is the same English text in both cases.
        GameLanguage.gl!.Setlanguage(language);
        var board = w.World.Instantiate(Board());
        w.Step();
        board.GetBehaviour<YalvoInGameAdDisplay>()!.IloveAds();
        w.Step();
        var panel = w.World.Index.FirstNamed("AlertPanel(Clone)")!;
        var alert = panel.GetBehaviour<calert>()!;
        Assert.Equal("You love ads?", alert.alerttitle!.text);
        Assert.Equal(content, alert.alertcontent!.text);
    }

    [Fact]
    public void Remove_ads_on_the_board_hides_it_before_the_scene_loads()
    {
        using var w = Started();
        w.Content.AddScene("RemoveAds", Obj("Offer"));
        var board = w.World.Instantiate(Board());
        w.Step();
        board.GetBehaviour<YalvoInGameAdDisplay>()!.RemoveAds();
        // Hiding works within the call, but the scene changes only in the next step. Without the
        // hiding, the board would stay visible for the rest of the frame.
        Assert.False(board.ActiveSelf);
        Assert.Equal("Intro", w.World.Scenes.ActiveSceneName);
        w.Step();
        Assert.Equal("RemoveAds", w.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Each_start_of_a_scene_with_ReInitCam_asks_for_the_feed_once()
    {
        using var w = Started();
        w.Content.AddScene("Level", Obj("Refresh").With<ReInitCam>());
        // The start has already asked for the feed, so only the growth counts: before + 1 after
        // the first load and before + 2 after the second, although the scene is the same.
        int before = w.Scripted.Requests.Count(r => r.Url == AdWorld.Endpoint);
        for (int i = 1; i <= 2; i++)
        {
            w.World.Scenes.LoadScene("Level");
            w.Step();
            Assert.Equal(before + i, w.Scripted.Requests.Count(r => r.Url == AdWorld.Endpoint));
        }
    }
}
