namespace Ostravel.Engine.Platform;

// Fields is empty for a GET.
public sealed record RecordedWebRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields);
