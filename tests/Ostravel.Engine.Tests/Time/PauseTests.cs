/*
 * Follows a moving ball, a routine's wait and a probe's journal through a pause of the world's
 * clock. Game time, physics and waits must stand still while updates and unscaled time go on, and
 * afterwards each resumes from where it stopped.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Physics;
using Ostravel.Engine.Tests.Scene;

namespace Ostravel.Engine.Tests.Time;

public class PauseTests
{
    [Fact]
    public void APausedClockStopsGameTimeWaitsAndPhysicsButNotPerFrameCalls()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var ball = world.At("ball", Vector3.Zero).Moving(new Vector3(5, 0, 0));
        ball.Sphere(0.5f);
        var probe = world.CreateObject("probe").AddProbe("p", journal);
        world.Step(0.02f);
        probe.StartRoutine(probe.Ticks(0.5f));
        world.RunFor(0.2f, 0.02f);
        var timeBefore = world.Clock.Time;
        var placeBefore = ball.Transform.Position;
        // Emptied so that the checks below see only what was written during the pause.
        journal.Clear();

        world.Clock.Paused = true;
        // Two seconds is far longer than the half-second wait, so a wait that counted unscaled
        // time would end here.
        world.RunFor(2f, 0.02f);

        Assert.Equal(timeBefore, world.Clock.Time);
        Assert.Equal(placeBefore, ball.Transform.Position);
        Assert.Equal(0f, world.Clock.DeltaTime);
        Assert.Equal(0.02f, world.Clock.UnscaledDeltaTime);
        Assert.DoesNotContain("p:tick", journal);
        Assert.DoesNotContain("p:physics", journal);
        Assert.Contains("p:update", journal);

        // Time runs on from where it stood: the half-second wait had 0.3 s left.
        world.Clock.Paused = false;
        world.RunFor(0.28f, 0.02f);
        Assert.DoesNotContain("p:tick", journal);
        world.RunFor(0.04f, 0.02f);
        Assert.Single(journal, "p:tick");
        // At 5 units a second the 0.32 s since the pause carry the ball about 1.6.
        Assert.True(ball.Transform.Position.X > placeBefore.X + 1.5f, $"the ball stood still after the pause: {ball.Transform.Position}");
    }
}
