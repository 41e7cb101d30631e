/*
 * Keeps preference entries in memory under case-sensitive keys, each holding either text or a
 * number. Reads fall back to a missing value when the kind differs, and changes report whether
 * they had an effect. Entries is a live view of the same dictionary, so it too must be read under
 * the caller's lock.
 */
namespace Ostravel.Engine.Platform;

// The shared in-memory half of both stores. Callers hold their own lock.
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, PreferenceValue> Entries => _entries;

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && v.IsText ? v.Text! : "";
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && !v.IsText ? v.Number : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    // Each returns whether anything changed, so that an unchanged value costs no write.
    public bool Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // PreferenceFileFormat.Read rejects such a key, so an entry stored under it would be lost
        // on the next load.
        if (!PreferenceFileFormat.IsWellFormed(key))
        {
            throw new ArgumentException($"Preference key \"{key}\" is not well-formed text (it holds a lone surrogate)", nameof(key));
        }

        // Equality covers the kind as well: the text "3" and the number 3 differ, so replacing one
        // with the other counts as a change.
        if (_entries.TryGetValue(key, out var old) && old == value)
        {
            return false;
        }

        _entries[key] = value;
        return true;
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.Remove(key);
    }

    public bool Clear()
    {
        if (_entries.Count == 0)
        {
            return false;
        }

        _entries.Clear();
        return true;
    }

    /// <summary>
    /// Copies the entries instead of adopting the dictionary, so later changes to the argument have
    /// no effect here and a view obtained from Entries stays current.
    /// </summary>
    public void ReplaceWith(Dictionary<string, PreferenceValue> loaded)
    {
        _entries.Clear();
        foreach (var (k, v) in loaded)
        {
            _entries[k] = v;
        }
    }
}
