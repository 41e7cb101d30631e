/*
 * Checks instantiating a template, an object tree that serves as the pattern for copies.
 * MakeTemplate builds a three-level tree whose Linker settings point inside and outside it, and
 * the tests compare the copies with it. They also cover placement under a parent, a missing
 * resource, and destruction at the end of a step.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Scene;

public class TemplateTests
{
    /// <summary>
    /// Builds Crate/Lid/Hinge with a Linker on the root and on the lid. The root's settings refer
    /// to objects, a behaviour, lists and a binding, so one copy exercises each kind.
    /// </summary>
    private static Template MakeTemplate()
    {
        var t = new Template("Crate");
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(t.Root.Transform);
        var hinge = new SceneObject("Hinge") { Tag = "Part" };
        hinge.Transform.SetParent(lid.Transform);
        t.Root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var root = t.Root.AddBehaviour<Linker>();
        var lidLinker = lid.AddBehaviour<Linker>();
        root.target = hinge;
        root.peer = lidLinker;
        root.targets = [lid, hinge];
        root.numbers = [1, 2];
        root.binding = new OperationBinding { target = lid, behaviour = "Linker", operation = "x", argument = hinge };
        // This object is not part of the template's tree, so a copy has no counterpart to point
        // to.
        root.outside = new SceneObject("prototype elsewhere");
        return t;
    }

    [Fact]
    public void OnlyTheRootGetsCloneAppendedAndReferencesPointIntoTheCopy()
    {
        var world = WorldFixture.NewWorld();
        var template = MakeTemplate();
        var a = world.Instantiate(template);
        var b = world.Instantiate(template);

        Assert.Equal("Crate(Clone)", a.Name);
        Assert.Equal("Lid", a.Transform.GetChild(0).Object.Name);
        Assert.Equal("Hinge", a.Transform.Find("Lid/Hinge")!.Object.Name);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);

        var la = a.GetBehaviour<Linker>()!;
        var lb = b.GetBehaviour<Linker>()!;
        var hingeA = a.Transform.Find("Lid/Hinge")!.Object;
        // A reference into the template must become a reference to the matching object in the same
        // copy, also inside lists and bindings.
        Assert.Same(hingeA, la.target);
        Assert.Same(a.Transform.GetChild(0).Object.GetBehaviour<Linker>(), la.peer);
        Assert.Equal([a.Transform.GetChild(0).Object, hingeA], la.targets);
        Assert.Same(hingeA, la.binding!.argument);
        Assert.Same(a.Transform.GetChild(0).Object, la.binding.target);
        // A reference that leads out of the template becomes null in the copy instead of pointing
        // at the prototype.
        Assert.Null(la.outside);

        // Adding to one copy's list shows that neither the other copy nor the template shares it.
        la.numbers.Add(3);
        Assert.Equal([1f, 2f], lb.numbers);
        Assert.Equal([1f, 2f], template.Root.GetBehaviour<Linker>()!.numbers);
        Assert.NotSame(la.binding, lb.binding);

        world.Step(0.02f);
        // One entry means the step ran Create once on each copy. The template's own counter stays
        // at 0, as it is never created in the world.
        Assert.Equal(1, la.StateCount);
        Assert.Equal(1, lb.StateCount);
        Assert.Equal(0, template.Root.GetBehaviour<Linker>()!.created);
    }

    [Fact]
    public void InstantiatingUnderAParentOrAtAPlace()
    {
        var world = WorldFixture.NewWorld();
        var parent = world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = MakeTemplate();

        var under = world.Instantiate(template, parent);
        Assert.Same(parent, under.Parent);
        // Without a given place, the template's (1, 2, 3) counts as local to the parent at (10, 0,
        // 0), which gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), under.Transform.Position);

        var placed = world.Instantiate(template, parent, new Vector3(0, 5, 0), Rotations.Euler(0, 90, 0));
        // A given position is in world space: the parent's offset of 10 is not added, and the
        // template's own position is not used.
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        // A turn of 90 degrees about Y points forward along +X; the dot product is compared to 4
        // decimals to allow for rounding.
        Assert.Equal(1f, Vector3.Dot(placed.Transform.Forward, Vector3.UnitX), 4);
    }

    [Fact]
    public void AMissingResourceIsAnErrorLineNotAnException()
    {
        var world = WorldFixture.NewWorld();
        Assert.Null(world.InstantiateResource("nope"));
        Assert.Contains(world.Captured().Errors, l => l.Message == "Resource template \"nope\" not found.");
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndTakesChildren()
    {
        var world = WorldFixture.NewWorld();
        var copy = world.Instantiate(MakeTemplate());
        var hinge = copy.Transform.Find("Lid/Hinge")!.Object;
        world.Destroy(copy);
        // Until the step, the copy and its children remain alive and can still be found through
        // the index.
        Assert.False(copy.IsDestroyed);
        Assert.Same(hinge, world.Index.FirstWithTag("Part"));
        world.Step(0.02f);
        Assert.True(copy.IsDestroyed);
        // Only the root was passed to Destroy, so the hinge two levels down goes with it.
        Assert.True(hinge.IsDestroyed);
        Assert.Null(world.Index.FirstWithTag("Part"));
        Assert.Empty(world.Scenes.ActiveScene.Roots);
    }
}
