namespace Ostravel.Engine.Tests.Scene;

public class SceneLoadingTests
{
    private static SceneObject Named(string name, string tag = "Untagged") => new(name) { Tag = tag };

    [Fact]
    public void LoadsHappenNextFrameInRequestOrderAndSurvivorsStay()
    {
        var library = new ContentLibrary()
            .AddScene("One", Named("one"))
            .AddScene("Two", Named("two"))
            .AddScene("Three", Named("three"));
        var world = WorldFixture.NewWorld(library);
        world.Scenes.LoadNow("One");
        var keeper = world.CreateObject("keeper");
        keeper.SurviveSceneLoads();
        var journal = new List<string>();
        keeper.AddProbe("k", journal);

        world.Scenes.LoadScene("Three");
        world.Scenes.LoadScene("Two");
        Assert.Equal("One", world.Scenes.ActiveSceneName);
        world.Step(0.02f);

        Assert.Equal("Two", world.Scenes.ActiveSceneName);
        Assert.Null(world.Index.FirstNamed("one"));
        Assert.Null(world.Index.FirstNamed("three"));
        Assert.NotNull(world.Index.FirstNamed("two"));
        Assert.Same(keeper, world.Index.FirstNamed("keeper"));
        Assert.Contains("k:update", journal);
    }

    [Fact]
    public void AMissingSceneIsAnErrorLineAndTheCurrentSceneStays()
    {
        var world = WorldFixture.NewWorld(new ContentLibrary().AddScene("One", Named("one")));
        world.Scenes.LoadNow("One");
        world.Scenes.LoadScene("Nowhere");
        world.Step(0.02f);
        Assert.Equal("One", world.Scenes.ActiveSceneName);
        Assert.Contains(world.Captured().Errors, l => l.Message.Contains("Scene \"Nowhere\" could not be loaded"));
    }

    [Fact]
    public void EachLoadMakesFreshObjectsFromTheDefinition()
    {
        var proto = Named("crate");
        proto.AddBehaviour<Linker>();
        var world = WorldFixture.NewWorld(new ContentLibrary().AddScene("One", proto));
        world.Scenes.LoadNow("One");
        var first = world.Index.FirstNamed("crate")!;
        world.Scenes.LoadScene("One");
        world.Step(0.02f);
        var second = world.Index.FirstNamed("crate")!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal("crate", second.Name);
        Assert.Equal(1, second.GetBehaviour<Linker>()!.created);
    }
}
