using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// The wait for help after the SOS, played as a person would: the monsters come from the sea and kill
/// whoever waits for them, but a player who goes to the marked field and keeps firing roughly at the nearest
/// one holds out until the step's timer brings the next, even one who sets off a few seconds late.
/// </summary>
[Trait("Kind", "slow")]
[Collection(GameStaticsCollection.Name)]
public sealed class HoldingOutTests
{
    [Theory]
    [InlineData(false, false, 0f, 0f, false)]
    [InlineData(true, false, 0f, 0f, false)]
    [InlineData(true, true, 8f, 0f, true)]
    [InlineData(true, true, 12f, 6f, true)]
    [InlineData(true, true, 4f, 4f, true)]
    public void Waiting_for_help_is_deadly_standing_still_and_survivable_firing_from_the_field(bool goesToField, bool fires, float aimErrorDegrees, float setsOffAfter, bool survives)
    {
        // The step and its wait as the content has them: help comes when the step's timer runs out.
        var story = ShippedStory.Load();
        string step = story.HoldOutStep;
        var timer = story.Behaviours<ChangeActionByTimer>(step).Single(t => !t.sceneinstead);
        string place = story.Behaviours<StoryHud>(step).Single().nextPlace!.Name;
        float limit = timer.timer + 10;

        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        host.StartStep(step);
        host.Run(2);
        var d = new StoryDriver(host);
        var random = new Random(7);
        bool caught() => d.World.Scenes.ActiveSceneName != "Scene";
        bool helped() => d.LiveActions.SequenceEqual([timer.nextaction + "(Clone)"]);
        double end = d.World.Clock.Time + limit;

        host.RunFor(setsOffAfter);
        if (goesToField)
        {
            var field = d.World.Index.FirstNamed(place)!.Transform.Position;
            while (!caught() && Flat(d.Player.Transform.Position, field) > 3)
                d.Steer(field, walk: true);
            host.Input.ReleaseAll();
        }
        if (fires)
            d.Press(Key.F);
        float aimOff = 0;
        double nextAimChange = 0;
        while (!caught() && !helped() && d.World.Clock.Time < end)
        {
            var here = d.Player.Transform.Position;
            var nearest = d.World.Index.WithTag("GameOver")
                .Where(o => o.GetBehaviour<YalvoEnemyMover>() is { health: > 0 })
                .MinBy(o => Flat(o.Transform.Position, here));
            if (!fires || nearest is null)
            {
                host.Step();
                continue;
            }
            // A hand that is never quite on target: a new error every 0.7 s.
            if (d.World.Clock.Time >= nextAimChange)
            {
                aimOff = (float)(random.NextDouble() * 2 - 1) * aimErrorDegrees;
                nextAimChange = d.World.Clock.Time + 0.7;
            }
            var to = Vector3.Transform(nearest.Transform.Position - here, Quaternion.CreateFromAxisAngle(Vector3.UnitY, aimOff * Rotations.Deg2Rad));
            d.Steer(here + to, walk: false);
        }
        Assert.True(caught() || helped(), $"the wait for help in {step} went on past {limit} s");
        Assert.True(helped() == survives, survives
            ? $"the player was caught after {d.World.Clock.Time - (end - limit):0} s"
            : $"a player who did not fight from the field was never caught in {limit} s (the step's monsters swim at {string.Join(", ", story.Behaviours<YalvoEnemyMover>(step).Select(m => $"{m.Speed} m/s"))} and are put back at their start every {story.Behaviours<YalvoEnemyMover>(step).Max(m => m.ResetPosTimer)} s)");
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
