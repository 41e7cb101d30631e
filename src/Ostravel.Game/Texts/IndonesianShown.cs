namespace Ostravel.Game.Texts;

/// <summary>
/// The Indonesian a player reads for dictionary keys whose stored Indonesian speaks in another voice than
/// the player's own thoughts ("Kamu harus…" where the player thinks "Aku harus…"). The dictionary keeps
/// its values as they are stored, as it does for the misspelt English keys; only what is drawn changes.
/// </summary>
public static class IndonesianShown
{
    private static readonly Dictionary<string, string> InOwnVoice = new(StringComparer.Ordinal)
    {
        ["You neede to find something among these crates..."] = "Aku harus mencari sesuatu di antara peti-peti ini...",
    };

    /// <summary>The Indonesian to draw for an English key: the player's own voice where it differs, else the dictionary's.</summary>
    public static string For(string english, string looked) =>
        english is not null && InOwnVoice.TryGetValue(english, out var shown) ? shown : looked;
}
