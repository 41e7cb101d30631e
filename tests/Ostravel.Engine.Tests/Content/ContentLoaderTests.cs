/*
 * Writes small content folders to disk, runs ContentLoader over them with a registry that knows
 * Walker, and checks the library it builds or the faults it reports. Good input goes through Load,
 * then a world from WorldFixture loads a scene so that objects and settings can be compared; bad
 * input goes through Check, which returns the faults as a list whose text is matched against
 * expected fragments. One test also expects Load to throw as many faults as Check returns. The
 * tests share only constant JSON and the static registry; each writes its own folder.
 */
using System.Numerics;
using System.Text;
using Ostravel.Engine.Content;
using Ostravel.Engine.Tests.Scene;

namespace Ostravel.Engine.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>
    /// Walker is the one type registered here, yet the rows below also name BoxCollider, Label,
    /// MeshRenderer and others, so a new registry must already resolve the engine's own behaviours.
    /// </summary>
    private static readonly BehaviourRegistry Types = new BehaviourRegistry().Register(typeof(Walker));

    /// <summary>
    /// The root's tag and its Tip child are what the test looks for on an object that uses this
    /// template, so renaming either breaks the assertions on Route/B.
    /// </summary>
    private const string Bullet = """{ "root": { "name": "Bullet", "tag": "Bullet", "children": [ { "name": "Tip" } ] } }""";

    /// <summary>
    /// Player refers to Route, Route/A and Route/B before they appear in the text, so this scene
    /// loads only if references are resolved after the objects have been read. The comment line and
    /// the trailing commas are part of the test too, as strict JSON forbids both.
    /// </summary>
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
        // The order file lists Other before Island, the reverse of alphabetical order, so the
        // later check of SceneNames can tell the listed order from a sorted directory listing.
        using var folder = new ContentFolder()
            .Write("templates/Bullet.json", Bullet)
            .Write("scenes/Island.json", GoodScene)
            .Write("scenes/Other.json", """{ "objects": [] }""")
            .Write("scenes/order.json", """["Other", "Island"]""")
            .Write("sounds/shot.json", """{ "duration": 0.2, "layers": [ { "wave": "noise", "frequency": 900, "decay": 0.1 } ] }""");
        var library = ContentLoader.Load(folder.Root, Types);

        Assert.Equal(["Other", "Island"], library.SceneNames);
        // The two lookups must disagree here: a template that merely lies in the folder is found
        // by FindAnyTemplate and not by FindTemplate.
        Assert.Null(library.FindTemplate("Bullet"));
        Assert.NotNull(library.FindAnyTemplate("Bullet"));
        // The description gives 0.2 seconds and no sample rate, so 4410 samples pin the default
        // rate at 22050 a second (0.2 × 22050 = 4410).
        Assert.Equal(4410, library.FindSound("shot")!.Samples.Length);

        var world = WorldFixture.NewWorld(library);
        // This has to come before the lookups below, which search the active scene.
        world.Scenes.LoadNow("Island");
        var player = world.Scenes.ActiveScene.FindByPath("Player")!;
        var route = world.Scenes.ActiveScene.FindByPath("Route")!;
        var w = player.GetBehaviour<Walker>()!;
        Assert.Equal("OnlinePlayers", player.Tag);
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.Position);
        // The scene gives scale as the single number 2, which must spread to all three axes.
        Assert.Equal(new Vector3(2), player.Transform.LocalScale);
        Assert.False(route.ActiveSelf);
        // One tuple covers a fraction, a whole number, a flag, a text and an enum; the gait is
        // written "run" in the scene and must still match Gait.Run, so case is ignored.
        Assert.Equal((2.5f, 3, true, "hi", Gait.Run), (w.speed, w.steps, w.loop, w.label, w.gait));
        Assert.Equal(new Vector3(0, 1, -2), w.offset);
        // The text #ff8000 is read as pairs of hex digits: ff is 255, 80 is 128 and 00 is 0.
        Assert.Equal(Color.FromBytes(255, 128, 0), w.tint);
        // The setting holds the path "Route/B" from the top of the scene, while Find looks for "B"
        // below Route; both must arrive at the same instance, not at an equal copy.
        Assert.Same(route.Transform.Find("B")!.Object, w.target);
        // The scene names only the object "Route"; because the field is a Walker, the loader has
        // to pick the behaviour of that type on the object.
        Assert.Same(route.GetBehaviour<Walker>(), w.buddy);
        Assert.Equal(["A", "B"], w.waypoints.Select(o => o.Name));
        Assert.Equal(["x", "y"], w.names);
        Assert.Equal("Bullet", w.spawn!.Name);
        // Route/B takes the template's tag and its Tip child but keeps its own name: it is still
        // found as "B", not as "Bullet".
        Assert.Equal("Bullet", route.Transform.Find("B")!.Object.Tag);
        Assert.NotNull(route.Transform.Find("B/Tip"));

        // Both actions write to the same lastCall, so each result must be checked before the next
        // action is invoked. The first passes plain text; the second has the argument { "object":
        // "Player" }, which must reach Pick as the object itself, as the recorded name shows.
        w.onClick[0].Invoke(world);
        Assert.Equal("Say hello", route.GetBehaviour<Walker>()!.lastCall);
        w.onClick[1].Invoke(world);
        Assert.Equal("Pick Player", route.GetBehaviour<Walker>()!.lastCall);
    }

    /// <summary>
    /// A row pairs the text of a scene with a piece of the message it must cause. Some rows start
    /// at the file name and others only at the field, so a change of wording breaks just the rows
    /// that quote it. Near misses such as "sped" and "Walkr" must bring a suggestion, while "Flyer"
    /// has none in its row.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "speed": "fast" } ] } ] }""",
        "content/scenes/S.json: object \"P\": behaviour Walker: field \"speed\": expected a number, got \"fast\"")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "steps": 1.5 } ] } ] }""",
        """object "P": behaviour Walker: field "steps": expected a whole number, got 1.5""")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walker", "sped": 1 } ] } ] }""",
        """field "sped": Walker has no setting of that name (did you mean "speed"?)""")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Flyer" } ] } ] }""",
        "behaviour Flyer: unknown behaviour type \"Flyer\"")]
    [InlineData("""{ "objects": [ { "name": "P", "behaviours": [ { "type": "Walkr" } ] } ] }""",
        "behaviour Walkr: unknown behaviour type \"Walkr\" (did you mean \"Walker\"?)")]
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
        // Check hands the faults back as a list and does not throw for bad content, so it can run
        // first and serve as the measure for Load below.
        var errors = ContentLoader.Check(folder.Root, Types);
        // One match is enough: a scene may cause further faults without failing the row.
        Assert.Contains(errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        var thrown = Assert.Throws<ContentException>(() => ContentLoader.Load(folder.Root, Types));
        // Equal counts show that Load gathers the faults as Check does, rather than throwing at
        // the first one it meets.
        Assert.Equal(errors.Count, thrown.Errors.Count);
    }

    [Fact]
    public void AFaultSaysTheLineOfItsObjectAndField()
    {
        const string scene = """
            { "objects": [
              { "name": "Glow" },
              { "name": "Zone", "children": [
                { "name": "Glow",
                  "behaviours": [ { "type": "Walker",
                                    "speed": "fast" } ] } ] }
            ] }
            """;
        using var folder = new ContentFolder().Write("scenes/S.json", scene);
        // Single also requires that the bad number causes no follow-on fault.
        var fault = Assert.Single(ContentLoader.Check(folder.Root, Types));
        Assert.Equal(6, fault.Line);
        Assert.EndsWith("expected a number, got \"fast\" (line 6)", fault.ToString());
    }

    // A zone template: two walkers on the root (the second a spare), a Glow child with a walker of its own.
    private const string Zone = """
        { "root": { "name": "Zone", "tag": "Trigger",
          "behaviours": [ { "type": "Walker", "speed": 2, "label": "first", "steps": 4 }, { "type": "Walker", "label": "second" } ],
          "children": [ { "name": "Glow", "position": [0, 1.5, 0], "scale": 2, "behaviours": [ { "type": "Walker", "label": "glow", "speed": 7 } ] },
                        { "name": "Beam", "position": [0, 7.5, 0] } ] } }
        """;

    /// <summary>
    /// Plain uses the template as it is and Wide lays settings over it. Having both in one scene
    /// lets the test show what is replaced, what is kept, what is added, and that the changes to
    /// Wide do not leak into Plain.
    /// </summary>
    [Fact]
    public void AnObjectThatUsesATemplateSetsTheTemplatesOwnBehavioursAndChildrenByTypeAndName()
    {
        const string scene = """
            { "objects": [
              { "name": "Plain", "use": "Zone" },
              { "name": "Wide", "use": "Zone", "position": [4, 0, 0],
                "behaviours": [ { "type": "Walker", "speed": 5 }, { "type": "Walker", "steps": 9 }, { "type": "Walker", "label": "third" } ],
                "children": [ { "name": "Glow", "position": [0, 2, 0], "behaviours": [ { "type": "Walker", "speed": 8 } ] },
                              { "name": "Spark", "position": [0, 3, 0] } ] }
            ] }
            """;
        using var folder = new ContentFolder().Write("templates/Zone.json", Zone).Write("scenes/S.json", scene);
        var world = WorldFixture.NewWorld(ContentLoader.Load(folder.Root, Types));
        world.Scenes.LoadNow("S");
        var scene0 = world.Scenes.ActiveScene;
        // Lists the walkers of an object as "label speed steps" in the order they sit on it, so
        // one comparison covers their number, order and settings.
        string Walkers(string path) => string.Join(" | ", scene0.FindByPath(path)!.Behaviours.OfType<Walker>().Select(w => $"{w.label} {w.speed} {w.steps}"));
        // Lists the children in order as "name@height". The invariant culture matters because 1.5
        // would print as "1,5" under some system settings and fail the comparison.
        string Children(string path) => string.Join(" ", scene0.FindByPath(path)!.Transform.Children.Select(c => $"{c.Object.Name}@{c.LocalPosition.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));

        // The second walker sets only its label, so its 1 and 0 are Walker's own defaults for
        // speed and steps.
        Assert.Equal("first 2 4 | second 1 0", Walkers("Plain"));
        Assert.Equal("glow 7 0", Walkers("Plain/Glow"));

        // Each setting given replaces the template's, the rest stay; one more of a type is added.
        Assert.Equal("first 5 4 | second 1 9 | third 1 0", Walkers("Wide"));
        // Glow's walker in the scene gives only a speed, which turns 7 into 8 while the label
        // "glow" stays. In the line above, walkers pair up by position within their type: the
        // first takes speed 5 and keeps steps 4, the second takes steps 9, and the third finds no
        // partner and is added.
        Assert.Equal("glow 8 0", Walkers("Wide/Glow"));
        // The scene's Glow sets a position but no scale, so the template's scale of 2 must survive
        // the overlay.
        Assert.Equal(new Vector3(2), scene0.FindByPath("Wide/Glow")!.Transform.LocalScale);
        // Glow matches by name, so it moves from 1.5 to 2 and keeps its first place; Beam is not
        // mentioned and stays; Spark matches nothing and goes to the end.
        Assert.Equal("Glow@2 Beam@7.5 Spark@3", Children("Wide"));
        Assert.Equal("Trigger", scene0.FindByPath("Wide")!.Tag);

        // The template's own copy is untouched by what an object laid over it.
        Assert.Equal("Glow@1.5 Beam@7.5", Children("Plain"));
    }

    /// <summary>
    /// Glow already exists through Zone, so the scene's Glow only changes that child. Naming a
    /// template there as well is refused, and the fault gives the full path Z/Glow.
    /// </summary>
    [Fact]
    public void AChildLaidOverATemplatesChildCannotUseAnotherTemplate()
    {
        using var folder = new ContentFolder().Write("templates/Zone.json", Zone)
            .Write("scenes/S.json", """{ "objects": [ { "name": "Z", "use": "Zone", "children": [ { "name": "Glow", "use": "Zone" } ] } ] }""");
        Assert.Contains(ContentLoader.Check(folder.Root, Types), e => e.ToString().Contains("object \"Z/Glow\": field \"use\": this object is laid over a child of the same name", StringComparison.Ordinal));
    }

    /// <summary>
    /// A uses B and B uses A. Expanding them without a guard would never end, so this test also
    /// depends on Check returning at all.
    /// </summary>
    [Fact]
    public void TemplatesThatUseEachOtherInACircleAreAFault()
    {
        using var folder = new ContentFolder()
            .Write("templates/A.json", """{ "root": { "name": "A", "use": "B" } }""")
            .Write("templates/B.json", """{ "root": { "name": "B", "use": "A" } }""");
        Assert.Contains(ContentLoader.Check(folder.Root, Types), e => e.Message.Contains("uses itself"));
    }

    /// <summary>
    /// Two limits are at work in the number rows. 1e309 is beyond the largest double (about
    /// 1.8e308), while 1e39 fits a double but not a float (about 3.4e38); both must be refused
    /// rather than become infinity. The message quotes the number as written in the file. Other
    /// rows hold finite values outside a setting's range, and members given twice, which must be
    /// named instead of letting one of them win.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "Walker", "speed": 1e309 } ] }""",
        """object "P": behaviour Walker: field "speed": expected a finite number, got 1e309""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "Walker", "speed": -1e39 } ] }""",
        """field "speed": expected a finite number, got -1e39""")]
    [InlineData("""{ "name": "P", "position": [0, 1e309, 0] }""",
        """object "P": field "position": expected an array of 3 finite numbers, got [0, 1e309, 0]""")]
    [InlineData("""{ "name": "P", "rotation": [0, 0, 1e999] }""", """field "rotation": expected an array of 3 finite numbers""")]
    [InlineData("""{ "name": "P", "scale": 1e39 }""", """field "scale": expected a finite number or an array of 3 finite numbers, got 1e39""")]
    [InlineData("""{ "name": "P", "scale": [1, 1e39, 1] }""", """field "scale": expected an array of 3 finite numbers""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "Walker", "offset": [1, -1e999, 0] } ] }""", """field "offset": expected an array of 3 finite numbers""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "Walker", "tint": [1, 1e39, 0] } ] }""", """field "tint": expected a colour""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "BoxCollider", "size": [1, -2, 1] } ] }""",
        """object "P": behaviour BoxCollider: field "size": expected sizes of 0 or more, got [1, -2, 1]""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "SphereCollider", "radius": -0.5 } ] }""",
        """behaviour SphereCollider: field "radius": expected sizes of 0 or more, got -0.5""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "Label", "fontSize": 0 } ] }""",
        """behaviour Label: field "fontSize": expected a font size from 1 to 1000, got 0""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "TerrainCollider", "resolution": 1 } ] }""",
        """behaviour TerrainCollider: field "resolution": expected a resolution from 2 to 4096, got 1""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "TerrainRenderer", "resolution": 100000 } ] }""",
        """behaviour TerrainRenderer: field "resolution": expected a resolution from 2 to 4096, got 100000""")]
    [InlineData("""{ "name": "P", "tag": "a", "tag": "b" }""", """object "P": field "tag": is given twice in the same object""")]
    [InlineData("""{ "name": "P", "behaviours": [ { "type": "Walker", "speed": 1, "speed": 2 } ] }""",
        """object "P": behaviour Walker: field "speed": is given twice in the same object""")]
    [InlineData("""{ "name": "P", "children": [ { "name": "C", "behaviours": [ { "type": "Walker", "onClick": [ { "target": "P", "target": "P/C" } ] } ] } ] }""",
        """object "P/C": behaviour Walker: field "onClick.target": is given twice""")]
    public void Numbers_that_cannot_be_used_and_members_given_twice_are_named_where_they_stand(string obj, string expected)
    {
        // The row holds just one object. With two dollar signs, single braces stay literal JSON
        // and only the doubled braces insert the row's text.
        using var folder = new ContentFolder().Write("scenes/S.json", $$"""{ "objects": [ {{obj}} ] }""");
        var errors = ContentLoader.Check(folder.Root, Types).Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Puts three faulty files and one good one in the same folder, so it also shows that a file
    /// that cannot be read cleanly does not stop the others from being checked.
    /// </summary>
    [Fact]
    public void Bytes_that_are_not_UTF8_are_named_with_file_line_and_object()
    {
        // Good.json opens with a byte order mark and holds a properly encoded é. Neither may be
        // reported, which guards against a check that refuses everything outside ASCII.
        using var folder = new ContentFolder()
            .Write("scenes/Good.json", "\uFEFF" + """{ "objects": [ { "name": "Café" } ] }""")
            .Write("sounds/beep.json", """{ "duration": 1e309, "layers": [ { "wave": "sine" } ] }""")
            .Write("scenes/Twice.json", """{ "objects": [], "objects": [] }""");
        var bad = Encoding.UTF8.GetBytes("{ \"objects\": [\n  { \"name\": \"P\", \"behaviours\": [ { \"type\": \"Walker\", \"label\": \"caf\u00e9\" } ] } ] }");
        // In UTF-8 é is the two bytes C3 A9, and it is the only such character in the text, so the
        // first C3 is where it starts.
        int e = Array.IndexOf(bad, (byte)0xC3);
        bad[e] = 0xE9; // the Latin-1 byte for é, as an editor in the wrong encoding would save it
        // Keeps everything up to and including the new E9 and skips the A9 after it. E9 is now
        // followed by a quote mark, which cannot continue a UTF-8 sequence, so the text is invalid
        // at exactly this byte.
        bad = [.. bad.Take(e + 1), .. bad.Skip(e + 2)];
        // Written as raw bytes because Write takes a string and would encode it as valid UTF-8
        // again.
        File.WriteAllBytes(Path.Combine(folder.Root, "scenes", "Bad.json"), bad);

        var errors = ContentLoader.Check(folder.Root, Types).Select(x => x.ToString()).ToList();
        Assert.Contains("content/scenes/Bad.json: is not valid UTF-8 text: byte 0xE9 at line 2, column", string.Join("\n", errors));
        Assert.Contains(errors, x => x.StartsWith("content/scenes/Bad.json: object \"P\": behaviour Walker: field \"label\": this text has bytes that are not valid UTF-8", StringComparison.Ordinal));
        Assert.Contains(errors, x => x.StartsWith("content/sounds/beep.json: ", StringComparison.Ordinal) && x.Contains("finite number", StringComparison.Ordinal));
        Assert.Contains(errors, x => x.StartsWith("content/scenes/Twice.json: field \"objects\": is given twice", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, x => x.Contains("Good.json", StringComparison.Ordinal));
        // Bad.json accounts for two, one for the byte and one for the label that holds it;
        // beep.json and Twice.json give one each. The exact count catches repeated or follow-on
        // faults.
        Assert.Equal(4, errors.Count);
    }

    // Every field of a described asset is checked by type, as scene settings are: a wrong or misspelt one
    // is named with its file and field instead of silently taking a default.
    [Theory]
    [InlineData("sounds/s.json", """{ "layers": [ { "wave": true } ] }""",
        "content/sounds/s.json: field \"layers[0].wave\": expected one of sine, square, saw, triangle, noise, got true")]
    [InlineData("sounds/s.json", """{ "layers": [ { "wave": "sine" }, { "wave": "hum" } ] }""",
        "content/sounds/s.json: field \"layers[1].wave\": expected one of sine, square, saw, triangle, noise, got \"hum\"")]
    [InlineData("sounds/s.json", """{ "layers": [ { "frequency": "high" } ] }""",
        "content/sounds/s.json: field \"layers[0].frequency\": expected a finite number, got \"high\"")]
    [InlineData("sounds/s.json", """{ "layers": [ { "volume": null } ] }""",
        "content/sounds/s.json: field \"layers[0].volume\": expected a finite number, got null")]
    [InlineData("sounds/s.json", """{ "layers": [ { "frequncy": 440 } ] }""",
        "content/sounds/s.json: field \"layers[0].frequncy\": a layer has no member of that name")]
    [InlineData("sounds/s.json", """{ "loop": true, "layers": [ {} ] }""",
        "content/sounds/s.json: field \"loop\": a sound has no member of that name")]
    [InlineData("sounds/s.json", """{ "duration": "long", "layers": [ {} ] }""",
        "content/sounds/s.json: field \"duration\": expected a finite number, got \"long\"")]
    [InlineData("sounds/s.json", """{ "sampleRate": 22050.5, "layers": [ {} ] }""",
        "content/sounds/s.json: field \"sampleRate\": expected a whole number, got 22050.5")]
    [InlineData("sounds/s.json", """{ "layers": { "wave": "sine" } }""",
        "content/sounds/s.json: field \"layers\": expected a non-empty array of layers")]
    [InlineData("sounds/s.json", """{ "layers": [ "sine" ] }""",
        "content/sounds/s.json: field \"layers[0]\": expected a layer object, got \"sine\"")]
    [InlineData("sounds/s.json", """[ { "wave": "sine" } ]""",
        "content/sounds/s.json: a sound description must be a JSON object")]
    [InlineData("scenes/S.json", """{ "objects": [ { "name": "P", "behaviours": [ { "type": "MeshRenderer", "material": { "glossiness": "shiny" } } ] } ] }""",
        "content/scenes/S.json: object \"P\": behaviour MeshRenderer: field \"material.glossiness\": expected a number, got \"shiny\"")]
    [InlineData("scenes/S.json", """{ "objects": [ { "name": "P", "behaviours": [ { "type": "MeshRenderer", "material": { "texture": true } } ] } ] }""",
        "content/scenes/S.json: object \"P\": behaviour MeshRenderer: field \"material.texture\": expected one of")]
    [InlineData("scenes/S.json", """{ "objects": [ { "name": "P", "behaviours": [ { "type": "MeshRenderer", "material": { "shine": 1 } } ] } ] }""",
        "content/scenes/S.json: object \"P\": behaviour MeshRenderer: field \"material.shine\": Material has no setting of that name")]
    [InlineData("templates/Settings.json", """{ "root": { "name": "Settings", "behaviours": [ { "type": "Walker", "speed": true } ] } }""",
        "content/templates/Settings.json: object \"Settings\": behaviour Walker: field \"speed\": expected a number, got true")]
    public void A_described_asset_with_a_field_of_the_wrong_kind_is_named_by_file_and_field(string file, string text, string expected)
    {
        // The file name is part of the row because its directory decides how the text is read: as
        // a sound, a scene or a template.
        using var folder = new ContentFolder().Write(file, text);
        var errors = ContentLoader.Check(folder.Root, Types).Select(e => e.ToString()).ToList();
        // StartsWith is stricter than a search: the message must open with the file and the path
        // of the field, such as layers[1].wave for the second layer, as indexes count from 0. The
        // end is left open, so a row can stop before a long list of allowed values.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }
}
