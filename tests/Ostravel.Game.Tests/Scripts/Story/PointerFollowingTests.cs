using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// A player who only follows the pointer as it is drawn (turning until the needle stands upright, walking while it
/// is near upright) walks onto each place the story sends them to: the step moves on, and on the way the runner
/// never goes past the place and has to come back.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PointerFollowingTests(ITestOutputHelper output)
{
    private static readonly ShippedStory Story = ShippedStory.Load();

    // metres a runner may get further from the place than it has been, before the step moves on
    private const float PassedBy = 3f;

    // Every step the pointer leads through, except the chase (its way is held by the chase's own tests) and the
    // hold-out, whose flag is a place to stand and fight rather than a place that moves the story on.
    public static TheoryData<string> Steps()
    {
        var data = new TheoryData<string>();
        foreach (var step in Story.InPlayOrder)
        {
            if (step == Story.Chase.Step || step == Story.HoldOutStep)
                continue;
            if (Story.Behaviours<StoryHud>(step).Any(h => h.nextPlace is not null))
                data.Add(step);
        }
        return data;
    }

    private static HeadlessHost At(string step)
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        host.StartStep(step);
        host.Step();
        return host;
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Following_the_needle_from_the_steps_start_walks_onto_the_place(string step)
    {
        using var host = At(step);
        var start = host.World.Index.WithTag("Action")[0];
        Follow(host, start, null);
    }

    // Places off the straight way a player may be when the step starts or after wandering: behind the hut (its
    // walls stand between the player and the door), beside it, and on the hill by the cave.
    [Theory]
    [InlineData("a1", -8f, 18f)]
    [InlineData("a1", 2f, 16f)]
    [InlineData("a1", -20f, 14f)]
    [InlineData("a3", -8f, 18f)]
    [InlineData("a3", 4f, 9f)]
    public void Following_the_needle_from_behind_the_hut_leads_round_it_to_the_door(string step, float x, float z)
    {
        using var host = At(step);
        var live = host.World.Index.WithTag("Action")[0];
        Follow(host, live, new Vector3(x, 0, z));
    }

    private void Follow(HeadlessHost host, SceneObject step, Vector3? from)
    {
        var d = new StoryDriver(host);
        var player = d.Player;
        if (from is { } f)
        {
            player.Transform.Position = Ground(host, f);
            host.Step();
        }
        var hud = step.GetBehaviourInChildren<StoryHud>()!;
        var needle = hud.Transform.Find("Pointer/Needle")!.Object.GetBehaviour<Image>()!;
        var goal = hud.nextPlace!.Transform.Position;
        float nearest = float.MaxValue, walked = 0;
        var last = player.Transform.Position;
        double began = host.World.Clock.Time;
        var stuck = (At: last, Since: began);
        while (!step.IsDestroyed && !step.IsDestroyPending)
        {
            var here = player.Transform.Position;
            float toGoal = Flat(goal - here);
            nearest = MathF.Min(nearest, toGoal);
            Assert.True(toGoal - nearest <= PassedBy,
                $"{step.Name}: the runner went past \"{hud.nextPlace.Name}\": {toGoal:0.0} m from it at {here}, having been {nearest:0.0} m");
            Assert.True(host.World.Clock.Time - began < 90, $"{step.Name}: after 90 s the runner is at {here}, {toGoal:0.0} m from \"{hud.nextPlace.Name}\"");
            bool pointing = needle.Object.ActiveInHierarchy;
            // with no pointer shown the runner stands and reads, as a player would
            if (Flat(here - stuck.At) > 1.5f || !pointing)
                stuck = (here, host.World.Clock.Time);
            Assert.True(host.World.Clock.Time - stuck.Since < 4, $"{step.Name}: the runner following the needle stands stuck at {here}, {toGoal:0.0} m from \"{hud.nextPlace.Name}\"");
            walked += Flat(here - last);
            last = here;
            host.Input.Release(Key.Q, Key.E, Key.W);
            // the needle as drawn: degrees clockwise from straight up
            float shown = needle.rotation;
            if (pointing && shown > 3)
                host.Input.Hold(Key.E);
            else if (pointing && shown < -3)
                host.Input.Hold(Key.Q);
            if (pointing && MathF.Abs(shown) < 25)
                host.Input.Hold(Key.W);
            host.Step();
        }
        host.Input.ReleaseAll();
        output.WriteLine($"{step.Name}: {walked:0.0} m walked in {host.World.Clock.Time - began:0.0} s");
    }

    private static Vector3 Ground(HeadlessHost host, Vector3 at)
    {
        var top = new Vector3(at.X, 60, at.Z);
        return host.World.Physics.Raycast(top, -Vector3.UnitY, 120, out var hit) ? hit.Point + Vector3.UnitY * 1.2f : at with { Y = 3 };
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
