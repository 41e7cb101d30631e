/*
 * Covers behaviours that switch, replace, move or destroy scene objects. Draw builds a list of
 * entries for a chooser behaviour, runs one frame with a given random seed and returns which
 * entries are active, so the tests for EnableOneOfThem and HideExcept share one setup. The
 * remaining tests start a small scene, call the behaviour or let a frame run, and look at the live
 * objects and the logged errors.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

public sealed class ScenePieceTests
{
    /// <summary>
    /// The assign callback hands the list to whichever setting the behaviour uses. States are read
    /// from the live objects by name, in list order, so index i of the result is entry i.
    /// </summary>
    private static (GameHost Host, bool[] Active) Draw<T>(int entries, Action<T, List<SceneObject?>> assign, int seed) where T : Behaviour, new()
    {
        var roots = new List<SceneObject>();
        var entriesList = new List<SceneObject?>();
        for (int i = 0; i < entries; i++)
        {
            // Entries start in both states, so "left as it was" is visible.
            var o = Obj("E" + i, active: i % 2 == 0);
            roots.Add(o);
            entriesList.Add(o);
        }
        roots.Add(Obj("Chooser").With<T>(b => assign(b, entriesList)));
        var host = new GameHost(seed: seed);
        host.Start("S", [.. roots]);
        host.Step();
        var active = Enumerable.Range(0, entries).Select(i => host.Live("E" + i).ActiveSelf).ToArray();
        return (host, active);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EnableOneOfThem_never_draws_or_changes_the_last_entry(int seed)
    {
        // With two entries only the first can be drawn, so it is on and the second keeps its
        // inactive start.
        var (_, two) = Draw<EnableOneOfThem>(2, (b, l) => b.objs = l, seed);
        Assert.Equal([true, false], two);

        var (_, three) = Draw<EnableOneOfThem>(3, (b, l) => b.objs = l, seed);
        // Entry 2 starts active and must stay so, while exactly one of the first two is on: the
        // result is [true, false, true] or [false, true, true].
        Assert.Equal(1, three[..2].Count(a => a));
        Assert.True(three[2]);

        // A single entry is also the last one, so nothing is drawn and it stays active as it
        // started.
        var (_, one) = Draw<EnableOneOfThem>(1, (b, l) => b.objs = l, seed);
        Assert.Equal([true], one);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void HideExcept_shows_exactly_one_entry(int seed)
    {
        // Unlike EnableOneOfThem, this behaviour includes the last entry in the draw, so one entry
        // is shown whatever the list's length.
        var (_, one) = Draw<HideExcept>(1, (b, l) => b.objects = l, seed);
        Assert.Equal([true], one);
        var (_, four) = Draw<HideExcept>(4, (b, l) => b.objects = l, seed);
        Assert.Equal(1, four.Count(a => a));
    }

    [Fact]
    public void Over_many_draws_every_candidate_comes_up()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            var (_, active) = Draw<HideExcept>(3, (b, l) => b.objects = l, seed);
            // IndexOf gives -1 when nothing is active, and that value would make the comparison
            // below fail too.
            seen.Add(Array.IndexOf(active, true));
        }
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void Empty_lists_and_slots_log_one_error_naming_the_object_and_setting()
    {
        var (host, _) = Draw<EnableOneOfThem>(0, (b, l) => b.objs = l, 1);
        Assert.Equal(["EnableOneOfThem on \"Chooser\": setting \"objs\" has no entries."], host.Errors);

        var (host2, _) = Draw<HideExcept>(0, (b, l) => b.objects = l, 1);
        Assert.Equal(["HideExcept on \"Chooser\": setting \"objects\" has no entries."], host2.Errors);

        // The list becomes E0, empty, empty, E1, E2. Two empty slots still give one error, and the
        // final check accepts a result with no active entry.
        var (host3, active) = Draw<HideExcept>(3, (b, l) => { l.Insert(1, null); l.Insert(2, null); b.objects = l; }, 1);
        Assert.Equal(["HideExcept on \"Chooser\": setting \"objects\" has an empty entry."], host3.Errors);
        Assert.True(active.Count(a => a) <= 1);
    }

    [Fact]
    public void DestroyAndSpawn_twice_in_one_scene_spawns_each_template_once()
    {
        var house = Template(Obj("House", position: new Vector3(5, 0, 5)));
        var host = new GameHost();
        void Setup(DestroyAndSpawn d)
        {
            // "Nothing" names no object in the scene, and the empty error list at the end shows
            // that such a name is passed over silently.
            d.goToDestroy = ["OldHouse", "Nothing"];
            d.goToSpawn = [house];
        }
        host.Start("S", Obj("OldHouse"), Obj("OldHouse"), Obj("A").With<DestroyAndSpawn>(Setup), Obj("B").With<DestroyAndSpawn>(Setup));
        host.Step();
        // A and B carry the same settings and both run in this frame, yet one clone exists, at the
        // template's own position.
        Assert.Single(host.World.Index.Named("House(Clone)"));
        Assert.Equal(new Vector3(5, 0, 5), host.Live("House(Clone)").Transform.Position);
        // One object per name: both lookups return the first house (destruction waits for the frame's end).
        Assert.Single(host.World.Index.Named("OldHouse"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ToggleGo_flips_and_ReposPlayer_moves_to_the_spawn_point()
    {
        var host = new GameHost();
        host.Start("S", Obj("Player", position: new Vector3(1, 2, 3)), Obj("Spawn", position: new Vector3(9, 0, 9)), Obj("Panel"), Obj("Vis"));
        var vis = host.Live("Vis").AddBehaviour<ToggleGoVis>();
        vis.player = host.Live("Player");
        vis.playersp = host.Live("Spawn");
        host.Step();
        vis.ToggleGo(host.Live("Panel"));
        Assert.False(host.Live("Panel").ActiveSelf);
        vis.ToggleGo(host.Live("Panel"));
        Assert.True(host.Live("Panel").ActiveSelf);
        vis.ReposPlayer();
        Assert.Equal(new Vector3(9, 0, 9), host.Live("Player").Transform.Position);
        // A missing panel is logged as an error and does not throw.
        vis.ToggleGo(null);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void DestroyNow_removes_the_target_and_without_one_logs_once()
    {
        var host = new GameHost();
        host.Start("S", Obj("Crate"), Obj("Button").With<DestroyIt>(), Obj("Empty").With<DestroyIt>());
        var it = host.Live("Button").GetBehaviour<DestroyIt>()!;
        it.target = host.Live("Crate");
        host.Step();
        it.DestroyNow();
        // The removal is checked after another frame, when the crate can no longer be found by
        // name.
        host.Step();
        Assert.Null(host.World.Index.FirstNamed("Crate"));

        var empty = host.Live("Empty").GetBehaviour<DestroyIt>()!;
        empty.DestroyNow();
        // The second call must neither throw nor log again.
        empty.DestroyNow();
        Assert.Equal(["DestroyIt on \"Empty\": setting \"target\" is empty."], host.Errors);
    }
}
