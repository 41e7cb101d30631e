using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Texts;

/// <summary>
/// What a translated file would change in the content's texts, and the changed table files. Only the
/// Indonesian of texts the file changes is rewritten; a text the file lacks, leaves untranslated or marks
/// fuzzy keeps its value, and a text of the file the game does not have is reported, never added.
/// </summary>
public sealed class TranslationImport
{
    private readonly Dictionary<string, Dictionary<int, string>> _values = new(StringComparer.Ordinal);

    public List<string> Changed { get; } = [];
    public List<string> Unknown { get; } = [];
    public List<string> Missing { get; } = [];
    public List<string> Kept { get; } = [];
    public int Unchanged { get; private set; }

    /// <summary>The plan for <paramref name="rows"/>, or null with the faults (a text given twice with two values).</summary>
    public static TranslationImport? Plan(IContentLibrary library, IReadOnlyList<TranslationRow> rows, string file, List<string> errors)
    {
        int before = errors.Count;
        var given = new Dictionary<string, TranslationRow>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (given.TryGetValue(row.En, out var earlier))
            {
                if (earlier.Id != row.Id && !row.Fuzzy && !earlier.Fuzzy)
                    errors.Add($"{file}: line {row.Line}: \"{row.En}\" is given again, with another Indonesian than on line {earlier.Line}");
                continue;
            }
            given[row.En] = row;
        }
        if (errors.Count > before)
            return null;

        var plan = new TranslationImport();
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in GameLanguage.TextTables)
        {
            if (library.FindTexts(name) is not { } table)
                continue;
            for (int i = 0; i < table.Entries.Count; i++)
            {
                var entry = table.Entries[i];
                var at = $"{name}.json text {i + 1}";
                if (!known.Add(entry.En))
                    continue;
                if (!given.TryGetValue(entry.En, out var row))
                {
                    plan.Missing.Add($"\"{entry.En}\" ({at}) is not in the file; its Indonesian stays \"{entry.Id}\"");
                    continue;
                }
                if (row.Fuzzy || row.Id.Length == 0)
                {
                    if (row.Id != entry.Id)
                        plan.Kept.Add($"\"{entry.En}\" (line {row.Line}) {(row.Fuzzy ? "is marked fuzzy" : "has no Indonesian in the file")}; it stays \"{entry.Id}\"");
                    else
                        plan.Unchanged++;
                    continue;
                }
                if (row.Id == entry.Id)
                {
                    plan.Unchanged++;
                    continue;
                }
                plan.Changed.Add($"\"{entry.En}\" ({at}): \"{entry.Id}\" -> \"{row.Id}\"");
                if (!plan._values.TryGetValue(name, out var values))
                    plan._values[name] = values = [];
                values[i] = row.Id;
            }
        }
        foreach (var row in rows)
        {
            if (known.Contains(row.En) || !given.Remove(row.En))
                continue;
            var near = NearestName.Of(row.En, known);
            plan.Unknown.Add($"\"{row.En}\" (line {row.Line}) is no text of the game{(near is null ? "" : $" (did you mean \"{near}\"?)")}; left out");
        }
        return plan;
    }

    /// <summary>The table files that change, with their new bytes; every other byte of them as it was.</summary>
    public IReadOnlyList<(string Path, byte[] Bytes)> Files(string contentDir)
    {
        var files = new List<(string, byte[])>();
        foreach (var (name, values) in _values)
        {
            var path = Path.Combine(contentDir, TextTableFile.Folder, name + ".json");
            var bytes = File.ReadAllBytes(path);
            files.Add((path, TextTableFile.WithValues($"content/{TextTableFile.Folder}/{name}.json", bytes, values)));
        }
        return files;
    }
}
