namespace Ostravel.Engine.Platform;

// Requests run in the background; their completions are applied, and Completed raised, only inside
// Pump, which the frame loop calls once per frame on the main thread. Nothing is retried.
public interface IWebClient
{
    WebRequest Get(string url);

    // Fields are sent in the given order as application/x-www-form-urlencoded UTF-8.
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);

    // A GET whose body is decoded as a picture; a body that is not one ends as DataProcessingError.
    WebRequest GetPicture(string url);

    void Pump();
}
