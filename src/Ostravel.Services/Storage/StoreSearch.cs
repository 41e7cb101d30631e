namespace Ostravel.Services.Storage;

internal static class StoreSearch
{
    // A LIKE pattern, with "\" as its escape, that matches any text holding this one (lower-cased).
    public static string ContainsPattern(string text)
    {
        var escaped = text.ToLowerInvariant().Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);
        return "%" + escaped + "%";
    }

    // Moves id one place along the list; false when it is not there or has no neighbour that way.
    public static bool Move(List<long> order, long id, int step)
    {
        var at = order.IndexOf(id);
        var to = at + Math.Sign(step);
        if (at < 0 || step == 0 || to < 0 || to >= order.Count) return false;
        (order[at], order[to]) = (order[to], order[at]);
        return true;
    }
}
