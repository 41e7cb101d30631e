/*
 * Feeds colliders, bodies and a terrain non-finite or huge numbers, and checks that the fault is
 * logged once while the rest of the world plays on. Scene builds a world in which a ball writes
 * one enter and one exit to a journal; finding both entries shows that stepping continued. Spoil
 * applies one fault named in Faults, either before the first step or after two sound ones. The
 * remaining tests cover coming back through SetActive, a simulated body given a NaN velocity, and
 * a terrain whose heights are replaced.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

public class ColliderFaultTests
{
    /// <summary>
    /// A world where a ball rolls through a trigger zone in the first 60 steps, and an object "rubble/piece"
    /// (a child, so that the reported path is checked) that <paramref name="build"/> fills.
    /// </summary>
    private static (World World, List<string> Journal, SceneObject Piece) Scene(Action<SceneObject> build)
    {
        var world = PhysicsFixture.NewWorld();
        var journal = new List<string>();
        world.At("zone", new Vector3(2, 0, 0)).Box(new Vector3(1, 1, 1), trigger: true);
        // At 5 units a second and 0.02 s a step the ball advances 0.1 a step. The zone spans x =
        // 1.5 to 2.5 and the radius is 0.25, so contact lasts from x = 1.25 to 2.75, roughly steps
        // 23 to 38, well within the 60.
        var ball = world.At("ball", new Vector3(-1, 0, 0)).Moving(new Vector3(5, 0, 0));
        ball.Sphere(0.25f);
        ball.Log(journal);
        // Sits 30 units along z from the ball's path, so that a sound piece adds nothing to the
        // journal.
        var piece = world.CreateObject("piece", world.At("rubble", new Vector3(0, 0, 30)));
        build(piece);
        return (world, journal, piece);
    }

    /// <summary>
    /// Each first value must match a case label in Spoil, which has no default: an unknown name
    /// would spoil nothing and the test would find no log line. The second value is the text
    /// expected right after the object's path, cut short where only the start matters.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "position not a number", "its position <NaN" },
        { "position infinite", "its position <" },
        { "size beyond the library's range", "the physics library failed to put it in place" },
        { "parent scale not a number", "its scale <NaN, 1, 1> is not a finite number" },
        { "size infinite", "its size <1, " },
        { "moving sphere radius not a number", "its radius NaN at scale <1, 1, 1> is not a finite size" },
        { "character position not a number", "its position <" },
    };

    private static void Spoil(SceneObject piece, string fault)
    {
        var t = piece.Transform;
        switch (fault)
        {
            case "position not a number":
                piece.Box(Vector3.One);
                t.LocalPosition = new Vector3(float.NaN, 0, 0);
                break;
            case "position infinite":
                piece.Box(Vector3.One);
                t.LocalPosition = new Vector3(float.PositiveInfinity, 0, 0);
                break;
            case "size beyond the library's range":
                // 3e38 is still a finite float (the largest is about 3.4e38), so a check for
                // finite numbers lets it pass and the failure comes from the library itself, hence
                // the different message.
                piece.Box(new Vector3(3e38f, 1, 1));
                break;
            case "parent scale not a number":
                piece.Box(Vector3.One);
                // The piece's own scale stays at one; the NaN reaches it only through the parent,
                // so the check has to look at the combined scale.
                piece.Parent!.Transform.LocalScale = new Vector3(float.NaN, 1, 1);
                break;
            case "size infinite":
                piece.Box(new Vector3(1, float.PositiveInfinity, 1));
                break;
            case "moving sphere radius not a number":
                // Adds a rigidbody and a Mover, so that this fault meets a moving collider instead
                // of a standing one.
                piece.Moving(Vector3.UnitX);
                piece.Sphere(float.NaN);
                break;
            case "character position not a number":
                piece.AddBehaviour<CharacterBody>();
                t.LocalPosition = new Vector3(0, float.NaN, 0);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyColliderIsReportedOnceAndTakenOutWhileTheRestPlaysOn(string fault, string reason)
    {
        foreach (var when in new[] { "from the start", "after a while" })
        {
            // The callback runs before any step, so in the first round the collider is already
            // faulty when the physics first meets it.
            var (world, journal, piece) = Scene(p =>
            {
                if (when == "from the start")
                    Spoil(p, fault);
            });
            // Gives a sound piece time to be taken into the physics, so that the second round
            // spoils a collider already in use.
            world.Steps(2);
            if (when == "after a while")
                Spoil(piece, fault);

            world.Steps(60);

            Assert.Equal(["ball enter zone", "ball exit zone"], journal);
            // Sixty steps with a faulty collider still yield a single line, which holds only if it
            // is not checked and reported anew in each step.
            var error = Assert.Single(world.Captured().Lines);
            Assert.True(error.ToString().Contains($"on \"rubble/piece\": {reason}"), error.ToString());
            Assert.Contains("taken out of the physics until it is enabled again", error.ToString());
            Assert.All(piece.Behaviours.OfType<Collider>(), c => Assert.Null(c.Body));
            // The two left are the zone and the ball.
            Assert.Equal(2, world.Physics.ColliderCount);
        }
    }

    [Fact]
    public void AFaultyColliderComesBackWhenEnabledAgainAfterItsPlaceIsFixed()
    {
        var (world, _, piece) = Scene(p => Spoil(p, "position not a number"));
        world.Steps(3);
        Assert.Single(world.Captured().Lines);

        // Enabled again while still broken: reported again, once.
        piece.SetActive(false);
        piece.SetActive(true);
        world.Steps(3);
        // One line from the first three steps and one from the enabling; the three steps after it
        // add none.
        Assert.Equal(2, world.Captured().Lines.Count);

        piece.SetActive(false);
        // Done while the object is inactive, so the place is finite by the time it is enabled
        // again.
        piece.Transform.Position = new Vector3(0, 0, 30);
        piece.SetActive(true);
        world.Steps(1);

        Assert.Equal(2, world.Captured().Lines.Count);
        // A log without new lines would not prove that the collider is back, so a ray looks for
        // it: from y = 10 down to -10, through the unit box around the origin of x and y.
        Assert.True(world.Physics.Raycast(new Vector3(0, 10, 30), -Vector3.UnitY, 20, out var hit));
        Assert.Same(piece, hit.Collider.Object);
    }

    [Fact]
    public void ASimulatedBodyThatBlowsUpKeepsItsLastGoodPlaceAndIsTakenOut()
    {
        var (world, journal, piece) = Scene(p =>
        {
            p.AddBehaviour<Rigidbody>().isKinematic = false;
            p.Box(Vector3.One);
        });
        world.Steps(2);
        var before = piece.Transform.Position;
        // The transform is still finite here; the NaN arises inside the simulation, so it must be
        // caught before the result is written to the object.
        piece.GetBehaviour<Rigidbody>()!.Velocity = new Vector3(float.NaN, 0, 0);

        world.Steps(60);

        Assert.Equal(["ball enter zone", "ball exit zone"], journal);
        var error = Assert.Single(world.Captured().Lines);
        Assert.Contains("BoxCollider on \"rubble/piece\": the simulation moved it to <NaN", error.ToString());
        // Also fails if the place became NaN, because a comparison with NaN is false. The 0.1
        // leaves room for a little movement before the body is taken out.
        Assert.True(Vector3.Distance(before, piece.Transform.Position) < 0.1f, $"moved from {before} to {piece.Transform.Position}");
        Assert.Null(piece.GetBehaviour<BoxCollider>()!.Body);
    }

    [Fact]
    public void ATerrainWithHeightsThatAreNotNumbersHasNoGroundUntilFixed()
    {
        var world = PhysicsFixture.NewWorld();
        var terrain = world.At("island", Vector3.Zero).AddBehaviour<TerrainCollider>();
        terrain.resolution = 2;
        terrain.size = new Vector3(10, 1, 10);
        // A resolution of 2 means a grid of 2 by 2, so four heights; the message must name the
        // index of the bad one.
        terrain.heights = [0, float.NaN, 0, 0];
        var player = world.At("player", new Vector3(5, 3, 5));
        player.AddBehaviour<CharacterBody>();

        world.Steps(5);

        var error = Assert.Single(world.Captured().Lines);
        Assert.Contains("TerrainCollider on \"island\": heights[1] is NaN, expected a finite number", error.ToString());
        Assert.True(float.IsFinite(player.Transform.Position.Y));

        // Assigning a new array is enough here: the terrain is neither disabled and enabled nor
        // told of the change.
        terrain.heights = [0.5f, 0.5f, 0.5f, 0.5f];
        world.Steps(100);
        Assert.Single(world.Captured().Lines);
        // The flat ground now lies at y = 0.5, and 100 steps are 2 s, ample for a fall of about
        // 2.5 units. The range allows for a small resting gap.
        Assert.InRange(player.Transform.Position.Y, 0.495f, 0.52f);
    }
}
