/*
 * Checks how routines run: when a wait ends, who owns a routine, what ends it and what happens
 * when it throws. Most cases start a routine on a probe, step the world by fixed amounts and read
 * the order of journal entries. Ownership goes to the behaviour whose StartRoutine was called, not
 * to the one that made the enumerator, and the owner's object decides how long the routine lives.
 */
using System.Collections;
using Ostravel.Engine.Tests.Scene;

namespace Ostravel.Engine.Tests.Time;

public class RoutineTests
{
    private static (World World, Probe Probe, List<string> Journal) Setup()
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        var probe = world.CreateObject("owner").AddProbe("o", journal);
        // The first step gets the probe's opening entries out of the way, and the journal is
        // cleared after it so that they don't mix with a test's own.
        world.Step(0.02f);
        journal.Clear();
        return (world, probe, journal);
    }

    [Fact]
    public void SecondsAreGameTime()
    {
        var (world, probe, journal) = Setup();
        probe.StartRoutine(probe.Ticks(1f));
        // 0.98 s is 49 steps, one short of the second; the two steps after it leave one spare for
        // rounding.
        world.RunFor(0.98f, 0.02f);
        Assert.DoesNotContain("o:tick", journal);
        world.Run(2, 0.02f);
        Assert.Single(journal, "o:tick");
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    public void ARoutineEndsWithItsObjectAndDoesNotComeBack(string how)
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var probe = world.CreateObject("owner", parent).AddProbe("o", journal);
        world.Step(0.02f);
        var routine = probe.StartRoutine(probe.Ticks(0.1f));
        // Stops halfway through the 0.1 s wait, so the routine is still pending when its object
        // goes.
        world.RunFor(0.05f, 0.01f);
        switch (how)
        {
            case "destroy": world.Destroy(probe.Object); break;
            // Switched off and on again at once, with no step between: the routine must end at the
            // switch-off and must not resume, even though its object is active when the world next
            // steps.
            case "deactivate": probe.Object.SetActive(false); probe.Object.SetActive(true); break;
            default: parent.SetActive(false); parent.SetActive(true); break;
        }
        world.RunFor(1f, 0.01f);
        Assert.DoesNotContain("o:tick", journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ARoutineStartedOnAnotherBehaviourBelongsToThatObject()
    {
        var (world, probe, journal) = Setup();
        var other = world.CreateObject("other").AddProbe("x", journal);
        world.Step(0.02f);
        // The enumerator comes from probe and writes "o:tick" to the journal, but other owns the
        // routine. Destroying probe therefore leaves it running.
        var r = other.StartRoutine(probe.Ticks(0.01f));
        Assert.Same(other.Object, r.Owner);
        world.Destroy(probe.Object);
        world.Run(3, 0.02f);
        Assert.Contains("o:tick", journal);
        world.Destroy(other.Object);
        // One step lets the destruction take effect; entries written up to then are cleared before
        // the check for silence.
        world.Step(0.02f);
        journal.Clear();
        world.Run(3, 0.02f);
        Assert.Empty(journal);
    }

    [Fact]
    public void WaitsForConditionsNextFrameAndOtherRoutines()
    {
        var (world, probe, _) = Setup();
        probe.journal = null;
        var journal = new List<string>();
        bool open = false;
        IEnumerator Inner()
        {
            // The lambda reads the captured variable on each check, so setting open in the test
            // body releases the wait.
            yield return Wait.Until(() => open);
            journal.Add("opened");
        }
        IEnumerator Outer()
        {
            journal.Add("start");
            yield return null;
            journal.Add("next frame");
            yield return probe.StartRoutine(Inner());
            journal.Add("after inner");
            yield return Inner();
            journal.Add("nested done");
        }
        probe.StartRoutine(Outer());
        // StartRoutine runs the body up to its first yield at once, before any world step.
        Assert.Equal(["start"], journal);
        world.Step(0.02f);
        world.Run(3, 0.02f);
        Assert.Equal(["start", "next frame"], journal);
        open = true;
        world.Run(3, 0.02f);
        // Inner is waited for in two ways, as a routine of its own and as a bare enumerator. Both
        // hold Outer back until they finish, hence "opened" twice.
        Assert.Equal(["start", "next frame", "opened", "after inner", "opened", "nested done"], journal);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStopped()
    {
        var (world, probe, _) = Setup();
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var r = probe.StartRoutine(Fails());
        // The exception is thrown inside the world's step but must not come out of Run; it ends up
        // in the log and the routine stops.
        world.Run(2, 0.02f);
        Assert.False(r.IsRunning);
        Assert.Contains(world.Captured().Errors, l => l.Message.Contains("broken step"));
    }
}
