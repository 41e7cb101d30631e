/*
 * Tries StoryChainCheck on small stories built in memory, then on the shipped content. Chain
 * builds a sound story of four steps, and its change callback lets a test swap the parts of one
 * step. The fault theory breaks one step per row that way and looks for the expected words among
 * the faults; the sound chain is read unchanged to pin down its steps and links.
 */
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts.Story;

public sealed class StoryChainCheckTests
{
    private static SceneObject Step(string name, params SceneObject[] children) => Obj(name, "Action", children: children);

    /// <summary>
    /// A zone carries its target in its own name, so naming the object is all it takes to make the
    /// link.
    /// </summary>
    private static SceneObject Zone(string to) => Obj(to, "ActionTrigger");

    /// <summary>
    /// The next name is read as a scene when scene is true and as a step otherwise; saved names a
    /// step too, and left empty it raises no fault.
    /// </summary>
    private static SceneObject Timer(string next, bool scene = false, string saved = "") =>
        Obj("Timer").With<ChangeActionByTimer>(t => { t.nextaction = next; t.sceneinstead = scene; t.nextsceneaction = saved; });

    private static SceneObject Checkpoint(string name) => Obj("Checkpoint").With<SaveCheckpoint>(c => c.actionname = name);

    private static SceneObject SpawnButton(string step) => Obj("Button").With<Button>(b => b.onClick.Add(new OperationBinding { behaviour = "TriggerDetector", operation = "SpawnAction", argument = step }));

    // a1 → zone → a2 → timer → a3 → button → Shark (whose zone leads back) ... a3's timer → the end scene
    private static ContentLibrary Chain(Func<string, SceneObject[], SceneObject[]>? change = null)
    {
        // A null callback or a null result keeps the default parts, while an empty array counts as
        // an answer and leaves the step with no parts.
        SceneObject[] Parts(string step, params SceneObject[] parts) => change?.Invoke(step, parts) ?? parts;
        var library = new ContentLibrary();
        library.AddScene("Scene", Obj("Sea", "Ocean"));
        library.AddScene(StoryChainCheck.EndScene);
        library.Add(Template(Step("a1", Parts("a1", Checkpoint("a1"), Zone("a2")))));
        library.Add(Template(Step("a2", Parts("a2", Checkpoint("a2"), Timer("a3")))));
        library.Add(Template(Step("a3", Parts("a3", Checkpoint("a3"), SpawnButton("Shark"), Timer(StoryChainCheck.EndScene, scene: true)))));
        // This zone's name is no step: NameAfterCheckpoint's fallback gives the link, read as
        // Shark→a1.
        library.Add(Template(Step("Shark", Parts("Shark", Obj("Back", "ActionTrigger").With<NameAfterCheckpoint>(n => n.fallback = "a1")))));
        // It lacks the Action tag, so it must not turn up among the steps.
        library.Add(Template(Obj("NotAStep")));
        return library;
    }

    /// <summary>
    /// The words need only be part of a fault's text. In the row "a2", "timer:a1" the target
    /// exists, but a1's zone leads to a2 again, so the two go round in a circle and never reach the
    /// end scene.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // step, what it gets instead of its parts, the fault's words
        { "a1", "zone:a5c", "object \"a1/a5c\": \"a5c\" is no story step (a story zone is named after the step it leads to); the steps are Shark, a1, a2, a3" },
        { "a1", "zone:a22", "\"a22\" is no story step (a story zone is named after the step it leads to) (did you mean \"a2\"?)" },
        { "a2", "timer:a77", "behaviour ChangeActionByTimer: field \"nextaction\": \"a77\" is no story step" },
        { "a3", "scene:TheEnde", "field \"nextaction\": \"TheEnde\" is no scene (did you mean \"TheEnd\"?)" },
        { "a3", "saved:a9", "field \"nextsceneaction\": \"a9\" is no story step" },
        { "a3", "button:Sharks", "behaviour Button: field \"TriggerDetector.SpawnAction\": \"Sharks\" is no story step" },
        { "a2", "checkpoint:a2x", "behaviour SaveCheckpoint: field \"actionname\": \"a2x\" is no story step" },
        { "a2", "nothing", "the story step \"a2\" never reaches the scene \"TheEnd\": no zone, timer or button leads on from it" },
        { "a2", "timer:a1", "the story step \"a2\" never reaches the scene \"TheEnd\": it leads only to a1, which do not" },
        { "Shark", "back:a0", "field \"fallback\": \"a0\" is no story step (the zone leads back to the last checkpoint" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_link_or_a_dead_end_is_named_where_it_stands(string step, string instead, string words)
    {
        // "zone:a5c" splits into kind "zone" and target "a5c"; "nothing" has no colon, so its
        // target is empty and it falls through to the arm that returns no parts.
        var (kind, target) = (instead.Split(':')[0], instead.Split(':').ElementAtOrDefault(1) ?? "");
        // Only the named step changes. The saved, button and checkpoint cases keep a working
        // timer, so the step still has a way on and the wrong name is what gets reported.
        SceneObject[] Replace(string s, SceneObject[] parts) => s != step ? parts : kind switch
        {
            "zone" => [Zone(target)],
            "timer" => [Timer(target)],
            "scene" => [Timer(target, scene: true)],
            "saved" => [Timer(StoryChainCheck.EndScene, scene: true, saved: target)],
            "button" => [SpawnButton(target), Timer(StoryChainCheck.EndScene, scene: true)],
            "checkpoint" => [Checkpoint(target), Timer("a3")],
            "back" => [Obj("Back", "ActionTrigger").With<NameAfterCheckpoint>(n => n.fallback = target)],
            _ => [],
        };
        var faults = StoryChainCheck.Check(Chain(Replace));
        // One break can raise further faults, such as a step that no longer reaches the end, so
        // the test asks for a match and not for a single fault.
        Assert.Contains(faults, f => f.ToString().Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_chain_passes_and_its_links_are_read_from_zones_timers_buttons_and_the_ocean()
    {
        var (steps, links, faults) = StoryChainCheck.Read(Chain());
        Assert.Empty(faults);
        // Ordinal order puts capitals before small letters, hence Shark ahead of a1.
        Assert.Equal(["Shark", "a1", "a2", "a3"], steps);
        Assert.Equal(["Shark→a1", "a1→a2", "a2→a3", "a3→Shark", "a3→TheEnd"],
            links.Select(l => $"{l.From}→{l.To}").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_shipped_story_chain_is_sound()
    {
        var library = ContentLoader.Load(GameContent.Folder, GameContent.Types());
        var (steps, _, faults) = StoryChainCheck.Read(library);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Without these two, a check that found no steps at all would pass with an empty fault
        // list.
        Assert.Contains("a1", steps);
        Assert.Contains("Shark", steps);
    }
}
