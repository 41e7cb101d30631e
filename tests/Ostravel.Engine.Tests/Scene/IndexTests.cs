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
        Assert.Equal([b, a], world.Index.WithTag("Enemy"));

        parent.SetActive(false);
        Assert.Equal([b], world.Index.WithTag("Enemy"));
        Assert.Same(b, world.Index.FirstWithTag("Enemy"));
        Assert.Null(world.Index.FirstNamed("a"));
        parent.SetActive(true);
        Assert.Same(a, world.Index.FirstNamed("a"));

        a.Name = "renamed";
        Assert.Null(world.Index.FirstNamed("a"));
        Assert.Same(a, world.Index.FirstNamed("renamed"));

        a.Transform.SetParent(null);
        parent.SetActive(false);
        Assert.Same(a, world.Index.FirstNamed("renamed"));

        var template = new Template("Spawned");
        template.Root.Tag = "Enemy";
        var copy = world.Instantiate(template);
        Assert.Contains(copy, world.Index.WithTag("Enemy"));
        Assert.Same(copy, world.Index.FirstNamed("Spawned(Clone)"));

        world.Destroy(copy);
        world.Destroy(b);
        world.Step(0.02f);
        Assert.Equal([a], world.Index.WithTag("Enemy"));
        Assert.Null(world.Index.FirstNamed("Spawned(Clone)"));
    }
}
