/*
 * Runs the house-ad manager, its click reporting and the online probe against the embedded web
 * services over real HTTP. The class shares one running service through its fixture, while each
 * test starts a new AdWorld with the real web client. Replies arrive in real time, so the tests
 * wait with RunUntil for a visible change instead of running a fixed simulated time.
 */
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Ads;

namespace Ostravel.Game.Tests.Toolkit.Ads;

/// <summary>The house-ad client against the real embedded service.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HouseAdServiceTests(EmbeddedServices services) : IClassFixture<EmbeddedServices>
{
    private AdWorld Started()
    {
        var w = new AdWorld(realWeb: true, servicesUrl: services.BaseUrl);
        w.StartIntro(a => a.nextScene = "");
        // LoadAd needs entries to choose from, so no test goes on before the feed has arrived.
        w.RunUntil(() => YalvoAdsManager.cam!.yalvoAdsData.adsdata.Length > 0, "the house-ad feed");
        return w;
    }

    [Fact]
    public void The_feed_rotates_0_1_2_0_with_each_picture_decoded_into_the_popup()
    {
        using var w = Started();
        var manager = YalvoAdsManager.cam!;
        var feed = manager.yalvoAdsData.adsdata;
        Assert.Equal(3, feed.Length);
        var shown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // CurrentAdIndex names the ad to be shown next and moves on once that ad is in place,
            // so the value from before the call tells which one was shown.
            int before = manager.CurrentAdIndex;
            manager.LoadAd();
            w.RunUntil(() => manager.CurrentAdIndex != before, $"house ad {i}");
            var fields = feed[before].Split('#');
            Assert.Equal(fields[0], w.Click.currentAdUrl);
            Assert.Equal(int.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture), w.Click.currentAdId);
            Assert.True(w.PopupPicture is { Width: > 1, Height: > 1 });
            shown.Add(before);
        }
        // With three entries the index wraps, and the fourth call shows entry 0 again.
        Assert.Equal([0, 1, 2, 0], shown);
        Assert.True(w.Popup.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_click_is_reported_before_its_link_opens_and_a_failed_report_opens_nothing()
    {
        using var w = Started();
        var manager = YalvoAdsManager.cam!;
        manager.LoadAd();
        w.RunUntil(() => manager.CurrentAdIndex == 1, "the first house ad");
        var click = w.Click;
        click.AdClick();
        w.RunUntil(() => w.App.OpenedUrls.Count == 1, "the link to open");
        Assert.Equal(click.currentAdUrl, w.App.OpenedUrls[0]);
        Assert.Contains("click counted", w.Lines);

        // The service answers 404 for this id, so the report fails.
        click.SetAdButton("https://example.com/never", 999999);
        click.AdClick();
        w.RunUntil(() => w.Errors.Count > 0, "the failed report");
        // Leaves time in which a link would open if the failure did not stop it.
        w.RunFor(0.2f);
        Assert.Single(w.App.OpenedUrls);
        Assert.Contains("404", w.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_health_page_of_the_embedded_services_counts_as_online()
    {
        using var w = Started();
        w.Content.AddScene("Level", Proto.Obj("Placer").With<DraskaAdmobShowBanner>());
        w.World.Scenes.LoadScene("Level");
        w.Step();
        // The banner can be there before the probe is answered, so both are awaited; otherwise a
        // missing alert would prove nothing.
        w.RunUntil(() => w.Ads.Banners.Any() && w.PendingRequests == 0, "the banner and the probe");
        // One more frame lets the placer act on the reply before the alert is looked for.
        w.Step();
        Assert.Empty(w.World.Index.WithTag("NoNetAlert"));
        Assert.Empty(w.Errors);
    }
}
