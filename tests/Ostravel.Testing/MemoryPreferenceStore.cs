/*
 * Keeps preferences in a PreferenceTable that lives only as long as the object. The get, set,
 * delete and flush methods take one shared lock, so calls from several threads run one at a time.
 * One instance handed to two hosts in turn carries its values from the first to the second.
 */
namespace Ostravel.Testing;

public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly object _gate = new();
    private readonly PreferenceTable _table = new();

    public int FlushCount { get; private set; }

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
        // Null is turned away before the table is touched, so a failed call leaves the old value
        // in place.
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _table.Set(key, PreferenceValue.OfText(value));
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _table.Set(key, PreferenceValue.OfNumber(value));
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
            _table.Delete(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _table.Clear();
        }
    }

    public void Flush()
    {
        // Nothing is written out; only the count moves. HeadlessHost.Dispose adds one through its
        // own call.
        lock (_gate)
        {
            FlushCount++;
        }
    }
}
