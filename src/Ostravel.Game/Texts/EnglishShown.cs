namespace Ostravel.Game.Texts;

/// <summary>
/// The English a player reads for dictionary keys whose own English is misspelt. The keys stay as they
/// are, because the content, the dictionary's Indonesian and every caller look texts up by them; only what
/// is drawn in English changes.
/// </summary>
public static class EnglishShown
{
    private static readonly Dictionary<string, string> Corrected = new(StringComparer.Ordinal)
    {
        ["What happened here? Why Am I here? I can't remember anything..."] = "What happened here? Why am I here? I can't remember anything...",
        ["This boot seems broken."] = "This boat seems broken.",
        ["You neede to find something among these crates..."] = "You need to find something among these crates...",
    };

    /// <summary>The English to draw for a key: its correction, or the key itself.</summary>
    public static string For(string key) => key is not null && Corrected.TryGetValue(key, out var shown) ? shown : key!;
}
