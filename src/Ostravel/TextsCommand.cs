/*
 * Writes the game's texts to a file for a translator and brings a translated file back into the
 * text tables. Run loads the content, picks the file format and hands over to Export or Import,
 * each of which returns the exit code: 0 when done, 1 after a message on the error writer. Import
 * works in stages, reading, planning, checking and only then writing, so that a fault found in an
 * earlier stage leaves the tables as they were. Both directions write through WriteWhole.
 */
using System.Text;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Texts;

namespace Ostravel;

/// <summary>The translator's commands: <c>texts export FILE</c> and <c>texts import FILE</c>, PO or CSV by the name's end.</summary>
internal static class TextsCommand
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static int Run(string command, string file, string contentDir, BehaviourRegistry types, TextWriter output, TextWriter errors)
    {
        if (LoadedContent.ForCommand(contentDir, types, errors, "fix them first (check-content lists them)") is not { } library)
            return 1;
        // Any other ending, or none, means PO; "id.CSV" counts as CSV because case is ignored.
        bool csv = file.EndsWith(".csv", StringComparison.OrdinalIgnoreCase);
        // Anything but exactly "export" runs as an import.
        return command == "export" ? Export(library, file, csv, output, errors) : Import(library, contentDir, file, csv, output, errors);
    }

    private static int Export(ContentLibrary library, string file, bool csv, TextWriter output, TextWriter errors)
    {
        var rows = TextCatalog.Rows(library);
        var text = csv ? CsvFile.Write(rows) : PoFile.Write(rows);
        if (!WriteWhole(file, Utf8.GetBytes(text), errors))
            return 1;
        var counts = rows.GroupBy(r => r.Table).Select(g => $"{g.Count()} from {g.Key}.json");
        output.WriteLine($"Wrote {rows.Count} texts ({string.Join(", ", counts)}) with their Indonesian and where they are shown to {file}.");
        return 0;
    }

    private static int Import(ContentLibrary library, string contentDir, string file, bool csv, TextWriter output, TextWriter errors)
    {
        string text;
        try
        {
            // ReadAllText drops a leading byte order mark, which spreadsheet programs often add,
            // so it does not end up in the first cell.
            text = File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Ostravel: the translation {file} cannot be read: {e.Message}");
            return 1;
        }
        var problems = new List<string>();
        var rows = csv ? CsvFile.Read(text, file, problems) : PoFile.Read(text, file, problems);
        // Reading and planning add to the same list, and null from either one means that the
        // import stops below with those problems printed.
        var plan = rows is null ? null : TranslationImport.Plan(library, rows, file, problems);
        if (plan is null)
        {
            foreach (var p in problems)
                errors.WriteLine(p);
            errors.WriteLine($"Ostravel: {problems.Count} fault(s) in {file}; nothing was changed.");
            return 1;
        }
        foreach (var line in plan.Changed)
            output.WriteLine("changed: " + line);
        foreach (var line in plan.Kept)
            output.WriteLine("kept: " + line);
        foreach (var line in plan.Missing)
            output.WriteLine("missing: " + line);
        foreach (var line in plan.Unknown)
            output.WriteLine("unknown: " + line);

        var files = plan.Files(contentDir);
        // A pass of its own over the files before the first write: if the third table fails to
        // parse, the first two have not been replaced yet.
        foreach (var (path, bytes) in files)
        {
            // The rewritten table must read back as a table before it replaces the old one.
            var faults = new List<ContentError>();
            if (TextTableFile.Parse(path, Path.GetFileNameWithoutExtension(path), bytes, faults) is null)
            {
                foreach (var f in faults)
                    errors.WriteLine(f);
                errors.WriteLine($"Ostravel: the texts would not read back; nothing was changed.");
                return 1;
            }
        }
        foreach (var (path, bytes) in files)
        {
            if (!WriteWhole(path, bytes, errors))
                return 1;
        }
        // Paths are shown from the content folder's parent, so with /g/content the table
        // /g/content/texts/ui.json appears as content/texts/ui.json.
        output.WriteLine($"{plan.Changed.Count} changed, {plan.Unchanged} unchanged, {plan.Kept.Count} kept, {plan.Missing.Count} missing from the file, {plan.Unknown.Count} unknown; " +
            (files.Count == 0 ? "no file was written." : $"wrote {string.Join(", ", files.Select(f => Path.GetRelativePath(Path.GetDirectoryName(contentDir)!, f.Path)))}."));
        return 0;
    }

    /// <summary>
    /// Writes to a neighbour file first and then moves it over the target, so a write that fails
    /// halfway, on a full disk for example, leaves the old file's bytes intact. The neighbour is in
    /// the same folder, so the move is a rename and not a second copy.
    /// </summary>
    private static bool WriteWhole(string path, byte[] bytes, TextWriter errors)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var temporary = full + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Ostravel: {path} cannot be written: {e.Message}");
            return false;
        }
    }
}
