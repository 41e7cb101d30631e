using System.Diagnostics;
using System.Globalization;

namespace Ostravel.Engine.Platform;

// Every change is written through at once: the whole table goes to a temporary file in the same
// folder, is flushed to disk, and is renamed over the old file. A crash at any moment leaves either
// the old file or the new one, never a torn one.
//
// A file that cannot be read or parsed at start is kept aside as "<name>.corrupt-<UTC time>" and the
// store starts with the entries that could still be read from it (none if the file could not be read
// at all), written back to a sound file, with an error line in the log. If it cannot be kept aside the store works in
// memory only and never writes, so the only copy is not overwritten.
//
// A folder standing where the file should be would make every save fail; it is moved aside the same
// way, and if it cannot be, the store refuses to open (PreferenceStoreException) rather than let a
// game run whose progress can never be saved.
public sealed class FilePreferenceStore : IPreferenceStore
{
    private const string TempMarker = ".tmp-";

    private readonly object _gate = new();
    private readonly PreferenceTable _table = new();
    private readonly IDebugLog _log;
    private bool _dirty;
    private bool _writesDisabled;

    public FilePreferenceStore(string filePath, IDebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;

        // "<name>.tmp-<pid>-<random>": unique per store, so two stores never write through the same temp file.
        TempPath = string.Create(CultureInfo.InvariantCulture, $"{FilePath}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Load();
    }

    public string FilePath { get; }

    internal string TempPath { get; }

    // False after a failed write until a later write succeeds, and always false when writes are disabled.
    public bool IsSaved
    {
        get
        {
            lock (_gate)
            {
                return !_dirty && !_writesDisabled;
            }
        }
    }

    /// <summary>Every entry as it stands: a string's text, or an integer, by key in ordinal order.</summary>
    public IReadOnlyList<(string Key, string? Text, int Number)> Snapshot()
    {
        lock (_gate)
            return [.. _table.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => (e.Key, e.Value.Text, e.Value.Number))];
    }

    public string GetString(string key)
    {
        lock (_gate)
        {
            return _table.GetString(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _table.GetInt(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_table.Set(key, PreferenceValue.OfText(value)))
            {
                Save();
            }
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_table.Set(key, PreferenceValue.OfNumber(value)))
            {
                Save();
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _table.HasKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_table.Delete(key))
            {
                Save();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_table.Clear())
            {
                Save();
            }
        }
    }

    // Writes are immediate, so this only retries a write that failed before.
    public void Flush()
    {
        lock (_gate)
        {
            if (_dirty)
            {
                Save();
            }
        }
    }

    private void Save()
    {
        _dirty = true;
        if (_writesDisabled)
        {
            return;
        }

        var folder = Path.GetDirectoryName(FilePath)!;
        var temp = TempPath;
        try
        {
            var bytes = PreferenceFileFormat.Write(_table.Entries);
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Preferences: cannot write {FilePath}: {e.Message}; the change is kept in memory and written with the next change");
            TryDelete(temp);
        }
    }

    private void Load()
    {
        RemoveStaleTempFiles();
        byte[] data;
        if (Directory.Exists(FilePath))
        {
            MoveFolderAside();
            return;
        }

        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            data = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"cannot be read ({e.Message})");
            return;
        }

        var problems = new List<string>();
        _table.ReplaceWith(PreferenceFileFormat.Read(data, problems));
        if (problems.Count == 0)
        {
            return;
        }

        var told = problems.Count <= 5 ? problems : [.. problems.Take(5), $"and {problems.Count - 5} more"];
        KeepAside($"is not a valid preference file ({string.Join("; ", told)})");
        // What could be read goes back into a sound file at once, so the next start finds it there.
        if (_table.Entries.Count > 0)
        {
            Save();
        }
    }

    private void MoveFolderAside()
    {
        var aside = AsideName();
        try
        {
            Directory.Move(FilePath, aside);
            _log.LogError($"Preferences: {FilePath} is a folder, not a preference file; moved it to {aside} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"{FilePath} is a folder, so no preference could ever be saved there, and it cannot be moved aside ({e.Message}); " +
                "move or remove it, or choose another data folder");
        }
    }

    private string AsideName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        return aside;
    }

    private void KeepAside(string problem)
    {
        var aside = AsideName();

        try
        {
            File.Move(FilePath, aside);
            _log.LogError($"Preferences: {FilePath} {problem}; kept it as {aside} and started with {Kept()}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesDisabled = true;
            _log.LogError($"Preferences: {FilePath} {problem}, and it cannot be kept aside ({e.Message}); " +
                $"starting with {Kept()}, not saved, so that the file is not overwritten");
        }
    }

    private string Kept() => _table.Entries.Count switch
    {
        0 => "empty preferences",
        1 => "the one entry that could be read",
        var n => $"the {n} entries that could be read",
    };

    // A crash between creating and renaming a temp file leaves it behind; it holds nothing the real
    // file needs. A temp file of a process still running (this one included) is left alone.
    private void RemoveStaleTempFiles()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var prefix = Path.GetFileName(FilePath) + TempMarker;
        string[] candidates;
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }

            candidates = Directory.GetFiles(folder, prefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var candidate in candidates)
        {
            var pidText = Path.GetFileName(candidate)[prefix.Length..].Split('-')[0];
            if (int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid))
            {
                TryDelete(candidate);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
