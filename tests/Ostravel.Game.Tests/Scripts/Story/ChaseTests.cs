/*
 * Plays the shipped chase, and the shelter that follows it, in a headless game and checks that the
 * chase can be lost, won and followed on screen. AtTheJetski starts the chase for nearly all the
 * tests; StoryDriver then steers the player along the places StoryHud points to, while a hook set
 * on it notes faults for the test to assert on at the end. Distances, delays, speeds and step
 * names are read from the shipped story, so most limits move with the content. The death screen
 * test stands apart and puts a killer right at the player.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// The first chase, after the jetski fails: a player who stands still is caught, one who runs the shown way
/// as soon as the monsters surface (or after a moment's hesitation) gets away, and the threat is in view before
/// it can reach the player.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChaseTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static because WayPoints, itself static, reads it to build theory rows before any test
    /// instance exists. The tests take expected values from here and act on the live copies in the
    /// host's world.
    /// </summary>
    private static readonly ShippedStory Story = ShippedStory.Load();

    /// <summary>
    /// The scene runs a little before the chase step is started, and one more step follows so that
    /// callers find the step's objects live. The caller owns the returned host and has to dispose
    /// it, which is why each test begins with a using on it.
    /// </summary>
    private static (HeadlessHost Host, StoryDriver Driver) AtTheJetski()
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        host.StartStep(Story.Chase.Step);
        host.Step();
        return (host, new StoryDriver(host));
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    public void Standing_still_at_the_jetski_is_deadly_and_running_the_shown_way_at_once_gets_away(float setsOffAfter, bool survives)
    {
        var (host, d) = AtTheJetski();
        using var _ = host;
        double start = d.World.Clock.Time;
        // Any change of scene counts as caught here; the standing case checks afterwards that the
        // scene is GameOver.
        bool caught() => d.World.Scenes.ActiveSceneName != "Scene";
        var (step, shelter) = Story.Chase;
        // The shelter step has to be the only live action. While the chase step is still live
        // beside it, the sequences differ and the player does not count as sheltered yet.
        bool sheltered() => d.LiveActions.SequenceEqual([shelter + "(Clone)"]);
        var hud = d.World.Index.WithTag("Action")[0].Transform.Find("Hud")!.Object.GetBehaviour<StoryHud>()!;
        Assert.Equal(Story.Behaviours<StoryHud>(step).Single().thought, hud.CurrentThought);
        // The monsters come from the ambush's distance at their own speed; standing still, twice that time is plenty.
        var ambush = Story.Behaviours<SeaAmbush>(step).Single();
        // The slowest monster sets the limit, so the time allowed covers whichever of them makes
        // the catch. With a distance of 40, a spread of 10 and a speed of 5, the limit is 2 * 50 /
        // 5 + 5 = 25 s.
        float slowest = Story.Behaviours<Ostravel.Game.Toolkit.Enemies.YalvoEnemyMover>(step).Min(m => m.Speed);
        float catchWithin = 2 * (ambush.distance + ambush.spread) / slowest + 5;
        // A negative value means the player never sets off. This branch returns on its own, so
        // survives is compared only for the runs below.
        if (setsOffAfter < 0)
        {
            // Within a second of surfacing the nearest monster is in the middle of the view, well before it is near.
            host.RunFor(ambush.delay + 1);
            var camera = Ostravel.Engine.Rendering.Camera.FindMain(d.World)!;
            // The cone reaches 30 degrees to each side of the camera's axis. ToArray fixes the set
            // at this moment, so the distance check below measures the same monsters that were
            // found in view.
            var seen = d.World.Index.WithTag("GameOver").Where(m => AngleFromView(camera.Object, m.Transform.Position) < 30).ToArray();
            Assert.True(seen.Length > 0, "no sea monster in view at the start of the chase");
            Assert.True(seen.Min(m => Vector3.Distance(m.Transform.Position, d.Player.Transform.Position)) > 15, "the monster in view is already at the player");
            Assert.True(host.RunUntil(caught, catchWithin), $"a player who stood still at the start of {step} was never caught in {catchWithin:0} s");
            output.WriteLine($"standing still: caught after {d.World.Clock.Time - start:0.0} s");
            // The start was taken before the ambush's delay, so these 4 s include the wait for the
            // monsters to surface.
            Assert.True(d.World.Clock.Time - start > 4, $"caught after {d.World.Clock.Time - start:0.0} s, before a player can react");
            // The game over scene gets a few frames before its cause label is read.
            host.Run(3);
            Assert.Equal("GameOver", d.World.Scenes.ActiveSceneName);
            Assert.Equal("A sea monster caught you.", d.World.Scenes.ActiveScene.FindByPath("Canvas/Cause")!.GetBehaviour<Ostravel.Engine.UI.Label>()!.text);
            return;
        }
        // The player reacts to the monsters, so the moment counts from their surfacing.
        host.RunFor(ambush.delay + setsOffAfter);
        var pointer = hud;
        // The camera keeps the runner in sight all the way, along the beach and up the slope.
        var hidden = new List<string>();
        // At most ten sightings are kept, so a camera that is blocked for the whole run still
        // gives a readable message. The hook has to be set before the steering loop, or the first
        // frames would go unchecked.
        d.EveryFrame = () =>
        {
            if (CameraSight.WhatHides(d.World) is { } why && hidden.Count < 10)
                hidden.Add($"at {d.Player.Transform.Position}: {why}");
        };
        // The loop ends on capture, on shelter or after 60 s, which also count the delay and the
        // hesitation. The heading is asked for again on every pass because the pointer moves on as
        // places are passed.
        while (!caught() && !sheltered() && d.World.Clock.Time - start < 60)
            d.Steer(pointer.Heading(d.Player).Transform.Position, walk: true);
        output.WriteLine($"setting off after {setsOffAfter} s: {(caught() ? "caught" : sheltered() ? "sheltered" : "neither, at " + d.Player.Transform.Position)} after {d.World.Clock.Time - start:0.0} s");
        // A capture and a timeout both leave sheltered false, so either fails a row that expects
        // survival; the line written above tells the two apart.
        Assert.Equal(survives, sheltered());
        Assert.True(hidden.Count == 0, "the runner was out of the camera's sight:\n" + string.Join("\n", hidden));
    }

    [Fact]
    public void The_jetski_fails_first_and_the_sea_monsters_surface_after_it_with_the_thought_and_hint_to_run()
    {
        var (host, d) = AtTheJetski();
        using var _ = host;
        var hud = d.World.Index.WithTag("Action")[0].Transform.Find("Hud")!;
        var thoughts = hud.Object.GetBehaviour<StoryHud>()!;
        var hintPanel = hud.Find("Hint")!.Object;
        var ambush = Story.Behaviours<SeaAmbush>(Story.Chase.Step).Single();
        // This also keeps the run below positive, since half a second is taken off the delay.
        Assert.True(ambush.delay >= 2, $"the monsters surface {ambush.delay} s in, too soon to read that the jetski failed");

        // The two looks lie half a second on either side of the surfacing: with a delay of 3 s
        // they fall at 2.5 s and 3.5 s. The first proves that thought, monsters and hint are not
        // there early, the second that they have all come.
        host.RunFor(ambush.delay - 0.5f);
        Assert.Equal("Didn't work here too... I want to get this jetski!", thoughts.CurrentThought);
        Assert.Empty(d.World.Index.WithTag("GameOver"));
        Assert.False(hintPanel.ActiveInHierarchy, "the hint speaks of sea monsters before there are any");

        host.RunFor(1);
        Assert.Equal("Run away from the monster!", thoughts.CurrentThought);
        Assert.NotEmpty(d.World.Index.WithTag("GameOver"));
        Assert.True(hintPanel.ActiveInHierarchy, "no hint once the monsters are there");
        Assert.Equal("Sea monsters! Get out of the water and follow the beams to the cave.", thoughts.hint);
    }

    [Fact]
    public void On_the_way_to_the_cave_only_the_place_the_pointer_leads_to_shows_its_beam_and_a_place_passed_stays_passed()
    {
        var (host, d) = AtTheJetski();
        using var _ = host;
        double start = d.World.Clock.Time;
        var hud = d.World.Index.WithTag("Action")[0].Transform.Find("Hud")!.Object.GetBehaviour<StoryHud>()!;
        // The route's children in their order, then the final place. beams is built from this
        // list, so the same index means the same place in both, and the order check at the end
        // relies on this sequence too.
        var places = hud.route!.Transform.Children.Select(c => c.Object).Append(hud.nextPlace!).ToList();
        var beams = places.Select(p => p.Transform.Find("Beam")!.Object).ToList();
        var faults = new List<string>();
        var order = new List<string>();
        d.EveryFrame = () =>
        {
            // Reaching the shelter ends the chase step and its HUD with it, while this hook can
            // still be called in that frame.
            if (hud.Object.IsDestroyed || hud.Object.IsDestroyPending)
                return;
            var lit = places.Where((_, i) => beams[i].ActiveInHierarchy).Select(p => p.Name).ToList();
            var heading = hud.Heading(d.Player).Name;
            // Only changes of heading are recorded. A pointer that goes back to an earlier place
            // adds that name a second time, which the Distinct comparison below then catches.
            if (order.Count == 0 || order[^1] != heading)
                order.Add(heading);
            // The pattern matches exactly one lit beam, so no beam, two beams or the wrong beam
            // are all faults.
            if (lit is not [var one] || one != heading)
                faults.Add($"at {d.Player.Transform.Position}: lit [{string.Join(", ", lit)}], pointer to {heading}");
        };
        var (_, shelter) = Story.Chase;
        while (!d.LiveActions.SequenceEqual([shelter + "(Clone)"]) && d.World.Clock.Time - start < 60)
            d.Steer(hud.Heading(d.Player).Transform.Position, walk: true);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
        // The way's places in order, each once; one may be left out where the cave comes into plain view before it.
        Assert.Equal(places[0].Name, order[0]);
        Assert.Equal(places[^1].Name, order[^1]);
        // A way of A, B, A would shrink to A, B and fail.
        Assert.Equal(order.Distinct(), order);
        var names = places.Select(p => p.Name).ToList();
        var at = order.Select(n => names.IndexOf(n)).ToList();
        // Each index must be larger than the one before: 0, 1, 3 passes with a place left out,
        // while 0, 2, 1 fails at the pair 2, 1. A name that is not among the places has index -1
        // and fails as well, because the first index is already known to be 0.
        Assert.True(at.Zip(at.Skip(1)).All(pair => pair.First < pair.Second),
            $"the pointer led to [{string.Join(", ", order)}] of [{string.Join(", ", names)}]");
    }

    // On the chase's way: halfway from the start to the first place, at each place of the route and a few
    // metres past it towards the next, with the place the pointer shows then.
    public static TheoryData<int, float, string> WayPoints()
    {
        var data = new TheoryData<int, float, string>();
        var hud = Story.Behaviours<StoryHud>(Story.Chase.Step).Single();
        var places = hud.route!.Transform.Children.Select(c => c.Object.Name).Append(hud.nextPlace!.Name).ToList();
        // Stops one short of the end, since the last place has nothing to lead on to. Four places
        // give two rows for each of the first three, plus the row from the start: seven in all.
        for (int i = 0; i + 1 < places.Count; i++)
        {
            // the cave is in plain view from the ridge, so the pointer leaves out its mouth
            var shown = places[i + 1] == "Mouth" ? places[^1] : places[i + 1];
            data.Add(i, 0f, shown);
            data.Add(i, 3f, shown);
        }
        // Place -1 stands for the start, and -0.5 is read by the test as half of the way from
        // there to places[0].
        data.Add(-1, -0.5f, places[0]);
        return data;
    }

    [Theory]
    [MemberData(nameof(WayPoints))]
    public void The_pointer_leads_on_from_a_place_of_the_way_once_the_player_is_near_it_or_past_it(int place, float metresOn, string shown)
    {
        var (host, d) = AtTheJetski();
        using var _ = host;
        var step = d.World.Index.WithTag("Action")[0];
        var hud = step.Transform.Find("Hud")!.Object.GetBehaviour<StoryHud>()!;
        var way = hud.route!.Transform.Children.Select(c => c.Object.Transform.Position).Append(hud.nextPlace!.Transform.Position).ToList();
        var start = step.Transform.Find("Start")!.Object.Transform.Position;
        // With place -1 the next place is way[0], so place + 1 is a valid index for every row
        // WayPoints makes.
        var from = place < 0 ? start : way[place];
        // metresOn below 0: that fraction of the way to the next place instead
        var at = metresOn < 0 ? Vector3.Lerp(from, way[place + 1], -metresOn) : from + Vector3.Normalize(way[place + 1] - from) * metresOn;
        var player = d.Player;
        // The player gets one frame at the start and one at the tested spot. The places in between
        // are not visited, so the pointer has to leave them out on the strength of where the
        // player now stands.
        foreach (var p in new[] { start, at })
        {
            player.Transform.Position = p;
            host.Step();
        }
        Assert.Equal(shown, hud.Heading(player).Name);
    }

    [Fact]
    public void A_runner_who_comes_over_the_caves_roof_reaches_the_shelter_from_up_there()
    {
        var (host, d) = AtTheJetski();
        using var _ = host;
        var roof = d.World.Index.FirstNamed("Cave")!.Transform.Find("Roof")!.Object;
        d.Player.Transform.Position = roof.Transform.Position + new Vector3(0, 1.5f, 0);
        // The pattern needs a9 to be the only live action, so the chase step must be gone as well,
        // within 3 s.
        Assert.True(host.RunUntil(() => d.LiveActions is ["a9(Clone)"], 3),
            $"a player on the cave's roof at {d.Player.Transform.Position} never got into the shelter");
    }

    [Theory]
    [InlineData("to the radio")]
    [InlineData("straight on to the back wall")]
    public void In_the_shelter_walking_in_and_turning_round_the_camera_keeps_the_player_in_sight(string way)
    {
        var (host, d) = AtTheJetski();
        using var _ = host;
        host.StartStep(Story.Chase.Shelter);
        host.Run(30);
        var hidden = new List<string>();
        // Set only after the shelter has run for a while, so the frames of the change of step are
        // not judged.
        d.EveryFrame = () =>
        {
            if (CameraSight.WhatHides(d.World) is { } why && hidden.Count < 10)
                hidden.Add($"at {d.Player.Transform.Position}, facing {Yaw(d.Player):0} degrees: {why}");
        };
        if (way == "to the radio")
        {
            var radio = d.World.Index.WithTag("Action")[0].Transform.Find("Radio")!.Object.Transform.Position;
            double start = d.World.Clock.Time;
            // Flat leaves height out, so a radio standing above or below the player's origin does
            // not keep the loop going. The 10 s limit ends it if the way is blocked, and the
            // assert after it reports where the player stopped.
            while (Flat(d.Player.Transform.Position, radio) > 1.3f && d.World.Clock.Time - start < 10)
                d.Steer(radio, walk: true);
            Assert.True(Flat(d.Player.Transform.Position, radio) <= 1.3f, $"never reached the radio; stopped at {d.Player.Transform.Position}");
            // A walking or turning key still held from the steering would mix into the turn on the
            // spot below.
            host.Input.Release(Key.Q, Key.E, Key.W, Key.S);
        }
        else
        {
            // straight on from where the step puts the player, into the back wall
            host.Input.Hold(Key.W);
            d.Run(240);
            host.Input.Release(Key.W);
        }
        // a whole turn on the spot, a little over four seconds at the player's turning speed
        host.Input.Hold(Key.E);
        d.Run(240);
        host.Input.Release(Key.E);
        Assert.True(hidden.Count == 0, $"in the shelter, walking {way}, the player was out of the camera's sight:\n" + string.Join("\n", hidden));
    }

    /// <summary>
    /// Degrees from the world's Z axis towards X: facing +Z gives 0, +X gives 90 and -X gives -90.
    /// </summary>
    private static float Yaw(SceneObject o) => MathF.Atan2(o.Transform.Forward.X, o.Transform.Forward.Z) * Rotations.Rad2Deg;

    /// <summary>
    /// Distance on the ground only: (0, 5, 0) and (3, 0, 4) are 5 apart, whatever their heights.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [InlineData("hold-out", "en", "A shore monster caught you.")]
    [InlineData("hold-out", "id", "Monster pantai menangkapmu.")]
    [InlineData("chase", "id", "Monster laut menangkapmu.")]
    [InlineData("", "en", "Something deadly caught you.")]
    public void The_death_screen_says_what_killed_the_player_in_the_chosen_language(string killerFrom, string language, string shown)
    {
        // An empty result means that no story step supplies the killer; the test then makes a
        // plain deadly object, for which the general text is expected.
        string stepWithKiller = killerFrom switch { "hold-out" => Story.HoldOutStep, "chase" => Story.Chase.Step, _ => "" };
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        Ostravel.Game.Toolkit.GameLanguageChanger.GameLanguage.gl!.Setlanguage(language);
        var player = PlayerFinder.Find(host.World)!;
        string killer = stepWithKiller;
        if (killer == "")
        {
            var here = player.Transform.Position + player.Transform.Forward * 0.5f;
            var thing = host.World.CreateObject("Thing");
            thing.Tag = "GameOver";
            var zone = thing.AddBehaviour<SphereCollider>();
            // The tag and a trigger zone are all that makes this object deadly. No frame runs
            // until it has been placed, so it first takes part in the game in front of the player.
            zone.isTrigger = true;
            thing.Transform.Position = here;
        }
        else
        {
            // A monster of that step, put right at the player.
            StoryActions.SpawnAction(host.World, killer);
            host.Step();
            // Monsters of an ambush surface only after its delay, so they have to be waited for
            // before one can be moved. A step without an ambush gives null and waits 0 s.
            host.RunFor(Story.Behaviours<SeaAmbush>(killer).SingleOrDefault()?.delay ?? 0);
            ShippedStory.All(host.World.Index.FirstNamed(killer + "(Clone)")!).First(o => o.GetBehaviour<Ostravel.Game.Toolkit.Enemies.YalvoEnemyMover>() is not null).Transform.Position = player.Transform.Position + player.Transform.Forward * 0.5f;
        }
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "GameOver", 3), $"the {killer} did not kill");
        host.Run(2);
        Assert.Equal(shown, host.World.Scenes.ActiveScene.FindByPath("Canvas/Cause")!.GetBehaviour<Ostravel.Engine.UI.Label>()!.text);
    }

    private static float AngleFromView(SceneObject camera, Vector3 point)
    {
        var to = Vector3.Normalize(point - camera.Transform.Position);
        // Rounding can push the dot product just past 1, where Acos gives NaN; NaN < 30 is false,
        // so a monster dead ahead would drop out of the view check. The clamp prevents that.
        // Straight ahead gives 0 degrees, square to the side 90.
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, camera.Transform.Forward), -1, 1)) * Rotations.Rad2Deg;
    }
}
