namespace Ostravel.Engine.Platform;

// Strings and 32-bit integers are separate kinds: a key holds one of them, and setting it with the
// other kind replaces it. Reading a key as the wrong kind gives the missing value ("" or the default),
// never a conversion, so "12" stored as text is not 12 to GetInt.
public interface IPreferenceStore
{
    string GetString(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    // True for a key of either kind.
    bool HasKey(string key);

    void DeleteKey(string key);

    void Flush();
}
