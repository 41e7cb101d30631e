namespace Ostravel.Testing;

// Fields is empty for a GET; MaxBodyBytes is the bound the request was made with.
public sealed record RecordedWebRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields, int MaxBodyBytes = IWebClient.DefaultMaxBodyBytes);
