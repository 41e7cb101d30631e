/*
 * Checks the world's lookup index by name and tag. One test changes tags, names, parents and
 * active state, then instantiates and destroys objects, looking them up after each kind of change.
 * The other pushes many short-lived objects through the world and checks that the index's
 * footprint does not grow with them.
 */
namespace Ostravel.Engine.Tests.Scene;

public class IndexTests
{
    [Fact]
    public void TheIndexFollowsEveryKindOfChange()
    {
        var world = WorldFixture.NewWorld();
        var parent = world.CreateObject("parent");
        var a = world.CreateObject("a", parent);
        a.Tag = "Enemy";
        var b = world.CreateObject("b");
        b.Tag = "Enemy";
        Assert.Equal([a, b], world.Index.WithTag("Enemy"));
        Assert.Same(a, world.Index.FirstWithTag("Enemy"));

        a.Tag = "Untagged";
        Assert.Equal([b], world.Index.WithTag("Enemy"));
        a.Tag = "Enemy";
        // Taking the tag back puts the object at the end, so the order follows when the tag was
        // gained and not when the object was made.
        Assert.Equal([b, a], world.Index.WithTag("Enemy"));

        parent.SetActive(false);
        // Switching off the parent also hides its child from lookups by tag and by name.
        Assert.Equal([b], world.Index.WithTag("Enemy"));
        Assert.Same(b, world.Index.FirstWithTag("Enemy"));
        Assert.Null(world.Index.FirstNamed("a"));
        parent.SetActive(true);
        Assert.Same(a, world.Index.FirstNamed("a"));

        a.Name = "renamed";
        Assert.Null(world.Index.FirstNamed("a"));
        Assert.Same(a, world.Index.FirstNamed("renamed"));

        // Once detached, the object no longer depends on the old parent, so switching that parent
        // off must leave it findable.
        a.Transform.SetParent(null);
        parent.SetActive(false);
        Assert.Same(a, world.Index.FirstNamed("renamed"));

        var template = new Template("Spawned");
        template.Root.Tag = "Enemy";
        var copy = world.Instantiate(template);
        Assert.Contains(copy, world.Index.WithTag("Enemy"));
        // The copy is indexed under its own name with "(Clone)" added, and with the tag set on the
        // template's root.
        Assert.Same(copy, world.Index.FirstNamed("Spawned(Clone)"));

        world.Destroy(copy);
        world.Destroy(b);
        // Destruction is carried out by the step, so the index can only be checked for removals
        // after it.
        world.Step(0.02f);
        Assert.Equal([a], world.Index.WithTag("Enemy"));
        Assert.Null(world.Index.FirstNamed("Spawned(Clone)"));
    }

    [Fact]
    public void Objects_coming_and_going_without_lookups_leave_the_index_no_bigger_than_what_it_holds()
    {
        var world = WorldFixture.NewWorld();
        var keepers = Enumerable.Range(0, 3).Select(_ => world.CreateObject("Bullet(Clone)")).ToList();
        foreach (var k in keepers)
            k.Tag = "Bullet";
        world.Step(1f / 60f);
        // Taken with just the three keepers present, as the measure for the footprint after the
        // churn.
        var before = world.Index.Footprint;

        for (int frame = 0; frame < 200; frame++)
        {
            for (int i = 0; i < 500; i++)
            {
                var bullet = world.CreateObject("Bullet(Clone)");
                bullet.Tag = "Bullet";
                // Each spark has a name of its own, so a name key that outlived its object would
                // show up as growth in Keys.
                var spark = world.CreateObject("Spark " + frame + "/" + i);
                world.Destroy(bullet);
                world.Destroy(spark);
            }
            world.Step(1f / 60f);
        }

        // 100,000 bullets and as many uniquely named sparks went through: the index holds what it held.
        Assert.Equal(before.Keys, world.Index.Footprint.Keys);
        // Slots may be spare room, so up to 64 are allowed even if fewer were in use before;
        // 200,000 objects passing through would far exceed that if slots were kept.
        Assert.InRange(world.Index.Footprint.Slots, 0, Math.Max(before.Slots, 4 * 16));
        // The keepers must also come through in their first order, whatever was removed around
        // them.
        Assert.Equal(keepers, world.Index.WithTag("Bullet"));
        Assert.Equal(keepers, world.Index.Named("Bullet(Clone)"));

        foreach (var k in keepers)
            world.Destroy(k);
        world.Step(1f / 60f);
        Assert.Empty(world.Index.WithTag("Bullet"));
        Assert.Equal(0, world.Index.Count);
        // With the last holders gone, the name and tag keys themselves must go too, not just their
        // entries.
        Assert.Equal(0, world.Index.Footprint.Keys);
    }
}
