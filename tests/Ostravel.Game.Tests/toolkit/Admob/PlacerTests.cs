/*
 * Checks the scene components that show or hide ads when a scene starts, and the no-network alert
 * that may come with them. EnterPlacerScene runs the intro until the first ads have loaded and
 * then opens a scene holding the component under test. Whether the game counts as online depends
 * on a request to the services' health page, which the scripted web client answers as each test
 * needs. The stored ad-removal marker and the OfflineCounter preference also steer the outcome.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Testing;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.Admob;

[Collection(GameStaticsCollection.Name)]
public sealed class PlacerTests
{
    private static readonly string Health = AdWorld.ServicesUrl + "/health";

    /// <summary>The intro, then a scene with the placer, once the first ads have loaded.</summary>
    private static void EnterPlacerScene(AdWorld w, SceneObject placer)
    {
        w.StartIntro(a => a.nextScene = "");
        w.RunFor(1);
        // LoadScene finds a scene by name in the content, so it is added first; the short run
        // afterwards lets the change happen, the placer start and a scripted reply arrive.
        w.Content.AddScene("Level", placer);
        w.World.Scenes.LoadScene("Level");
        w.RunFor(0.1f);
    }

    /// <summary>
    /// Fails unless exactly one alert exists, so calling it is a check in itself.
    /// </summary>
    private static SceneObject Alert(AdWorld w) => Assert.Single(w.World.Index.WithTag("NoNetAlert"));

    [Theory]
    [InlineData(200, false)]
    [InlineData(500, true)]
    [InlineData(0, true)]
    public void The_probe_asks_the_services_health_page_and_anything_but_success_is_offline(int status, bool offline)
    {
        using var w = new AdWorld();
        // A status of 0 in the data stands for a server that cannot be reached, not for a real
        // HTTP status.
        w.Scripted.Reply(Health, status == 0 ? ScriptedWebReply.Unreachable() : ScriptedWebReply.Status(status, status == 200 ? "OK" : "Internal Server Error"));
        EnterPlacerScene(w, Obj("Placer").With<DraskaAdmobShowBanner>());
        Assert.Single(w.Scripted.Requests, r => r.Url == Health);
        Assert.Equal(offline, w.World.Index.WithTag("NoNetAlert").Count == 1);
        // The banner is shown in all three cases; the probe decides only about the alert.
        Assert.Single(w.Ads.Banners);
    }

    [Fact]
    public void With_the_services_off_the_interstitial_placer_shows_and_the_alert_follows()
    {
        using var w = new AdWorld(servicesUrl: "");
        EnterPlacerScene(w, Obj("Placer").With<DraskaAdmobShowInterstitial>());
        Assert.NotNull(w.Ads.Screen);
        Alert(w);
    }

    [Fact]
    public void The_alert_lets_the_player_go_on_twice_then_sends_to_NoNet_and_the_count_stays()
    {
        var prefs = new MemoryPreferenceStore();
        using var w = new AdWorld(servicesUrl: "", prefs: prefs);
        w.Content.AddScene("NoNet", Obj("Sorry"));
        w.Content.AddScene("Shop", Obj("Shelf"));
        w.StartIntro(a => a.nextScene = "");
        // The first two passes read the stored count, 1 and then 2; the third reads the active
        // scene's name, because the alert then leads to NoNet although Shop was asked for.
        string[] expected = ["1", "2", "NoNet"];
        for (int i = 0; i < 3; i++)
        {
            DraskaAdmob.me!.ShowNoNetAlert();
            w.Step();
            Alert(w).GetBehaviour<NoNetAlert>()!.OpenScene("Shop");
            w.Step();
            // Using the alert must also remove it, or the next pass would start with an old one.
            Assert.Empty(w.World.Index.WithTag("NoNetAlert"));
            var outcome = i < 2 ? prefs.GetInt("OfflineCounter").ToString(System.Globalization.CultureInfo.InvariantCulture) : w.World.Scenes.ActiveSceneName;
            Assert.Equal(expected[i], outcome);
        }
        // The third pass neither raises the count nor resets it.
        Assert.Equal(2, prefs.GetInt("OfflineCounter"));
    }

    [Fact]
    public void Ads_removed_silences_all_three_placers_and_sends_no_probe()
    {
        var prefs = new MemoryPreferenceStore();
        // The same key and marker that DraskaAdmobTests uses to set NoAds.
        prefs.SetString("k4m9q2w7e1r8t3y6u5", "z8t4g2p9s1w7q3r6f8t1t4");
        using var w = new AdWorld(prefs: prefs);
        EnterPlacerScene(w, Obj("Placers").With<DraskaAdmobShowBanner>().With<DraskaAdmobShowInterstitial>().With<DraskaAdmobHideBanner>());
        w.RunFor(1);
        Assert.Empty(w.Ads.Banners);
        Assert.Null(w.Ads.Screen);
        Assert.Empty(w.World.Index.WithTag("NoNetAlert"));
        // No request at all means the flag is looked at before the probe is sent, not when its
        // reply comes.
        Assert.DoesNotContain(w.Scripted.Requests, r => r.Url == Health);
    }

    [Fact]
    public void The_delayed_placer_spawns_its_template_after_four_seconds_whatever_the_flag()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("k4m9q2w7e1r8t3y6u5", "z8t4g2p9s1w7q3r6f8t1t4");
        using var w = new AdWorld(prefs: prefs);
        var spawned = new Template("Later", Obj("Later"));
        EnterPlacerScene(w, Obj("Delayed").With<ShowDelayedInterstitial>(d => d.adobject = spawned));
        // EnterPlacerScene already spent 0.1 s in the scene, so this checks at 3.9 s and the next
        // wait at 4.1 s.
        w.RunFor(3.8f);
        Assert.Null(w.World.Index.FirstNamed("Later(Clone)"));
        w.RunFor(0.2f);
        // The spawner itself ignores ad removal; an instance carries the template's name with
        // "(Clone)" added.
        Assert.NotNull(w.World.Index.FirstNamed("Later(Clone)"));
    }

    [Fact]
    public void The_probe_of_a_left_scene_raises_no_alert()
    {
        using var w = new AdWorld();
        // Held replies keep the probe open while the scene is left. The step after LoadScene must
        // come before Release, so that the reply arrives when the placer's scene is already gone.
        w.Scripted.Hold = true;
        EnterPlacerScene(w, Obj("Placer").With<DraskaAdmobShowBanner>());
        w.World.Scenes.LoadScene("Menu");
        w.Step();
        w.Scripted.Release();
        w.RunFor(0.2f);
        Assert.Empty(w.World.Index.WithTag("NoNetAlert"));
    }
}
