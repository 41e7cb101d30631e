namespace Ostravel.Testing;

// Fields is empty for a GET.
public sealed record RecordedWebRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields);
