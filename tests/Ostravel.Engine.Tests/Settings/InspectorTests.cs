/*
 * Drives the Inspector against a small live world: fields are read as text, set from text, and the
 * effect is checked on the objects themselves. Made builds the common scene, a Boat with a Mover
 * and a child Sign, plus a Rock, and selects the Boat. Fields belong to the current selection, so
 * a test that wants another object's fields changes Selected first. The snapping test builds its
 * own world, because it needs colliders.
 */
using System.Numerics;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.Settings;

public sealed class InspectorTests
{
    /// <summary>
    /// Has one public field for each kind of value the refusal test tries: number, vector, switch,
    /// colour and object reference.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public float speed = 1f;
        public Vector3 direction = Vector3.UnitX;
        public bool running = true;
        public Color tint = Color.White;
        public SceneObject? target = null;

        protected internal override void Update()
        {
            if (running)
                Transform.LocalPosition += direction * speed * World.Clock.DeltaTime;
        }
    }

    private static (World World, SceneObject Boat, Inspector Inspector) Made()
    {
        var world = new World(TestWorldServices.Create());
        var boat = world.CreateObject("Boat");
        boat.Tag = "Vehicle";
        boat.AddBehaviour<Mover>();
        var label = world.CreateObject("Sign", boat);
        label.AddBehaviour<Label>().text = "old";
        world.CreateObject("Rock");
        // The step comes before the inspector exists and may already move the boat, so the tests
        // measure from a position they capture rather than from the origin.
        world.Step(0.1f);
        var inspector = Inspector.For(world);
        inspector.Selected = boat;
        return (world, boat, inspector);
    }

    /// <summary>
    /// Asks for the fields afresh on each call, so Text shows the present value. Single throws if
    /// the selection has no field of that name, or more than one.
    /// </summary>
    private static Inspector.Field Field(Inspector inspector, string name) => inspector.Fields().Single(f => f.Name == name);

    [Fact]
    public void A_field_edited_in_place_shows_in_the_next_frame()
    {
        var (world, boat, inspector) = Made();
        Assert.Equal("1", Field(inspector, "speed").Text);
        Assert.True(inspector.Set(Field(inspector, "speed"), "10", out _));
        Assert.True(inspector.Set(Field(inspector, "direction"), "0, 0, 1", out _));
        var before = boat.Transform.LocalPosition;
        world.Step(0.1f);
        // Speed 10 along +Z for 0.1 s gives a move of 1, so both edits must have reached the
        // running behaviour.
        Assert.Equal(before + new Vector3(0, 0, 1), boat.Transform.LocalPosition, new Vector3Comparer(1e-4f));
        Assert.Equal("10", Field(inspector, "speed").Text);

        inspector.Selected = boat.Transform.Find("Sign")!.Object;
        Assert.True(inspector.Set(Field(inspector, "text"), "new", out _));
        Assert.Equal("new", boat.Transform.Find("Sign")!.Object.GetBehaviour<Label>()!.text);
    }

    [Theory]
    [InlineData("speed", "fast", "\"fast\" is not a number")]
    [InlineData("direction", "1, 2", "\"1, 2\" is not x, y, z")]
    [InlineData("running", "yes", "\"yes\" is not true or false")]
    [InlineData("tint", "red", "\"red\" is not a colour #rrggbb or #rrggbbaa")]
    [InlineData("target", "Nowhere", "\"Nowhere\" is not the path of a live object")]
    public void A_value_that_does_not_fit_is_refused_and_the_field_keeps_its_value(string field, string text, string error)
    {
        var (_, _, inspector) = Made();
        // The text is taken before the refused edit, so the last check shows that a failed parse
        // leaves the field as it was.
        var before = Field(inspector, field).Text;
        Assert.False(inspector.Set(Field(inspector, field), text, out var why));
        Assert.Equal(error, why);
        Assert.Equal(before, Field(inspector, field).Text);
    }

    [Fact]
    public void Objects_are_found_by_name_or_tag_and_references_are_set_by_path()
    {
        var (_, boat, inspector) = Made();
        Assert.Equal(["Boat", "Sign", "Rock"], inspector.Tree().Select(r => r.Object.Name));
        // Depth counts the parents above a row: Sign sits under Boat at 1, the two roots at 0.
        Assert.Equal([0, 1, 0], inspector.Tree().Select(r => r.Depth));
        // The filter matches part of a name or tag and ignores case: "vehic" finds Boat through
        // its tag Vehicle. A match brings in neither its parent nor its children, so "SIGN" lists
        // Sign without Boat.
        inspector.Filter = "vehic";
        Assert.Equal(["Boat"], inspector.Tree().Select(r => r.Object.Name));
        inspector.Filter = "SIGN";
        Assert.Equal(["Sign"], inspector.Tree().Select(r => r.Object.Name));
        // The Boat is still selected although the filter hides it from the tree, so its fields can
        // still be set.
        Assert.True(inspector.Set(Field(inspector, "target"), "Rock", out _));
        Assert.Equal("Rock", boat.GetBehaviour<Mover>()!.target!.Name);
        Assert.True(inspector.Set(Field(inspector, "active"), "false", out _));
        Assert.False(boat.ActiveSelf);
    }

    [Fact]
    public void Paused_nothing_moves_and_a_step_moves_exactly_one_frame()
    {
        var (world, boat, inspector) = Made();
        inspector.Paused = true;
        var at = boat.Transform.LocalPosition;
        world.Step(0.1f);
        inspector.AfterFrame();
        Assert.Equal(at, boat.Transform.LocalPosition);
        // Lets one world step through while Paused stays on. AfterFrame follows that step, and the
        // next step must again leave the boat where it is: 1 x 0.1 s moves it by 0.1 once, not
        // twice.
        inspector.StepOneFrame();
        world.Step(0.1f);
        inspector.AfterFrame();
        Assert.Equal(at.X + 0.1f, boat.Transform.LocalPosition.X, 4);
        world.Step(0.1f);
        Assert.Equal(at.X + 0.1f, boat.Transform.LocalPosition.X, 4);
        Assert.True(inspector.Paused);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Snap_to_ground_puts_the_object_on_what_lies_below_it_not_on_itself()
    {
        var world = new World(TestWorldServices.Create());
        var ground = world.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        ground.AddBehaviour<BoxCollider>().size = new Vector3(20, 1, 20);
        var crate = world.CreateObject("Crate");
        crate.Transform.LocalPosition = new Vector3(2, 9, 3);
        crate.AddBehaviour<BoxCollider>().size = new Vector3(1, 1, 1);
        world.Step(0.02f);
        var inspector = Inspector.For(world);
        Assert.False(inspector.SnapToGround());
        inspector.Selected = crate;
        // The ground box is 1 high around y = 1.5, so its top is at 2. The crate's own box
        // surrounds the starting point at y = 9 and must not be taken for the ground.
        Assert.Equal(2f, inspector.GroundBelow()!.Value, 3);
        Assert.True(inspector.SnapToGround());
        // X and Z stay as they were; the crate's position itself goes to the height found.
        Assert.Equal(new Vector3(2, 2, 3), crate.Transform.Position, new Vector3Comparer(1e-3f));
    }
}
