/*
 * Pins down the order of work inside one world step. The tests attach Probe behaviours that write
 * to a shared journal, step the world, and compare the journal with the expected sequence. The
 * order is creation, physics, overlays, UI input, update, routines, after-update and finally
 * destruction. Other tests cover changes made in the middle of a pass, failures that must not stop
 * the frame, and the ban on changing the scene while drawing.
 */
using System.Numerics;
using Ostravel.Engine.Tests.UI;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.Scene;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsCreationPhysicsUpdateRoutinesAfterUpdateThenDestruction()
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        var a = world.CreateObject("a").AddProbe("a", journal);
        // The routine starts during creation in the first frame and waits 0.01 s, so its first
        // tick falls in the second 0.02 s frame, between update and after.
        a.onCreate = p => p.StartRoutine(p.Ticks(0.01f));

        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(["a:enable", "a:create", "a:physics", "a:update", "a:after", "a:physics", "a:update", "a:tick", "a:after"], journal);

        journal.Clear();
        a.onUpdate = p => p.World.Destroy(p.Object);
        world.Step(0.02f);
        // The object destroyed in its update still gets its after call and is disabled at the end
        // of the frame. Its routine, whose next 0.01 s wait would have run out by now, no longer
        // ticks.
        Assert.Equal(["a:physics", "a:update", "a:after", "a:disable"], journal);
        Assert.True(a.Object.IsDestroyed);
    }

    [Fact]
    public void ObjectsMadeInTheSameCallAreCreatedTogetherAfterTheCallNotInsideIt()
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        var spawner = world.CreateObject("spawner").AddProbe("spawner", journal);
        world.Step(0.02f);
        // Drops the spawner's own creation calls, so the journal starts with the physics call of
        // the spawning frame.
        journal.Clear();

        spawner.onUpdate = p =>
        {
            // Removes the hook on its first run, so the second step does not spawn another pair.
            p.onUpdate = null;
            world.CreateObject("x").AddProbe("x", journal);
            journal.Add("between");
            world.CreateObject("y").AddProbe("y", journal);
            journal.Add("made both");
        };
        world.Step(0.02f);
        world.Step(0.02f);

        // The first entry is the spawner's physics call; everything up to its next physics call
        // belongs to the same frame.
        var firstFrame = journal.Skip(1).TakeWhile(s => s != "spawner:physics").ToList();
        Assert.Equal("spawner:physics", journal[0]);
        // Both objects are created only after the spawner's update returns, as "made both" comes
        // before "x:enable". They miss physics and update in this frame but do get their after
        // calls.
        Assert.Equal(["spawner:update", "between", "made both", "x:enable", "x:create", "y:enable", "y:create", "spawner:after", "x:after", "y:after"], firstFrame);
        // Skipping 1 + 10 entries lands on the second frame, where the new objects take part in
        // physics and update behind the spawner.
        Assert.Equal(["spawner:physics", "x:physics", "y:physics", "spawner:update", "x:update", "y:update"], journal.Skip(1 + firstFrame.Count).Take(6));
    }

    [Fact]
    public void CreationWaitsForActivationAndRunsOnce()
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        // A child of an inactive parent is inactive too, so its creation is held back for as long
        // as the parent is off.
        parent.SetActive(false);
        world.CreateObject("child", parent).AddProbe("child", journal);
        world.Run(3);
        Assert.Empty(journal);

        parent.SetActive(true);
        world.Step(0.02f);
        // Toggling between steps calls disable and enable at once, but Create must not run a
        // second time.
        parent.SetActive(false);
        parent.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(1, journal.Count(s => s == "child:create"));
        Assert.Equal(["child:enable", "child:create", "child:physics", "child:update", "child:after", "child:disable", "child:enable"], journal.Take(7));
    }

    [Fact]
    public void OnlyOverriddenCallsAreDispatched()
    {
        var world = WorldFixture.NewWorld();
        world.CreateObject("plain").AddBehaviour<SoundSource>();
        world.CreateObject("probe").AddProbe("p", []);
        world.Step(0.02f);
        // The sound source adds nothing to the count, so only the probe, which overrides Update,
        // is dispatched.
        Assert.Equal(1, world.UpdateCallCount);
    }

    [Fact]
    public void AFailingBehaviourIsLoggedAndTheFrameGoesOn()
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        // The hook throws after the probe has noted its update, and "good" was added later, so its
        // update shows that the pass went on past the failure.
        world.CreateObject("bad").AddProbe("bad", journal).onUpdate = _ => throw new InvalidOperationException("boom");
        world.CreateObject("good").AddProbe("good", journal);
        world.Step(0.02f);
        Assert.Contains("good:update", journal);
        // The log line names the behaviour type, its object, the exception type and the message.
        Assert.Contains(world.Captured().Errors, l => l.Message.Contains("Probe on \"bad\" failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void PhysicsRunsAtTheFixedStepWhateverTheFrameTime()
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        world.CreateObject("p").AddProbe("p", journal);
        world.Run(60, 1f / 60f);
        // 60 frames of 1/60 s make one second, which at 50 physics calls means a fixed step of
        // 0.02 s. That is why tests stepping by 0.02 see one physics call per frame.
        Assert.Equal(50, journal.Count(s => s == "p:physics"));
    }

    [Fact]
    public void TheSceneCannotChangeWhileDrawing()
    {
        var world = WorldFixture.NewWorld();
        Exception? refused = null;
        // The exception is caught inside the callback and kept, so the test can inspect it after
        // the step.
        world.Draw = w => refused = Record.Exception(() => w.CreateObject("late"));
        world.Step(0.02f);
        Assert.IsType<InvalidOperationException>(refused);
        Assert.Contains("while the frame is being drawn", refused!.Message);
    }

    [Fact]
    public void ABehaviourSwitchedOffEarlierInAPassIsNotCalledEvenWhenThePassGrewTheList()
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        // The 200 sleepers write to journals of their own; they exist only to add many entries to
        // the update pass at once.
        var sleepers = Enumerable.Range(0, 200).Select(i => world.CreateObject("s" + i)).ToList();
        foreach (var s in sleepers)
            s.AddProbe("sleeper", []);
        var first = world.CreateObject("first").AddProbe("first", journal);
        var last = world.CreateObject("last").AddProbe("last", journal);
        // Everything must be created while active first, so that switching the sleepers off and on
        // later changes the pass without waiting for creation.
        world.Step(0.02f);
        foreach (var s in sleepers)
            s.SetActive(false);
        journal.Clear();

        // The order matters: the sleepers come back first, so the list grows during the pass, and
        // only then is "last" switched off, ahead of its turn.
        first.onUpdate = p =>
        {
            p.onUpdate = null;
            foreach (var s in sleepers)
                s.SetActive(true);
            last.Object.SetActive(false);
        };
        world.Step(0.02f);

        Assert.DoesNotContain("last:update", journal);
        // The disable call shows that the switch-off did happen, so the missing update is not due
        // to the hook failing to run.
        Assert.Contains("last:disable", journal);
    }

    [Fact]
    public void OverlaysThenUIInputRunAfterPhysicsAndBeforeThePerFrameCallsWhereverTheirObjectsSit()
    {
        var input = new UITestInput();
        var world = new World(TestWorldServices.Create(input: input));
        UISystem.For(world).ScreenSize = new Vector2(1280, 720);
        // Made before the canvas and the button, so its per-frame call comes first in that phase.
        var early = world.CreateObject("early");
        var canvas = world.CreateObject("UI");
        canvas.AddBehaviour<Canvas>();
        var recorder = canvas.AddBehaviour<Recorder>();
        // The recorder's own list serves as the journal, so clicks, overlays and probe calls land
        // in one sequence.
        var journal = recorder.Calls;
        var probe = early.AddProbe("early", journal);
        // Records whether UI input was already handled when the per-frame call ran, although this
        // object was made before the canvas.
        probe.onUpdate = _ => journal.Add(UISystem.For(world).PointerOverUI ? "early saw the pointer on the UI" : "early saw no UI");
        world.AddOverlaySystem(new JournalOverlay("first", journal));
        world.AddOverlaySystem(new JournalOverlay("second", journal));
        var buttonObject = world.CreateObject("Button", canvas);
        // Anchors and pivot at zero with a size of 200 by 60 put the button at the screen's origin
        // corner, so the pointer at (50, 30) lies inside it.
        var rect = buttonObject.AddBehaviour<UIRect>();
        (rect.anchorMin, rect.anchorMax, rect.pivot, rect.sizeDelta) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 60));
        buttonObject.AddBehaviour<Button>().onClick.Add(new OperationBinding { target = canvas, behaviour = nameof(Recorder), operation = nameof(Recorder.Hit) });

        input.Mouse = new Vector2(50, 30);
        world.Step(0.02f);
        // One frame hovers, one presses and one releases. The journal is cleared before the
        // release, the frame in which the click fires.
        input.LeftButton = true;
        world.Step(0.02f);
        journal.Clear();
        input.LeftButton = false;
        world.Step(0.02f);

        // Overlays run in the order they were added, and the click's "Hit" comes after them but
        // before the first update.
        Assert.Equal(["early:physics", "first:overlay", "second:overlay", "Hit", "early:update", "early saw the pointer on the UI", "early:after"], journal);
    }

    [Fact]
    public void AFailingOverlayIsLoggedAndTheFrameGoesOn()
    {
        var world = WorldFixture.NewWorld();
        var journal = new List<string>();
        world.AddOverlaySystem(new JournalOverlay("bad", journal) { fail = true });
        world.AddOverlaySystem(new JournalOverlay("good", journal));
        world.CreateObject("p").AddProbe("p", journal);
        world.Step(0.02f);
        // The failing overlay writes its entry before it throws, so it still appears, and the
        // second overlay and the update follow.
        Assert.Equal(["p:enable", "p:create", "p:physics", "bad:overlay", "good:overlay", "p:update", "p:after"], journal);
        Assert.Contains(world.Captured().Errors, l => l.Message.Contains("JournalOverlay failed: InvalidOperationException: bad broke"));
    }
}
