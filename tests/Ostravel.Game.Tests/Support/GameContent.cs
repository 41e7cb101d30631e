using Ostravel.Engine.Content;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Support;

/// <summary>The repository's real content folder and the behaviour types it names.</summary>
public static class GameContent
{
    public static string Folder { get; } = Find();

    /// <summary>The library with the real content's texts added, for tests that build their scenes in code.</summary>
    public static Engine.ContentLibrary WithTexts(Engine.ContentLibrary library)
    {
        var faults = TextTableFile.LoadFolder(Folder, library);
        if (faults.Count > 0)
            throw new ContentException(faults);
        return library;
    }

    public static BehaviourRegistry Types() => new BehaviourRegistry().Register(typeof(GameManager).Assembly);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "order.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder above {AppContext.BaseDirectory}");
    }
}
