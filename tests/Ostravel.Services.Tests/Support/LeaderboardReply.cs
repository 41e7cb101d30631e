namespace Ostravel.Services.Tests.Support;

// Reads a list reply by the client's rules: rows split at "@" (empty pieces skipped), fields at ",".
public static class LeaderboardReply
{
    public static IReadOnlyList<string[]> Rows(string body) =>
        body.Split('@').Where(piece => piece.Length > 0).Select(piece => piece.Split(',')).ToList();
}
