/*
 * Builds the content and the world that the benchmark modes share. `ContentFolder` finds the
 * content on disk, `Content` loads it with the game's script behaviours registered, and `Make`
 * joins it to a host's input and audio and to a log.
 */
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;

namespace Ostravel.Desktop.Benchmarks;

internal static class BenchWorld
{
    public static string ContentFolder()
    {
        // Walks up from the program's own folder, so the working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "Demo.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    public static ContentLibrary Content() => ContentLoader.Load(ContentFolder(), new BehaviourRegistry().Register(typeof(SimplePlayerMovement).Assembly));

    public static World Make(IContentLibrary content, DesktopHost host, IDebugLog log) => new(TestWorldServices.Create(content, host.Input) with { Log = log, Audio = host.Audio });
}
