using System.Numerics;
using Ostravel.Engine.Content;
using Ostravel.Engine.Tests.Scene;

namespace Ostravel.Engine.Tests.Content;

public class ContentLoaderTests
{
    private static readonly BehaviourRegistry Types = new BehaviourRegistry().Register(typeof(Walker));

    private const string Bullet = """{ "root": { "name": "Bullet", "tag": "Bullet", "children": [ { "name": "Tip" } ] } }""";

    private const string GoodScene = """
        {
          // comments and trailing commas are fine
          "objects": [
            { "name": "Player", "tag": "OnlinePlayers", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "behaviours": [ { "type": "Walker", "speed": 2.5, "steps": 3, "loop": true, "label": "hi",
                                "offset": [0, 1, -2], "tint": "#ff8000", "gait": "run", "target": "Route/B",
                                "buddy": "Route", "waypoints": ["Route/A", "Route/B"], "names": ["x", "y"],
                                "spawn": "Bullet",
                                "onClick": [ { "target": "Route", "behaviour": "Walker", "operation": "Say", "argument": "hello" },
                                             { "target": "Route", "behaviour": "Walker", "operation": "Pick", "argument": { "object": "Player" } } ] } ] },
            { "name": "Route", "active": false, "behaviours": [ { "type": "Walker" } ],
              "children": [ { "name": "A" }, { "name": "B", "use": "Bullet" } ] },
          ],
        }
        """;

    [Fact]
    public void AGoodFolderLoadsWithEverySettingInPlace()
    {
        using var folder = new ContentFolder()
            .Write("templates/Bullet.json", Bullet)
            .Write("scenes/Island.json", GoodScene)
            .Write("scenes/Other.json", """{ "objects": [] }""")
            .Write("scenes/order.json", """["Other", "Island"]""")
            .Write("sounds/shot.json", """{ "duration": 0.2, "layers": [ { "wave": "noise", "frequency": 900, "decay": 0.1 } ] }""");
        var library = ContentLoader.Load(folder.Root, Types);

        Assert.Equal(["Other", "Island"], library.SceneNames);
        Assert.Null(library.FindTemplate("Bullet"));
        Assert.NotNull(library.FindAnyTemplate("Bullet"));
        Assert.Equal(4410, library.FindSound("shot")!.Samples.Length);

        var world = WorldFixture.NewWorld(library);
        world.Scenes.LoadNow("Island");
        var player = world.Scenes.ActiveScene.FindByPath("Player")!;
        var route = world.Scenes.ActiveScene.FindByPath("Route")!;
        var w = player.GetBehaviour<Walker>()!;
        Assert.Equal("OnlinePlayers", player.Tag);
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.Position);
        Assert.Equal(new Vector3(2), player.Transform.LocalScale);
        Assert.False(route.ActiveSelf);
        Assert.Equal((2.5f, 3, true, "hi", Gait.Run), (w.speed, w.steps, w.loop, w.label, w.gait));
        Assert.Equal(new Vector3(0, 1, -2), w.offset);
        Assert.Equal(Color.FromBytes(255, 128, 0), w.tint);
        Assert.Same(route.Transform.Find("B")!.Object, w.target);
        Assert.Same(route.GetBehaviour<Walker>(), w.buddy);
        Assert.Equal(["A", "B"], w.waypoints.Select(o => o.Name));
        Assert.Equal(["x", "y"], w.names);
        Assert.Equal("Bullet", w.spawn!.Name);
        Assert.Equal("Bullet", route.Transform.Find("B")!.Object.Tag);
        Assert.NotNull(route.Transform.Find("B/Tip"));

        w.onClick[0].Invoke(world);
        Assert.Equal("Say hello", route.GetBehaviour<Walker>()!.lastCall);
        w.onClick[1].Invoke(world);
        Assert.Equal("Pick Player", route.GetBehaviour<Walker>()!.lastCall);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "speed": "fast" } ] } ] }""",
        "content/scenes/S.json: object \"P\": behaviour Walker: field \"speed\": expected a number, got \"fast\"")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "steps": 1.5 } ] } ] }""",
        """object "P": behaviour Walker: field "steps": expected a whole number, got 1.5""")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "sped": 1 } ] } ] }""",
        """field "sped": Walker has no setting of that name""")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Flyer" } ] } ] }""",
        "behaviour Flyer: unknown behaviour type \"Flyer\"")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "target": "Nowhere/X" } ] } ] }""",
        """field "target": no object at path "Nowhere/X" in this file""")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "buddy": "Q" } ] }, { "name": "Q" } ] }""",
        """field "buddy": object "Q" has no Walker""")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "spawn": "Missing" } ] } ] }""",
        """field "spawn": expected the name of a template""")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "gait": "fly" } ] } ] }""",
        "field \"gait\": expected one of Walk, Run, got \"fly\"")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "offset": [1, 2] } ] } ] }""",
        """field "offset": expected an array of 3 numbers, got [1, 2]""")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "onClick": [ { "target": "P", "behaviour": "Walker", "operation": "Fly" } ] } ] } ] }""",
        "Walker has no public operation \"Fly\"")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "onClick": [ { "target": "P", "behaviour": "Walker", "operation": "Say", "argument": 3 } ] } ] } ] }""",
        "\"Say\" of Walker does not take a number")]
    [InlineData("""{ "objects": [ { "name": "P", "position": [0, 0, 0], "colour": 1 } ] }""",
        """object "P": field "colour": unknown member of an object""")]
    [InlineData("""{ "objects": [ { "tag": "x" } ] }""", "an object needs a non-empty \"name\"")]
    [InlineData("""{ "objects": [ { "name": "P" ] }""", """content/scenes/S.json: not valid JSON""")]
    [InlineData("""{ "objects": [ { "name": "P", "use": "Nope" } ] }""", "field \"use\": no template named \"Nope\"")]
    public void EveryFaultNamesTheFileTheObjectAndTheField(string scene, string expected)
    {
        using var folder = new ContentFolder().Write("scenes/S.json", scene);
        var errors = ContentLoader.Check(folder.Root, Types);
        Assert.Contains(errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        var thrown = Assert.Throws<ContentException>(() => ContentLoader.Load(folder.Root, Types));
        Assert.Equal(errors.Count, thrown.Errors.Count);
    }

    [Fact]
    public void TemplatesThatUseEachOtherInACircleAreAFault()
    {
        using var folder = new ContentFolder()
            .Write("templates/A.json", """{ "root": { "name": "A", "use": "B" } }""")
            .Write("templates/B.json", """{ "root": { "name": "B", "use": "A" } }""");
        Assert.Contains(ContentLoader.Check(folder.Root, Types), e => e.Message.Contains("uses itself"));
    }
}
