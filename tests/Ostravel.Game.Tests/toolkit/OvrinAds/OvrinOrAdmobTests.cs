/*
 * Tests the component that waits a moment after a scene starts and then spawns one of two
 * interstitial templates, chosen at random. The templates are bare objects, so a spawn shows up as
 * a named clone in the world index and no advertisement is run. Each test starts the intro first,
 * which provides DraskaAdmob.me with the throttle flag adCanShow, and then loads a level with the
 * chooser or puts it in the intro itself.
 */
using Ostravel.Engine;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.OvrinAds;
using Ostravel.Testing;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Toolkit.OvrinAds;

[Collection(GameStaticsCollection.Name)]
public sealed class OvrinOrAdmobTests
{
    private static readonly Template Draska = new("DraskaInt", Obj("DraskaInt"));
    private static readonly Template Ovrin = new("OvrinInt", Obj("OvrinInt"));

    private static SceneObject Chooser() => Obj("Chooser").With<OvrinOrAdmob>(c => { c.admobIntTemplate = Draska; c.ovrinIntTemplate = Ovrin; });

    /// <summary>
    /// Counts both clones together, because the tests of timing must not depend on which network
    /// the draw picks.
    /// </summary>
    private static int Spawned(AdWorld w) => w.World.Index.Named("DraskaInt(Clone)").Count + w.World.Index.Named("OvrinInt(Clone)").Count;

    [Fact]
    public void One_interstitial_after_the_delay_then_the_throttle_holds_for_60_seconds_across_scenes()
    {
        using var w = new AdWorld();
        w.StartIntro(a => a.nextScene = "");
        w.Content.AddScene("Level", Chooser());
        w.World.Scenes.LoadScene("Level");
        w.RunFor(0.9f);
        Assert.Equal(0, Spawned(w));
        w.RunFor(0.2f);
        Assert.Equal(1, Spawned(w));
        Assert.Equal(1, w.Count("AdCanShow is true"));
        Assert.False(DraskaAdmob.me!.adCanShow);

        w.World.Scenes.LoadScene("Level");
        w.RunFor(1.2f);
        Assert.Equal(0, Spawned(w));
        Assert.Equal(1, w.Count("AdCanShow still false"));
        // The spawn came about one second into the first level. By now some 61.8 seconds have run
        // in all, so the 60 seconds are over, although two scenes were loaded meanwhile.
        w.RunFor(59.5f);
        Assert.True(DraskaAdmob.me!.adCanShow);
        w.World.Scenes.LoadScene("Level");
        w.RunFor(1.2f);
        Assert.Equal(1, Spawned(w));
    }

    /// <summary>
    /// A throttle of zero lets each of the 400 loads spawn, and 1.05 seconds just covers the delay.
    /// The range 160 to 240 is four standard deviations either side of 200 for a fair draw, and the
    /// fixed seed keeps the outcome the same.
    /// </summary>
    [Fact]
    public void Over_many_choices_both_networks_come_about_equally_often()
    {
        using var w = new AdWorld(seed: 12345);
        w.StartIntro(a => { a.nextScene = ""; a.adCanShowTimer = 0; });
        w.Content.AddScene("Level", Chooser());
        int draska = 0, ovrin = 0;
        for (int i = 0; i < 400; i++)
        {
            w.World.Scenes.LoadScene("Level");
            w.RunFor(1.05f);
            draska += w.World.Index.Named("DraskaInt(Clone)").Count;
            ovrin += w.World.Index.Named("OvrinInt(Clone)").Count;
        }
        Assert.Equal(400, draska + ovrin);
        Assert.InRange(draska, 160, 240);
    }

    /// <summary>
    /// The entry is in the store before the world is built. The missing AdCanShow lines show that
    /// the chooser stops before it even asks the throttle.
    /// </summary>
    [Fact]
    public void With_ads_removed_the_chooser_spawns_and_logs_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("k4m9q2w7e1r8t3y6u5", "z8t4g2p9s1w7q3r6f8t1t4");
        using var w = new AdWorld(prefs: prefs);
        w.StartIntro(a => a.nextScene = "", Chooser());
        w.RunFor(2);
        Assert.Equal(0, Spawned(w));
        Assert.DoesNotContain(w.Lines, l => l.StartsWith("AdCanShow", StringComparison.Ordinal));
    }
}
