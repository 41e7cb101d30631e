namespace Ostravel.Game.Texts;

/// <summary>
/// One text of a translator's file: its English key, its Indonesian, and for an exported row which table and
/// row it is and where the game shows it. <see cref="Line"/> is where a read row began in its file.
/// </summary>
public sealed record TranslationRow(string En, string Id)
{
    public string Table { get; init; } = "";
    public int Number { get; init; }
    public IReadOnlyList<string> Places { get; init; } = [];
    /// <summary>Marked as a guess to be checked; an import keeps the current value for it.</summary>
    public bool Fuzzy { get; init; }
    public int Line { get; init; }
}
