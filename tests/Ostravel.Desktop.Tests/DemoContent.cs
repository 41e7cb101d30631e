/*
 * Finds the content folder by walking up from the test binaries, loads it with the behaviour types
 * of the game's assembly, and builds worlds from that one library. A world takes input and audio
 * from the host when one is passed; without a host, a recording audio stands in.
 */
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;

namespace Ostravel.Desktop.Tests;

/// <summary>The repository's content, loaded with the game's behaviour types, and worlds made from it.</summary>
public static class DemoContent
{
    /// <summary>
    /// Loaded on first use and shared by later worlds. Lazy keeps a failed load too, and throws it
    /// again on each use.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Library = new(() => ContentLoader.Load(Folder, Types()));

    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // The scene file is the marker, so another folder named content on the way up is
                // passed over.
                if (File.Exists(Path.Combine(candidate, "scenes", "Demo.json")))
                    return candidate;
            }
            throw new DirectoryNotFoundException("content/scenes/Demo.json not found above " + AppContext.BaseDirectory);
        }
    }

    public static BehaviourRegistry Types() => new BehaviourRegistry().Register(typeof(SimplePlayerMovement).Assembly);

    public static World World(DesktopHost? host, CapturingLog log, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, string scene = "Demo")
    {
        var world = new World(TestWorldServices.Create(Library.Value, host?.Input) with
        {
            Log = log,
            App = new RecordingAppServices(platform),
            Audio = host?.Audio ?? new Engine.RecordingAudio(),
        });
        if (!world.Scenes.LoadNow(scene))
            throw new InvalidOperationException($"scene {scene} did not load: {string.Join("; ", log.Lines.Select(l => l.Message))}");
        return world;
    }
}
