namespace Ostravel.Engine.Platform;

// Requests run in the background; their completions are applied, and Completed raised, only inside
// Pump, which the frame loop calls once per frame on the main thread. Nothing is retried.
//
// Every reply is bounded: a body longer than its bound, counted as it arrives and again once decoded
// (a compressed body is counted both ways), is not read past the bound, and the request ends as
// DataProcessingError. Get and PostForm without a bound use DefaultMaxBodyBytes; a caller that needs
// more says so.
public interface IWebClient
{
    // Room for any text reply the game reads (a leaderboard page, the house-ad feed, a presence or
    // health answer) with plenty to spare; a reply that is longer is not one of them.
    public const int DefaultMaxBodyBytes = 64 * 1024;

    // A picture request's bound when the caller names none.
    public const int DefaultMaxPictureBytes = 8 * 1024 * 1024;

    WebRequest Get(string url) => Get(url, DefaultMaxBodyBytes);

    WebRequest Get(string url, int maxBodyBytes);

    // Fields are sent in the given order as application/x-www-form-urlencoded UTF-8.
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => PostForm(url, fields, DefaultMaxBodyBytes);

    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, int maxBodyBytes);

    // A GET whose body is decoded as a picture; a body that is not one ends as DataProcessingError.
    WebRequest GetPicture(string url);

    void Pump();
}
