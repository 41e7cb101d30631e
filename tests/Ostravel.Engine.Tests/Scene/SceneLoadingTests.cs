/*
 * Checks loading scenes from a content library. LoadNow acts at once, while LoadScene only files a
 * request that the next step carries out. The tests cover the order of requests, objects that
 * survive a load, a missing scene, fresh copies on each load, and the order of top-level objects.
 */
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
        // Marked before the requests, so the keeper outlives both loads made in the next step.
        keeper.SurviveSceneLoads();
        var journal = new List<string>();
        keeper.AddProbe("k", journal);

        world.Scenes.LoadScene("Three");
        world.Scenes.LoadScene("Two");
        // The requests have not touched the active scene yet.
        Assert.Equal("One", world.Scenes.ActiveSceneName);
        world.Step(0.02f);

        // Requests run in the order made, so "Three" loads first and "Two" then replaces it,
        // leaving no object of "Three" behind.
        Assert.Equal("Two", world.Scenes.ActiveSceneName);
        Assert.Null(world.Index.FirstNamed("one"));
        Assert.Null(world.Index.FirstNamed("three"));
        Assert.NotNull(world.Index.FirstNamed("two"));
        Assert.Same(keeper, world.Index.FirstNamed("keeper"));
        // The keeper is updated in the very frame that carried out the loads.
        Assert.Contains("k:update", journal);
    }

    [Fact]
    public void AMissingSceneIsAnErrorLineAndTheCurrentSceneStays()
    {
        var world = WorldFixture.NewWorld(new ContentLibrary().AddScene("One", Named("one")));
        world.Scenes.LoadNow("One");
        world.Scenes.LoadScene("Nowhere");
        world.Step(0.02f);
        // The failed request must not unload anything: the old scene stays active and the failure
        // is only logged.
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
        // Asking for the scene that is already active still reloads it instead of being ignored.
        world.Scenes.LoadScene("One");
        world.Step(0.02f);
        var second = world.Index.FirstNamed("crate")!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal("crate", second.Name);
        // The new object's counter stands at 1, so it was created once, within the loading step,
        // and took over no count from the earlier copy or the definition.
        Assert.Equal(1, second.GetBehaviour<Linker>()!.created);
    }

    [Fact]
    public void TopLevelObjectsKeepTheirOrderAsOthersComeAndGo()
    {
        var world = WorldFixture.NewWorld();
        var objects = Enumerable.Range(0, 10).Select(i => world.CreateObject("o" + i)).ToList();
        // Leaves objects 0, 3, 7 and 9, with gaps of different sizes between them.
        foreach (var i in new[] { 1, 2, 4, 5, 6, 8 })
            world.Destroy(objects[i]);
        world.Step(1f / 60f);
        var later = world.CreateObject("later");
        // Moving "o3" under "o0" takes it out of the top level, so the sibling indices close up to
        // 0 to 3 for o0, o7, o9 and later.
        objects[3].Transform.SetParent(objects[0].Transform);

        Assert.Equal(["o0", "o7", "o9", "later"], world.Scenes.ActiveScene.Roots.Select(o => o.Name));
        Assert.Equal([0, 1, 2, 3], new[] { objects[0], objects[7], objects[9], later }.Select(o => o.Transform.SiblingIndex));
        Assert.Same(objects[9], world.Scenes.ActiveScene.FindByPath("o9"));
        Assert.Same(objects[3], world.Scenes.ActiveScene.FindByPath("o0/o3"));

        objects[3].Transform.SetParent(null);
        // Back at the top level it goes to the end, after the four others, and not to its former
        // place.
        Assert.Equal(4, objects[3].Transform.SiblingIndex);
    }
}
