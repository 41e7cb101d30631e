using System.Diagnostics;

namespace Ostravel.Engine.Content;

/// <summary>
/// Watches a content folder and reads it again after its files change (scenes, templates, resources, texts,
/// sounds, pictures, height maps): the new library is loaded off the main thread and checked as a whole.
/// <see cref="Poll"/>, on the main thread once a frame, swaps a sound library in and says so; a folder with
/// faults is kept out, its faults are in <see cref="Faults"/>, and the last good content stays in use.
/// </summary>
public sealed class ContentReloader : IDisposable
{
    // a save writes a file in several steps; the folder must have been quiet this long
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(250);

    private readonly string _folder;
    private readonly BehaviourRegistry _types;
    private readonly ReloadableContent _content;
    private readonly FileSystemWatcher _watcher;
    private long _changedAt;
    private int _changed;
    private Task<(ContentLibrary? Library, IReadOnlyList<ContentError> Faults)>? _loading;

    public ContentReloader(string folder, BehaviourRegistry types, ReloadableContent content)
    {
        _folder = folder;
        _types = types;
        _content = content;
        _watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName };
        _watcher.Changed += Touched;
        _watcher.Created += Touched;
        _watcher.Deleted += Touched;
        _watcher.Renamed += Touched;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The faults of the last reading, empty once the folder reads sound again.</summary>
    public IReadOnlyList<ContentError> Faults { get; private set; } = [];

    public string Folder => _folder;

    private void Touched(object sender, FileSystemEventArgs e)
    {
        if (e.Name is { } name && (name.EndsWith(".tmp", StringComparison.Ordinal) || name.Contains(".tmp-", StringComparison.Ordinal)))
            return;
        Interlocked.Exchange(ref _changedAt, Stopwatch.GetTimestamp());
        Interlocked.Exchange(ref _changed, 1);
    }

    /// <summary>Asks for the folder to be read again, as if a file had changed.</summary>
    public void Touch() => Touched(this, new FileSystemEventArgs(WatcherChangeTypes.Changed, _folder, null));

    /// <summary>On the main thread: true in the frame a fresh library was swapped in.</summary>
    public bool Poll()
    {
        if (_loading is { IsCompleted: true } done)
        {
            _loading = null;
            var (library, faults) = done.Result;
            Faults = faults;
            if (library is not null)
            {
                _content.Swap(library);
                return true;
            }
            return false;
        }
        if (_loading is null && Volatile.Read(ref _changed) == 1 && Stopwatch.GetElapsedTime(Interlocked.Read(ref _changedAt)) >= Quiet)
        {
            Interlocked.Exchange(ref _changed, 0);
            _loading = Task.Run(Read);
        }
        return false;
    }

    private (ContentLibrary?, IReadOnlyList<ContentError>) Read()
    {
        try
        {
            return (ContentLoader.Load(_folder, _types), []);
        }
        catch (ContentException e)
        {
            return (null, e.Errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, [new ContentError(_folder, "", "", "", $"cannot be read: {e.Message}")]);
        }
    }

    public void Dispose() => _watcher.Dispose();
}
