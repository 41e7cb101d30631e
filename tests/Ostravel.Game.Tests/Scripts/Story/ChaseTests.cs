using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// The first chase, after the jetski fails: a player who stands still is caught, one who runs the shown way
/// as soon as the step begins (or after a moment's hesitation) gets away, and the threat is in view before
/// it can reach the player.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChaseTests(ITestOutputHelper output)
{
    private static (HeadlessHost Host, StoryDriver Driver) AtTheJetski()
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        foreach (var action in host.World.Index.WithTag("Action").ToArray())
            host.World.Destroy(action);
        host.Step();
        StoryActions.SpawnAction(host.World, "a8");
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
        bool caught() => d.World.Scenes.ActiveSceneName != "Scene";
        bool sheltered() => d.LiveActions is ["a9(Clone)"];
        var hud = d.World.Index.WithTag("Action")[0].Transform.Find("Hud")!.Object.GetBehaviour<StoryHud>()!;
        Assert.Equal("Run away from the monster!", hud.CurrentThought);
        if (setsOffAfter < 0)
        {
            // Within the first second the nearest monster is in the middle of the view, well before it is near.
            host.RunFor(1);
            var camera = Ostravel.Engine.Rendering.Camera.FindMain(d.World)!;
            var seen = d.World.Index.WithTag("GameOver").Where(m => AngleFromView(camera.Object, m.Transform.Position) < 30).ToArray();
            Assert.True(seen.Length > 0, "no sea monster in view at the start of the chase");
            Assert.True(seen.Min(m => Vector3.Distance(m.Transform.Position, d.Player.Transform.Position)) > 15, "the monster in view is already at the player");
            Assert.True(host.RunUntil(caught, 30), "a player who stood still at the jetski was never caught");
            output.WriteLine($"standing still: caught after {d.World.Clock.Time - start:0.0} s");
            Assert.True(d.World.Clock.Time - start > 4, $"caught after {d.World.Clock.Time - start:0.0} s, before a player can react");
            host.Run(3);
            Assert.Equal("GameOver", d.World.Scenes.ActiveSceneName);
            Assert.Equal("A sea monster caught you.", d.World.Scenes.ActiveScene.FindByPath("Canvas/Cause")!.GetBehaviour<Ostravel.Engine.UI.Label>()!.text);
            return;
        }
        host.RunFor(setsOffAfter);
        var pointer = hud;
        // The camera keeps the runner in sight all the way, along the beach and up the slope.
        var hidden = new List<string>();
        d.EveryFrame = () =>
        {
            if (CameraSight.WhatHides(d.World) is { } why && hidden.Count < 10)
                hidden.Add($"at {d.Player.Transform.Position}: {why}");
        };
        while (!caught() && !sheltered() && d.World.Clock.Time - start < 60)
            d.Steer(pointer.Heading(d.Player).Transform.Position, walk: true);
        output.WriteLine($"setting off after {setsOffAfter} s: {(caught() ? "caught" : sheltered() ? "sheltered" : "neither, at " + d.Player.Transform.Position)} after {d.World.Clock.Time - start:0.0} s");
        Assert.Equal(survives, sheltered());
        Assert.True(hidden.Count == 0, "the runner was out of the camera's sight:\n" + string.Join("\n", hidden));
    }

    [Theory]
    [InlineData(14, 4, "Inland")]
    [InlineData(14, 18, "Ridge")]
    [InlineData(8, 19, "Ridge")]
    [InlineData(-15, 36, "Mouth")]
    [InlineData(-33, 33, "a9")]
    public void The_pointer_leads_on_from_a_place_of_the_way_once_the_player_is_near_it_or_past_it(float x, float z, string shown)
    {
        var (host, d) = AtTheJetski();
        using var _ = host;
        var hud = d.World.Index.WithTag("Action")[0].Transform.Find("Hud")!.Object.GetBehaviour<StoryHud>()!;
        var player = d.Player;
        foreach (var at in new[] { new Vector3(40, 2, -5), new Vector3(x, 2, z) })
        {
            player.Transform.Position = at;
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
        Assert.True(host.RunUntil(() => d.LiveActions is ["a9(Clone)"], 3),
            $"a player on the cave's roof at {d.Player.Transform.Position} never got into the shelter");
    }

    [Theory]
    [InlineData("a10", "en", "A shore monster caught you.")]
    [InlineData("a10", "id", "Monster pantai menangkapmu.")]
    [InlineData("a8", "id", "Monster laut menangkapmu.")]
    [InlineData("", "en", "Something deadly caught you.")]
    public void The_death_screen_says_what_killed_the_player_in_the_chosen_language(string stepWithKiller, string language, string shown)
    {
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
            zone.isTrigger = true;
            thing.Transform.Position = here;
        }
        else
        {
            // A monster of that step, put right at the player.
            StoryActions.SpawnAction(host.World, killer);
            host.Step();
            host.World.Index.FirstNamed("Monster1")!.Transform.Position = player.Transform.Position + player.Transform.Forward * 0.5f;
        }
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "GameOver", 3), $"the {killer} did not kill");
        host.Run(2);
        Assert.Equal(shown, host.World.Scenes.ActiveScene.FindByPath("Canvas/Cause")!.GetBehaviour<Ostravel.Engine.UI.Label>()!.text);
    }

    private static float AngleFromView(SceneObject camera, Vector3 point)
    {
        var to = Vector3.Normalize(point - camera.Transform.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, camera.Transform.Forward), -1, 1)) * Rotations.Rad2Deg;
    }
}
