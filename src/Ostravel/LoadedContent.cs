using Ostravel.Engine;
using Ostravel.Engine.Content;

namespace Ostravel;

/// <summary>The content of a run and its first scene, or the faults that stop the run.</summary>
internal sealed record LoadedContent(ContentLibrary? Library, string? Scene, IReadOnlyList<string> Faults, double Ms)
{
    /// <summary>Loads and checks the content folder; on any thread (it only reads files).</summary>
    public static LoadedContent Load(string contentDir, BehaviourRegistry types, string? scene, string? step = null)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        double Elapsed() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        ContentLibrary library;
        try
        {
            library = ContentLoader.Load(contentDir, types);
        }
        catch (ContentException e)
        {
            return new(null, null, [.. e.Errors.Select(f => f.ToString()), $"Ostravel: the content in {contentDir} has {e.Errors.Count} fault(s); nothing was started."], Elapsed());
        }
        var sceneName = scene ?? library.SceneNames.FirstOrDefault();
        if (sceneName is null || library.FindScene(sceneName) is null)
        {
            return new(null, null, [sceneName is null
                ? $"Ostravel: the content in {contentDir} has no scenes."
                : $"Ostravel: there is no scene \"{sceneName}\" (scenes: {string.Join(", ", library.SceneNames)})."], Elapsed());
        }
        if (step is not null && library.FindTemplate(step) is not { } stepTemplate)
        {
            var steps = library.Templates.Where(t => t.Root.CompareTag("Action")).Select(t => t.Name).Order(StringComparer.Ordinal).ToList();
            var near = NearestName.Of(step, steps);
            return new(null, null, [$"Ostravel: there is no story step \"{step}\"{(near is null ? "" : $" (did you mean \"{near}\"?)")} (steps: {string.Join(", ", steps)})."], Elapsed());
        }
        return new(library, sceneName, [], Elapsed());
    }

    /// <summary>
    /// Loads the content folder for a command that works on it (describe, texts, check-layout); on faults,
    /// writes them and one closing line that says what was not done, and gives null.
    /// </summary>
    public static ContentLibrary? ForCommand(string contentDir, BehaviourRegistry types, TextWriter errors, string notDone)
    {
        try
        {
            return ContentLoader.Load(contentDir, types);
        }
        catch (ContentException e)
        {
            foreach (var f in e.Errors)
                errors.WriteLine(f);
            errors.WriteLine($"Ostravel: the content in {contentDir} has {e.Errors.Count} fault(s); {notDone}.");
            return null;
        }
    }

    /// <summary>Writes the faults, if any; true when the run can go on.</summary>
    public bool Report(TextWriter errors)
    {
        foreach (var fault in Faults)
            errors.WriteLine(fault);
        return Faults.Count == 0;
    }
}
