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

    // Swaps the ad with the next one of its tag that way along the order (each feed holds one tag);
    // false when it is not there or has no such neighbour.
    public static bool Move(List<(long Id, string Tag)> order, long id, int step)
    {
        var at = order.FindIndex(ad => ad.Id == id);
        if (at < 0 || step == 0) return false;
        var to = at + Math.Sign(step);
        while (to >= 0 && to < order.Count && order[to].Tag != order[at].Tag) to += Math.Sign(step);
        if (to < 0 || to >= order.Count) return false;
        (order[at], order[to]) = (order[to], order[at]);
        return true;
    }
}
