namespace Ostravel.Testing;

public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly object gate = new();
    private readonly PreferenceTable table = new();

    public int FlushCount { get; private set; }

    public string GetString(string key)
    {
        lock (gate)
        {
            return table.GetString(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return table.GetInt(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            table.Set(key, PreferenceValue.OfText(value));
        }
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            table.Set(key, PreferenceValue.OfNumber(value));
        }
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return table.HasKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            table.Delete(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            table.Clear();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            FlushCount++;
        }
    }
}
