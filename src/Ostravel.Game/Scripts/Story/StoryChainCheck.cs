/*
 * Validates story content by turning it into a graph and searching that graph for dead ends. Read
 * gathers the step names first, because every target is looked up among them, then walks the
 * object trees of steps and scenes, adding to the shared lists of links and faults. Scene trees
 * are walked without a step, so their targets are checked but give no links. Only when the walks
 * are done can Stuck work back from the end scene over the finished links. Check runs the same
 * pass and keeps just the faults.
 */
using System.Collections;
using System.Reflection;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Checks the story chain of loaded content. A story step is a resource template whose root is tagged
/// "Action". Every way the story moves on must name something that exists: a story zone (tag
/// "ActionTrigger") its step, a timer its step or scene, a button bound to SpawnAction, ChangeAction or
/// OpenScene its step or scene, a checkpoint its step; the ocean needs the shark step. And from every step
/// the chain must reach the end scene, or a player who gets there is stuck for good.
/// </summary>
public static class StoryChainCheck
{
    public const string EndScene = "TheEnd";
    /// <summary>
    /// NameAfterCheckpoint compares with its own literal of the same text, so a rename has to
    /// change both.
    /// </summary>
    public const string SharkStep = "Shark";

    /// <summary>One way out of a step: to another step, or to a scene.</summary>
    /// <param name="How">"zone", "return zone", "ocean", "timer" or "button"</param>
    public sealed record Link(string From, string To, bool ToScene, string How, string Where);

    public static IReadOnlyList<ContentError> Check(ContentLibrary library) => Read(library).Faults;

    /// <summary>The steps (in name order), every link found, and the faults.</summary>
    public static (IReadOnlyList<string> Steps, IReadOnlyList<Link> Links, IReadOnlyList<ContentError> Faults) Read(ContentLibrary library)
    {
        // A step goes by its template's name, while the tag is read from the root object. Ordinal
        // sorting keeps the order of faults and messages the same on every machine.
        var steps = library.Templates.Where(t => t.Root.CompareTag(StoryActions.ActionTag)).Select(t => t.Name)
            .Order(StringComparer.Ordinal).ToList();
        var stepSet = steps.ToHashSet(StringComparer.Ordinal);
        var links = new List<Link>();
        var faults = new List<ContentError>();
        // Content with no steps at all counts as having no story, so not even a missing end scene
        // is reported.
        if (steps.Count == 0)
            return (steps, links, faults);

        foreach (var name in steps)
        {
            var template = library.FindTemplate(name)!;
            Walk(template.Root, name, Source(template.Source, $"content/resources/{name}.json"));
        }
        foreach (var scene in library.Scenes)
        {
            foreach (var root in scene.Roots)
                Walk(root, null, Source(scene.Source, $"content/scenes/{scene.Name}.json"));
        }
        // Asked only of content that holds the first scene, so a library without it is not blamed
        // for lacking the first step.
        if (library.FindScene(GameManager.FirstScene) is not null && !stepSet.Contains(GameManager.FirstAction))
            faults.Add(new ContentError($"content/resources/{GameManager.FirstAction}.json", "", "", "", $"is missing: a new game begins with the story step \"{GameManager.FirstAction}\""));

        // Without the end scene no link to it can be recorded, so Stuck would report every step;
        // this one fault stands for them all.
        if (library.FindScene(EndScene) is null)
            faults.Add(new ContentError($"content/scenes/{EndScene}.json", "", "", "", "is missing: the story ends in that scene"));
        else
            faults.AddRange(Stuck(steps, links, library));
        return (steps, links, faults);

        void Walk(SceneObject o, string? step, string file)
        {
            string where = $"{file}: object \"{o.Path}\"";
            if (o.CompareTag("ActionTrigger"))
            {
                // Such a zone is renamed when it is created, so its authored name says nothing
                // about where it leads; the fallback is the one target known beforehand.
                if (o.GetBehaviour<NameAfterCheckpoint>() is { } back)
                    ToStep(back.fallback, "return zone", file, o, nameof(NameAfterCheckpoint), "fallback", $"the zone leads back to the last checkpoint, else to \"{back.fallback}\"");
                else
                    ToStep(o.Name, "zone", file, o, "", "", "a story zone is named after the step it leads to");
            }
            if (o.CompareTag("Ocean"))
                ToStep(SharkStep, "ocean", file, o, "", "", "the ocean brings the shark step");
            foreach (var b in o.Behaviours)
            {
                switch (b)
                {
                    case ChangeActionByTimer timer when timer.sceneinstead:
                        ToScene(timer.nextaction, "timer", file, o, nameof(ChangeActionByTimer), "nextaction");
                        // The link to the saved step carries the chain across the scene change. A
                        // timer in a5 that opens Scene2 and saves b1 gives a5 to Scene2, which
                        // does not count towards the end, and a5 to b1, which lets a5 reach the
                        // end if b1 does. An empty value adds neither link nor fault.
                        if (!string.IsNullOrEmpty(timer.nextsceneaction))
                            ToStep(timer.nextsceneaction, "timer", file, o, nameof(ChangeActionByTimer), "nextsceneaction", "the step saved for the next scene");
                        break;
                    case ChangeActionByTimer timer:
                        ToStep(timer.nextaction, "timer", file, o, nameof(ChangeActionByTimer), "nextaction", "the step the timer moves to");
                        break;
                    case SaveCheckpoint checkpoint:
                        // A checkpoint only records where to resume, so it is checked but adds no
                        // way out of the step.
                        if (!stepSet.Contains(checkpoint.actionname ?? ""))
                            faults.Add(new ContentError(file, o.Path, nameof(SaveCheckpoint), "actionname", $"\"{checkpoint.actionname}\" is no story step, so play cannot resume there{Near(checkpoint.actionname)}"));
                        break;
                }
                foreach (var binding in Bindings(b))
                {
                    // Bindings whose argument is null or not a string are passed over without a
                    // fault.
                    if (binding.argument is not string argument)
                        continue;
                    string field = $"{binding.behaviour}.{binding.operation}";
                    if (binding.operation is "SpawnAction" or "ChangeAction")
                        ToStep(argument, "button", file, o, b.GetType().Name, field, "the step the button moves to");
                    else if (binding.operation == "OpenScene")
                        ToScene(argument, "button", file, o, b.GetType().Name, field);
                }
            }
            // Children keep the step of their root, so an exit at any depth counts as a way out of
            // the whole step.
            foreach (var child in o.Transform.Children)
                Walk(child.Object, step, file);

            void ToStep(string? target, string how, string f, SceneObject at, string behaviour, string fieldName, string what)
            {
                target ??= "";
                // A bad target gives a fault and no link, so a step whose only exit is misspelt is
                // reported twice: here and again as stuck.
                if (!stepSet.Contains(target))
                {
                    faults.Add(new ContentError(f, at.Path, behaviour, fieldName, $"\"{target}\" is no story step ({what}){Near(target)}"));
                    return;
                }
                if (step is not null)
                    links.Add(new Link(step, target, false, how, where));
            }

            void ToScene(string? target, string how, string f, SceneObject at, string behaviour, string fieldName)
            {
                target ??= "";
                if (library.FindScene(target) is null)
                {
                    var near = NearestName.Of(target, library.SceneNames);
                    faults.Add(new ContentError(f, at.Path, behaviour, fieldName, $"\"{target}\" is no scene{(near is null ? "" : $" (did you mean \"{near}\"?)")}"));
                    return;
                }
                if (step is not null)
                    links.Add(new Link(step, target, true, how, where));
            }
        }

        string Near(string? name)
        {
            var near = NearestName.Of(name ?? "", steps);
            return near is null ? $"; the steps are {string.Join(", ", steps)}" : $" (did you mean \"{near}\"?)";
        }
    }

    // A step reaches the end when one of its links goes to the end scene or to a step that does. A link to
    // another scene counts only for that scene: its own steps are staged from the save record.
    private static IEnumerable<ContentError> Stuck(List<string> steps, List<Link> links, ContentLibrary library)
    {
        // Grows backwards from the end until a pass adds nothing. With links a1 to a2, a2 to a3
        // and a3 to TheEnd in that order, the passes add a3, then a2, then a1, and a fourth ends
        // the loop. Steps that only lead round to each other are never added, and since the set
        // only grows, such circles cannot keep it running.
        var reaches = new HashSet<string>(StringComparer.Ordinal);
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var link in links)
            {
                if (reaches.Contains(link.From))
                    continue;
                // Add stands on the left of a non-shortcut "or", so it runs even when this pass
                // has already grown the set.
                if (link.ToScene ? link.To == EndScene : reaches.Contains(link.To))
                    grew = reaches.Add(link.From) | grew;
            }
        }
        foreach (var step in steps)
        {
            if (reaches.Contains(step))
                continue;
            var template = library.FindTemplate(step)!;
            var outs = links.Where(l => l.From == step).Select(l => l.To).Distinct().ToList();
            yield return new ContentError(Source(template.Source, $"content/resources/{step}.json"), "", "", "",
                $"the story step \"{step}\" never reaches the scene \"{EndScene}\": {(outs.Count == 0 ? "no zone, timer or button leads on from it" : $"it leads only to {string.Join(", ", outs)}, which do not")}");
        }
    }

    private static IEnumerable<OperationBinding> Bindings(Behaviour b)
    {
        // Reads public instance fields, inherited ones included; a binding held in a property or a
        // private field goes unseen.
        foreach (var field in b.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var value = field.GetValue(b);
            // A field may hold one binding or a collection of them, searched one level deep.
            // Strings are left out because they too are enumerable, as characters; a null value
            // matches neither test.
            if (value is OperationBinding one)
                yield return one;
            else if (value is IEnumerable list and not string)
            {
                foreach (var item in list)
                {
                    if (item is OperationBinding binding)
                        yield return binding;
                }
            }
        }
    }

    /// <summary>
    /// Content that carries no source of its own is reported under the path its name would give it.
    /// </summary>
    private static string Source(string source, string fallback) => source.Length > 0 ? source : fallback;
}
