namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>
/// Reads a list reply: rows separated by "@" (empty pieces are no rows), fields by "," with no quoting.
/// The fields are flag id, nickname, score and player id; later ones are ignored, and an empty flag id
/// stands for "id". The service's order and count are kept.
/// </summary>
public static class LeaderboardList
{
    public const string DefaultFlagId = "id";

    /// <summary>Adds the rows of <paramref name="body"/> to <paramref name="rows"/>; returns how many pieces had fewer than four fields and were left out.</summary>
    public static int Parse(string body, List<LeaderboardListRow> rows, out string firstShort)
    {
        firstShort = "";
        int skipped = 0;
        var rest = body.AsSpan();
        while (rest.Length > 0)
        {
            int at = rest.IndexOf('@');
            var piece = at < 0 ? rest : rest[..at];
            rest = at < 0 ? [] : rest[(at + 1)..];
            if (piece.IsEmpty)
                continue;
            if (!TryRow(piece, out var row))
            {
                if (skipped++ == 0)
                    firstShort = piece.ToString();
                continue;
            }
            rows.Add(row);
        }
        return skipped;
    }

    private static bool TryRow(ReadOnlySpan<char> piece, out LeaderboardListRow row)
    {
        Span<Range> fields = stackalloc Range[5];
        int n = piece.Split(fields, ',');
        if (n < 4)
        {
            row = default;
            return false;
        }
        var flag = piece[fields[0]];
        row = new LeaderboardListRow(
            flag.IsEmpty ? DefaultFlagId : flag.ToString(),
            piece[fields[1]].ToString(),
            piece[fields[2]].ToString(),
            piece[fields[3]].ToString());
        return true;
    }
}
