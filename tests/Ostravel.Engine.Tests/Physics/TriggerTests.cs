/*
 * Checks which enter and exit calls trigger colliders produce, in what order, and when none may
 * come. Most tests place a zone and a ball or crate, attach a shared string journal to the objects
 * of interest, step the world and compare the journal with the expected lines. An object without
 * Log leaves no lines, so a test chooses which sides it sees. The later tests first let a crate
 * fall asleep and then make a zone appear around it or move away, since resting bodies need their
 * pairs found without any movement of their own.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AMovingBodyEntersAndLeavesATriggerOnceBothSidesCalled(bool zoneIsTrigger, bool ballIsTrigger)
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var zone = world.At("zone", Vector3.Zero);
        zone.Box(new Vector3(2, 2, 2), zoneIsTrigger);
        zone.Log(journal);
        // The ball's leading edge starts at -3.05 + 0.5 = -2.55 and has 1.55 units to go to x =
        // -1, which takes 0.31 s at speed 5. Its trailing edge passes x = 1 after 4.55 units, or
        // 0.91 s. The odd 0.05 keeps both moments off a step boundary.
        var ball = world.At("ball", new Vector3(-3.05f, 0, 0)).Moving(new Vector3(5, 0, 0));
        ball.Sphere(0.5f, ballIsTrigger);
        ball.Log(journal);

        // The ball's edge crosses x = -1 in step 16 and leaves x = 1 in step 46.
        Assert.Equal(16, world.StepsUntilNewEntry(journal));
        Assert.Equal(["zone enter ball", "ball enter zone"], journal);
        // The count starts again from the previous entry: 46 - 16 = 30.
        Assert.Equal(30, world.StepsUntilNewEntry(journal));
        Assert.Equal(["zone enter ball", "ball enter zone", "zone exit ball", "ball exit zone"], journal);
        // Further steps must add nothing, so neither call is repeated once the ball has gone.
        world.Steps(50);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void ASecondZoneEnteredBeforeTheFirstIsLeftGivesEnterEnterExitExit()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("A", Vector3.Zero).Box(new Vector3(2, 2, 2), trigger: true);
        // A covers x from -1 to 1 and B from 0.5 to 2.5. With radius 0.25 the ball touches B when
        // its centre is at 0.25 but leaves A at 1.25, so it is in both for one unit of travel.
        world.At("B", new Vector3(1.5f, 0, 0)).Box(new Vector3(2, 2, 2), trigger: true);
        var ball = world.At("ball", new Vector3(-3.05f, 0, 0)).Moving(new Vector3(5, 0, 0));
        ball.Sphere(0.25f);
        ball.Log(journal);

        world.Steps(100);

        Assert.Equal(["ball enter A", "ball enter B", "ball exit A", "ball exit B"], journal);
    }

    [Fact]
    public void EachTriggerColliderOfAZoneIsAPairOfItsOwn()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var zone = world.At("zone", Vector3.Zero);
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        // The second box covers x from 3 to 5. The gap of 2 units is wider than the ball's 0.5, so
        // the first pair ends before the second begins and the zone sees two full visits by the
        // same ball.
        zone.Box(new Vector3(2, 2, 2), trigger: true).center = new Vector3(4, 0, 0);
        zone.Log(journal);
        var ball = world.At("ball", new Vector3(-3.05f, 0, 0)).Moving(new Vector3(5, 0, 0));
        ball.Sphere(0.25f);

        world.Steps(120);

        Assert.Equal(["zone enter ball", "zone exit ball", "zone enter ball", "zone exit ball"], journal);
    }

    /// <summary>
    /// The ball is moved by Mover in each row, so the rows differ only in who owns a Rigidbody. One
    /// body on either side is enough, even on the zone that stands still; four calls are an enter
    /// and an exit told to both sides.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 4)]
    [InlineData(false, true, 4)]
    public void OnlyPairsWithAMovingBodyReport(bool zoneHasBody, bool ballHasBody, int calls)
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var zone = world.At("zone", Vector3.Zero);
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        zone.Log(journal);
        if (zoneHasBody)
            zone.AddBehaviour<Rigidbody>();
        var ball = world.At("ball", new Vector3(-3.05f, 0, 0));
        ball.AddBehaviour<Mover>().velocity = new Vector3(5, 0, 0);
        if (ballHasBody)
            ball.AddBehaviour<Rigidbody>();
        ball.Sphere(0.5f);
        ball.Log(journal);

        world.Steps(100);

        Assert.Equal(calls, journal.Count);
    }

    /// <summary>
    /// Leaving a pair by being switched off or destroyed is silent, unlike leaving by movement. The
    /// pair must still be forgotten: otherwise switching the ball on again would give no new enter,
    /// and PairCount would not return to 0 after the zone is destroyed.
    /// </summary>
    [Fact]
    public void DisablingGivesNoExitAndEnablingEntersAgain()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var zone = world.At("zone", Vector3.Zero);
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        zone.Log(journal);
        var ball = world.At("ball", Vector3.Zero);
        ball.AddBehaviour<Rigidbody>();
        ball.Sphere(0.5f);
        ball.Log(journal);

        world.Steps(3);
        Assert.Equal(["zone enter ball", "ball enter zone"], journal);

        journal.Clear();
        ball.SetActive(false);
        world.Steps(3);
        Assert.Empty(journal);

        ball.SetActive(true);
        world.Steps(3);
        Assert.Equal(["zone enter ball", "ball enter zone"], journal);

        journal.Clear();
        world.Destroy(zone);
        world.Steps(3);
        Assert.Empty(journal);
        Assert.Equal(0, world.Physics.PairCount);
    }

    [Fact]
    public void AHandlerThatSwitchesOffAnotherColliderDropsThatCollidersPendingCalls()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var zone = world.At("zone", Vector3.Zero);
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        var first = world.At("first", Vector3.Zero);
        first.AddBehaviour<Rigidbody>();
        first.Sphere(0.5f);
        var second = world.At("second", Vector3.Zero);
        second.AddBehaviour<Rigidbody>();
        second.Sphere(0.5f);
        // Both spheres overlap the zone from the start, so both enters fall due together. The
        // handler for the first switches the second off while its call is still waiting, and the
        // journal must then lack the second. The handler goes on after Log returns, but before any
        // step, so it is there for the first call.
        zone.Log(journal).onEnter = (_, other) =>
        {
            if (other.Object == first)
                second.SetActive(false);
        };

        world.Steps(2);

        Assert.Equal(["zone enter first"], journal);
        // The dropped call must not surface as a logged error either.
        Assert.Empty(world.Captured().Lines);
    }

    /// <summary>
    /// Neither child has a Rigidbody of its own, so both spheres belong to the player's body. Each
    /// sphere's pair is told to its own object and to the player. The foot has no journal, which
    /// leaves one hand line but two player lines for each of enter and exit.
    /// </summary>
    [Fact]
    public void CollidersOnChildrenOfABodyReportToTheBodysObjectToo()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("zone", Vector3.Zero).Box(new Vector3(2, 2, 2), trigger: true);
        var player = world.At("player", new Vector3(-3.05f, 0, 0)).Moving(new Vector3(5, 0, 0));
        player.Log(journal);
        var hand = world.CreateObject("hand", player);
        hand.Sphere(0.25f);
        hand.Log(journal);
        // A second collider of the same body never pairs with the first.
        world.CreateObject("foot", player).Sphere(0.25f);

        world.Steps(100);

        Assert.Equal(
            ["hand enter zone", "player enter zone", "player enter zone", "hand exit zone", "player exit zone", "player exit zone"],
            journal);
    }

    /// <summary>
    /// The crate falls to rest with its centre near 0.5 on a floor whose top is at 0, and the zone
    /// covers heights 0 to 2 around it. Each row brings a trigger to the sleeping crate in another
    /// way, and none of them touches the crate itself.
    /// </summary>
    [Theory]
    [InlineData("switched on")]
    [InlineData("made")]
    [InlineData("switched on by a trigger call")]
    [InlineData("the floor turned into a zone")]
    public void AZoneThatAppearsAroundASleepingBodyReportsItsEntry(string how)
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        var floor = world.At("floor", new Vector3(0, -0.5f, 0));
        var floorBox = floor.Box(new Vector3(10, 1, 10));
        floor.Log(journal);
        var crate = world.At("crate", new Vector3(0, 1.5f, 0));
        crate.AddBehaviour<Rigidbody>().isKinematic = false;
        crate.Box(Vector3.One);
        var zone = world.At("zone", new Vector3(0, 1, 0));
        zone.Box(new Vector3(4, 2, 4), trigger: true);
        zone.Log(journal);
        // Switched off before the first step, so the zone cannot report the crate while it is
        // still falling. The ball flies at height 3 with radius 0.25, clear of the zone's top at
        // 2.
        zone.SetActive(false);
        // A ball rolls through a switch zone after about 15 steps; its call switches the big zone on.
        var ball = world.At("ball", new Vector3(-6, 3, 0)).Moving(new Vector3(5, 0, 0));
        ball.Sphere(0.25f);
        var button = world.At("button", new Vector3(-5, 3, 0));
        button.Box(Vector3.One, trigger: true);
        world.Steps(500);
        // Without this the test could pass for the wrong reason, since a crate still awake would
        // have its pairs found through its own movement.
        Assert.False(crate.GetBehaviour<BoxCollider>()!.Body!.Body.IsActive, "the crate should have fallen asleep");
        Assert.Equal(["floor hit crate"], journal);
        journal.Clear();

        switch (how)
        {
            case "switched on":
                zone.SetActive(true);
                break;
            case "made":
                var other = world.At("zone2", new Vector3(0, 1, 0));
                other.Box(new Vector3(4, 2, 4), trigger: true);
                other.Log(journal);
                break;
            case "switched on by a trigger call":
                // By now the ball is far past the button. Back at its start its edge is 0.25 units
                // from the button's side, so at speed 5 it enters well within the 30 steps, and
                // the zone is switched on from inside that call.
                ball.Transform.Position = new Vector3(-6, 3, 0);
                button.Log(journal).onEnter = (_, _) => zone.SetActive(true);
                break;
            case "the floor turned into a zone":
                floorBox.isTrigger = true;
                // The flag is changed on a collider already in the world, so the change is
                // announced, as with changed terrain heights.
                floorBox.SettingsChanged();
                break;
        }
        world.Steps(30);

        var expected = how switch
        {
            "made" => "zone2 enter crate",
            "the floor turned into a zone" => "floor enter crate",
            _ => "zone enter crate",
        };
        // Looks for the one line instead of the whole journal, because some rows add others, such
        // as the button's own entry for the ball.
        Assert.Contains(expected, journal);
    }

    [Theory]
    [InlineData("switched on")]
    [InlineData("moved there")]
    [InlineData("made")]
    public void AZoneThatAppearsAroundASleepingBodyAtAnyStepReportsItsEntry(string how)
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("floor", new Vector3(0, -0.5f, 0)).Box(new Vector3(10, 1, 10));
        var crate = world.At("crate", new Vector3(0, 1.5f, 0));
        crate.AddBehaviour<Rigidbody>().isKinematic = false;
        crate.Box(Vector3.One);
        // At x = 20 the zone's near side is at 18, far from the crate and from the floor, which
        // ends at 5.
        var away = new Vector3(20, 1, 0);
        var zone = world.At("zone", how == "moved there" ? away : new Vector3(0, 1, 0));
        zone.Box(new Vector3(4, 2, 4), trigger: true);
        zone.Log(journal);
        if (how != "moved there")
            zone.SetActive(false);
        world.Steps(500);
        Assert.False(crate.GetBehaviour<BoxCollider>()!.Body!.Body.IsActive, "the crate should have fallen asleep");

        // The library drops pairs of two resting sides a slice of its pair set per step, and which step reaches
        // a given pair changes from run to run; tries three steps apart meet every slice within 128 of them.
        var missed = new List<int>();
        // A try takes one step with the zone present and two without. As 3 and 128 share no
        // factor, 128 tries land on 128 different offsets within a cycle of 128 steps; 130 is just
        // past that.
        for (int i = 0; i < 130; i++)
        {
            // Clears away the exit line that moving the zone off left in the last try, and the old
            // enter line that would hide a miss.
            journal.Clear();
            switch (how)
            {
                case "switched on":
                    zone.SetActive(true);
                    break;
                case "moved there":
                    zone.Transform.Position = new Vector3(0, 1, 0);
                    break;
                case "made":
                    // Replaces the variable, so the destroy below takes this try's zone. The first
                    // zone stays switched off throughout.
                    zone = world.At("zone", new Vector3(0, 1, 0));
                    zone.Box(new Vector3(4, 2, 4), trigger: true);
                    zone.Log(journal);
                    break;
            }
            // The entry must come in the very first step, not merely soon.
            world.Steps(1);
            // Misses are collected, not asserted at once, so a failure shows which tries were hit.
            if (!journal.Contains("zone enter crate"))
                missed.Add(i);
            switch (how)
            {
                case "switched on":
                    zone.SetActive(false);
                    break;
                case "moved there":
                    zone.Transform.Position = away;
                    break;
                case "made":
                    world.Destroy(zone);
                    break;
            }
            world.Steps(2);
        }

        Assert.Empty(missed);
        // If the zones had woken the crate, the tries would no longer have tested a sleeper.
        Assert.False(crate.GetBehaviour<BoxCollider>()!.Body!.Body.IsActive, "the crate should have slept through");
    }

    /// <summary>
    /// The crate starts inside the zone, falls and goes to sleep there. Falling asleep must not
    /// look like leaving, even if the physics library lets go of a resting pair, so one enter is
    /// the whole journal after 500 steps.
    /// </summary>
    [Fact]
    public void ABodyAsleepInATriggerStaysInItUntilOneOfThemIsMoved()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("floor", new Vector3(0, -0.5f, 0)).Box(new Vector3(10, 1, 10));
        var zone = world.At("zone", new Vector3(0, 1, 0));
        zone.Box(new Vector3(4, 2, 4), trigger: true);
        zone.Log(journal);
        var crate = world.At("crate", new Vector3(0, 1.5f, 0));
        crate.AddBehaviour<Rigidbody>().isKinematic = false;
        crate.Box(Vector3.One);

        world.Steps(500);

        Assert.Equal(["zone enter crate"], journal);
        // Half the crate's height above the floor's top at 0, with some room for how contacts
        // settle.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.56f);
        Assert.False(crate.GetBehaviour<BoxCollider>()!.Body!.Body.IsActive, "the crate should have fallen asleep");

        // Moving the zone away from the sleeper is a real exit.
        zone.Transform.Position = new Vector3(20, 1, 0);
        world.Steps(1);
        Assert.Equal(["zone enter crate", "zone exit crate"], journal);
    }

    /// <summary>
    /// Both colliders overlap from the start, but with no body on either side the pair is silent.
    /// Adding the body must bring the enter in the next step, though nothing has moved.
    /// </summary>
    [Fact]
    public void AColliderThatGetsABodyLaterStartsReporting()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("zone", Vector3.Zero).Box(new Vector3(2, 2, 2), trigger: true);
        var ball = world.At("ball", Vector3.Zero);
        ball.Sphere(0.5f);
        ball.Log(journal);
        world.Steps(5);
        Assert.Empty(journal);

        ball.AddBehaviour<Rigidbody>();
        world.Steps(1);
        Assert.Equal(["ball enter zone"], journal);
    }

    [Fact]
    public void InACrowdedSceneAStandingColliderMovedByCodeIsNoticedWithinAFewSteps()
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        // A 100 × 100 grid with 3 units between rocks, i % 100 giving the column and i / 100 the
        // row. At height -50 the rocks touch neither ball nor zone and merely add to the colliders
        // to be looked through.
        for (int i = 0; i < 10_000; i++)
            world.At("rock" + i, new Vector3(i % 100 * 3, -50, i / 100 * 3)).Box(Vector3.One);
        var zone = world.At("zone", new Vector3(0, 20, 0));
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        var ball = world.At("ball", Vector3.Zero);
        ball.AddBehaviour<Rigidbody>();
        ball.Sphere(0.5f);
        ball.Log(journal);
        world.Steps(3);
        Assert.Empty(journal);

        // The zone has no body, so its new place is found when the scan of standing colliders
        // reaches it. 10,002 / 2,048 is about 4.9, hence at most 5 steps. The limit of 10 lets a
        // late discovery show up as a number out of range.
        zone.Transform.Position = Vector3.Zero;
        int steps = world.StepsUntilNewEntry(journal, max: 10);
        Assert.InRange(steps, 1, 5); // 10,002 standing colliders, 2,048 looked at a step
        Assert.Equal(["ball enter zone"], journal);
    }
}
