namespace Ostravel.Engine;

/// <summary>
/// A table of texts from content/texts/: English key and Indonesian value, in the order of the file, as
/// stored (nothing is trimmed or normalised). <see cref="File"/> is where it came from, for messages.
/// </summary>
public sealed class TextTable(string name, string file, IReadOnlyList<TextEntry> entries)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public IReadOnlyList<TextEntry> Entries { get; } = entries;
}
