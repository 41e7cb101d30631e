using System.Globalization;

namespace Ostravel.Engine.Platform;

/// <summary>
/// A preference store with some keys given for one run (<c>--set KEY=VALUE</c>): those keys read as given,
/// and what the game writes to them stays in memory for the run, so the stored values are never touched.
/// A given value reads as text, and as a number too when it is a whole number. Every other key is the
/// underlying store's.
/// </summary>
public sealed class OverriddenPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore _stored;
    // null: deleted for this run
    private readonly Dictionary<string, string?> _given = new(StringComparer.Ordinal);

    public OverriddenPreferenceStore(IPreferenceStore stored, IEnumerable<KeyValuePair<string, string>> given)
    {
        _stored = stored;
        foreach (var (key, value) in given)
            _given[key] = value;
    }

    public IReadOnlyCollection<string> GivenKeys => _given.Keys;

    public string GetString(string key) =>
        _given.TryGetValue(key, out var value) ? value ?? "" : _stored.GetString(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_given.TryGetValue(key, out var value))
            return _stored.GetInt(key, defaultValue);
        return value is not null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;
    }

    public void SetString(string key, string value)
    {
        if (_given.ContainsKey(key))
            _given[key] = value ?? "";
        else
            _stored.SetString(key, value);
    }

    public void SetInt(string key, int value)
    {
        if (_given.ContainsKey(key))
            _given[key] = value.ToString(CultureInfo.InvariantCulture);
        else
            _stored.SetInt(key, value);
    }

    public bool HasKey(string key) => _given.TryGetValue(key, out var value) ? value is not null : _stored.HasKey(key);

    public void DeleteKey(string key)
    {
        if (_given.ContainsKey(key))
            _given[key] = null;
        else
            _stored.DeleteKey(key);
    }

    public void Flush() => _stored.Flush();
}
