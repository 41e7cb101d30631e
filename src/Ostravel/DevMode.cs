using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Scripts;

namespace Ostravel;

/// <summary>
/// The maker's mode of a run (<c>--dev</c>): the content folder is watched and read again when its files
/// change; a sound new content reloads the scene where the player stands, a broken one is named in the
/// window and in the log while the last good content stays.
/// </summary>
internal sealed class DevMode : IDisposable
{
    private readonly ContentReloader _reloader;
    private string _shownFaults = "";

    private DevMode(ContentReloader reloader) => _reloader = reloader;

    /// <summary>The maker's mode for this world, or null when the run is not in it or its content cannot be reloaded.</summary>
    public static DevMode? For(World world, string contentDir)
    {
        if (!MakerOptions.For(world).Dev || world.Content is not ReloadableContent content || !Directory.Exists(contentDir))
            return null;
        world.Log.Log($"Maker's mode: watching {contentDir} for changes; F1 opens the inspector.");
        Inspector.For(world).Status.Add(StoryStatus);
        return new DevMode(new ContentReloader(contentDir, GameLauncher.BehaviourTypes(), content));
    }

    /// <summary>On the main thread, between frames.</summary>
    public void AfterFrame(World world)
    {
        Inspector.For(world).AfterFrame();
        var story = StoryReload.For(world);
        story.AfterFrame(world);
        if (_reloader.Poll())
            story.Reload(world);
        var faults = string.Join("\n", _reloader.Faults.Take(4).Select(f => f.ToString()));
        if (faults == _shownFaults)
            return;
        _shownFaults = faults;
        var maker = MakerOptions.For(world);
        if (_reloader.Faults.Count == 0)
        {
            maker.ContentFault = null;
            return;
        }
        maker.ContentFault = $"The changed content has {_reloader.Faults.Count} fault(s); the game goes on with the last good content.\n{faults}";
        foreach (var f in _reloader.Faults)
            world.Log.LogError("Content not reloaded: " + f);
    }

    private static string StoryStatus(World w)
    {
        var steps = string.Join(", ", w.Index.WithTag(StoryActions.ActionTag).Select(o => o.Name));
        var record = Game.Toolkit.Leaderboard.GameManager.gdt;
        return $"step {(steps.Length == 0 ? "none" : steps)}   checkpoint {(record is null ? "none" : $"{record.currentaction} in {record.currentscene}")}";
    }

    public void Dispose() => _reloader.Dispose();
}
