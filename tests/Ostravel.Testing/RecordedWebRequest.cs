namespace Ostravel.Testing;

// Fields is empty for a GET; MaxBodyBytes is the bound the caller asked for, or null for none.
public sealed record RecordedWebRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields, int? MaxBodyBytes = null);
