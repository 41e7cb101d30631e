namespace Ostravel.Engine.Platform;

// Requests run in the background; their completions are applied, and Completed raised, only inside
// Pump, which the frame loop calls once per frame on the main thread. Nothing is retried.
public interface IWebClient
{
    WebRequest Get(string url);

    // As Get, for a reply that must stay small: a body longer than maxBodyBytes is not read past the
    // bound, and the request ends as DataProcessingError. A client that has its replies in memory
    // anyway may hand over the whole body; callers check its length too.
    WebRequest Get(string url, int maxBodyBytes) => Get(url);

    // Fields are sent in the given order as application/x-www-form-urlencoded UTF-8.
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);

    // As PostForm, for a reply that must stay small: a body longer than maxBodyBytes is not read past
    // the bound, and the request ends as DataProcessingError. A client that has its replies in memory
    // anyway may hand over the whole body; callers check its length too.
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, int maxBodyBytes) => PostForm(url, fields);

    // A GET whose body is decoded as a picture; a body that is not one ends as DataProcessingError.
    WebRequest GetPicture(string url);

    void Pump();
}
