/*
 * Sets up a situation, runs a few frames and reads back transforms, interface rectangles or played
 * sounds. Two tests build tiny worlds from Proto objects in a GameHost, where the numbers can be
 * worked out by hand; the others load the game's own Scene in a HeadlessHost, so they also depend
 * on how the content is laid out. In both kinds the frames between a change and its assertion
 * matter, because the behaviours under test react only when the world steps.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>The faults seen when the island was played, each pinned where it was mended.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayFixesTests
{
    /// <summary>
    /// The cases come from the content: a step that gains a RotateObject is tested without any
    /// change here.
    /// </summary>
    public static TheoryData<string> StepsThatFindAThing() => new(ShippedStory.Load().StepsWith<Ostravel.Game.HandTorch.RotateObject>());

    [Theory]
    [MemberData(nameof(StepsThatFindAThing))]
    public void A_thing_found_in_a_step_is_in_the_middle_of_the_view_and_near_while_the_first_thought_about_it_shows(string step)
    {
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        // The list is copied first because destroying objects changes what the index holds. The
        // old action is cleared and a frame run before the spawn, so the lookup by clone name
        // below cannot find an earlier copy of the same step.
        foreach (var a in host.World.Index.WithTag("Action").ToArray())
            host.World.Destroy(a);
        host.Step();
        StoryActions.SpawnAction(host.World, step);
        host.RunFor(1.5f);
        var root = host.World.Index.FirstNamed(step + "(Clone)")!;
        var thing = ShippedStory.All(root).First(o => o.GetBehaviour<Ostravel.Game.HandTorch.RotateObject>() is not null);
        var hud = ShippedStory.All(root).Select(o => o.GetBehaviour<StoryHud>()).OfType<StoryHud>().Single();
        // Guards the moment of measurement: if the hud had already moved on to a later thought,
        // the view checked below would be the wrong one.
        Assert.Equal(hud.thought, hud.CurrentThought);
        var camera = Ostravel.Engine.Rendering.Camera.FindMain(host.World)!.Object.Transform;
        var to = thing.Transform.Position - camera.Position;
        // The dot product of two unit vectors is the cosine of the angle between them. Rounding
        // can push it just past 1, where Acos gives NaN, hence the clamp.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), camera.Forward), -1, 1)) * Rotations.Rad2Deg;
        Assert.True(angle < 20 && to.Length() < 12,
            $"while \"{hud.thought}\" shows, {thing.Name} is {angle:0} degrees off the middle of the view and {to.Length():0.0} m from the camera");
    }

    [Fact]
    public void A_sea_monster_put_back_above_its_start_swims_on_the_water_and_stays_level()
    {
        // No object carries the tag \"Nobody\", so the monster has nothing to chase and any
        // movement comes from the reset or the swimmer.
        var host = new GameHost();
        host.Start("Sea", Obj("Monster", position: new Vector3(10, -0.6f, 0))
            .With<YalvoEnemyMover>(m => m.TargetTag = "Nobody")
            .With<SurfaceSwimmer>());
        host.Step();
        var monster = host.Live("Monster");
        // Tilted on purpose, so that the level heading asserted after the next frame has something
        // to correct.
        monster.Transform.Rotation = Rotations.Euler(-40, 30, 0);
        monster.GetBehaviour<YalvoEnemyMover>()!.ResetPosNow();
        // The reset lifts the monster 10 above its start: -0.6 + 10 = 9.4. One frame later it must
        // be back at -0.6.
        Assert.Equal(9.4f, monster.Transform.Position.Y, 3);
        host.Step();
        Assert.Equal(-0.6f, monster.Transform.Position.Y, 3);
        Assert.Equal(0f, monster.Transform.Forward.Y, 3);
        Assert.Equal(new Vector3(10, -0.6f, 0), monster.Transform.Position);
    }

    [Fact]
    public void The_camera_anchor_is_pulled_in_front_of_a_wall_behind_the_player_and_kept_above_the_sea()
    {
        var host = new GameHost();
        // The wall is 0.5 thick around z = -3, so its near face lies at -2.75. The anchor's own
        // place at z = -6 is behind it, and the guard has to bring it to the player's side without
        // pushing it up to the head.
        host.Start("Walls",
            Obj("Player", children: [Obj("Head", position: new Vector3(0, 1.6f, 0)), Obj("Anchor", position: new Vector3(0, 3, -6))]),
            Physical.Wall("Wall", new Vector3(0, 2, -3), new Vector3(6, 6, 0.5f)));
        host.Live("Player/Anchor").AddBehaviour<CameraAnchorGuard>().pivot = host.Live("Player/Head");
        host.Run(2);
        var anchor = host.Live("Player/Anchor").Transform.Position;
        Assert.True(anchor.Z > -2.75f && anchor.Z < -1f, $"the anchor went to {anchor}, through or far from the wall at z = -3");

        // Without the wall it goes back to its place; down by the sea it stays above the water.
        host.World.Destroy(host.Live("Wall"));
        // With the player at -3 the anchor's offset of 3 would put it at height 0, below the 0.79
        // asserted, so passing requires the guard to lift it.
        host.Live("Player").Transform.Position = new Vector3(0, -3, 0);
        host.Run(3);
        anchor = host.Live("Player/Anchor").Transform.Position;
        Assert.Equal(-6f, anchor.Z, 2);
        Assert.True(anchor.Y >= 0.79f, $"the anchor sank to {anchor}");
    }

    [Fact]
    public void On_the_island_the_torch_points_where_the_player_faces_and_danger_near_the_player_signals()
    {
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(3);
        var scene = host.World.Scenes.ActiveScene;
        var player = scene.FindByPath("Player")!;
        var torch = scene.FindByPath("Player/Hand/Torch")!;
        Assert.Null(torch.GetBehaviour<Ostravel.Game.HandTorch.RotateObject>());
        player.Transform.Rotation = Rotations.Euler(0, 90, 0);
        host.Run(2);
        // A dot product above 0.99 allows about 8 degrees between the two directions.
        Assert.True(Vector3.Dot(torch.Transform.Forward, player.Transform.Forward) > 0.99f, $"the torch points {torch.Transform.Forward}, the player faces {player.Transform.Forward}");

        // A deadly thing behind the player: the edges glow, a marker shows where, and the warning sounds once.
        var danger = scene.FindByPath("Danger")!.GetBehaviour<DangerSignal>()!;
        Assert.Equal(0f, danger.Level);
        var threat = host.World.CreateObject("Threat");
        threat.Tag = DangerSignal.DeadlyTag;
        threat.Transform.Position = player.Transform.Position - player.Transform.Forward * 8;
        // Counted before the next frames run, so the later check sees exactly one new warning
        // although the threat stays near for all three frames.
        int sounds = host.Audio.Played.Count(p => p.Sound.Name == "MonsterNear");
        host.Run(3);
        Assert.True(danger.Level > 0.5f, $"danger level {danger.Level}");
        Assert.True(scene.FindByPath("Danger/Edges")!.ActiveSelf);
        var marker = scene.FindByPath("Danger/Marker")!.GetBehaviour<Ostravel.Engine.UI.UIRect>()!.anchoredPosition;
        Assert.True(marker.Y > 100, $"the marker for a threat behind should sit low on the screen, not at {marker}");
        Assert.Equal(sounds + 1, host.Audio.Played.Count(p => p.Sound.Name == "MonsterNear"));
    }

    [Fact]
    public void The_danger_marker_keeps_off_the_story_boxes_the_key_hints_and_the_coin_counter_wherever_the_threat_comes_from()
    {
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(3);
        var scene = host.World.Scenes.ActiveScene;
        var player = scene.FindByPath("Player")!;
        var ui = Ostravel.Engine.UI.UISystem.For(host.World);
        var threat = host.World.CreateObject("Threat");
        threat.Tag = DangerSignal.DeadlyTag;
        var boxes = host.World.Index.WithTag("Action").Single().Transform.Find("Hud")!;
        // Circles the player in 24 positions, 15 degrees apart and 10 units away, because the
        // marker's place on the screen depends on where the threat is.
        for (int bearing = 0; bearing < 360; bearing += 15)
        {
            var way = Vector3.Transform(player.Transform.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -bearing * Rotations.Deg2Rad));
            threat.Transform.Position = player.Transform.Position + way * 10;
            host.Run(2);
            var marker = ui.NodeOf(scene.FindByPath("Danger/Marker")!)!.Value.Rect;
            var shown = new[] { boxes.Find("Thought")!.Object, boxes.Find("Hint")!.Object, scene.FindByPath("Hud/KeyHints")!, scene.FindByPath("Coins/Pill")!, scene.FindByPath("Coins/Shop")! };
            foreach (var o in shown)
            {
                string name = o.Path;
                // A box that is not drawn must fail loudly; skipping it would let the overlap
                // check pass without testing anything.
                var box = ui.NodeOf(o)?.Rect ?? throw new Xunit.Sdk.XunitException($"{name} is not shown");
                // Rectangles overlap only when their spans cross on both axes. The comparisons are
                // strict, so a marker ending at 150 beside a box starting at 150 is allowed.
                bool overlap = marker.X < box.Right && box.X < marker.Right && marker.Y < box.Bottom && box.Y < marker.Bottom;
                Assert.False(overlap, $"a threat at {bearing} degrees puts the marker {marker} over the {name} box {box}");
            }
        }
    }
}
