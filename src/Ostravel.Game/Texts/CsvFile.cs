/*
 * Turns translation rows into CSV text and back. Write quotes through Field; Read lets Records
 * split the text into fields with their line numbers, then finds the columns by header name and
 * builds the rows. Problems go into the caller's error list, and a null result means that this
 * call added at least one.
 */
using System.Text;

namespace Ostravel.Game.Texts;

/// <summary>
/// The CSV form of the texts, for spreadsheets: a header row, then one row per text with the columns
/// en, id, table, text (its row in the table) and used in (places, one per line). Fields are quoted as
/// RFC 4180 says. Reading needs the columns en and id, in any order; the others are for the translator.
/// </summary>
public static class CsvFile
{
    public static string Write(IEnumerable<TranslationRow> rows)
    {
        var s = new StringBuilder("en,id,table,text,used in\r\n");
        foreach (var row in rows)
        {
            // The row number needs no quoting; several places are joined by line feeds, which
            // makes Field quote them.
            s.Append(Field(row.En)).Append(',').Append(Field(row.Id)).Append(',').Append(Field(row.Table)).Append(',')
                .Append(row.Number).Append(',').Append(Field(string.Join("\n", row.Places))).Append("\r\n");
        }
        return s.ToString();
    }

    public static List<TranslationRow>? Read(string text, string file, List<string> errors)
    {
        // The list may already hold errors from earlier files, so only growth past this count
        // fails the read.
        int before = errors.Count;
        // A leading byte order mark would otherwise become part of the first column's name.
        var records = Records(text.TrimStart('\uFEFF'), file, errors);
        if (records is null)
            return null;
        if (records.Count == 0)
        {
            errors.Add($"{file}: the file is empty; it needs a header row with the columns en and id");
            return null;
        }
        var header = records[0].Fields.Select(h => h.Trim().ToLowerInvariant()).ToList();
        int en = header.IndexOf("en"), id = header.IndexOf("id");
        if (en < 0 || id < 0)
        {
            errors.Add($"{file}: line 1: the header row needs the columns en and id, not {string.Join(", ", records[0].Fields)}");
            return null;
        }
        var rows = new List<TranslationRow>();
        foreach (var (line, fields) in records.Skip(1))
        {
            // A blank line arrives as a single empty field.
            if (fields.Count == 1 && fields[0].Length == 0)
                continue;
            // With en first and id fourth, a row needs four fields; trailing columns after those
            // may be missing. Row errors don't stop the loop, so one read gathers them all.
            if (fields.Count <= Math.Max(en, id))
            {
                errors.Add($"{file}: line {line}: {fields.Count} column(s), but en and id are columns {en + 1} and {id + 1}");
                continue;
            }
            if (fields.Count > header.Count)
            {
                errors.Add($"{file}: line {line}: {fields.Count} columns, but the header has {header.Count}: a text with a comma must stand in double quotes");
                continue;
            }
            // Rows without English are dropped silently, while an empty id is kept.
            if (fields[en].Length > 0)
                rows.Add(new TranslationRow(fields[en], fields[id]) { Line = line });
        }
        return errors.Count > before ? null : rows;
    }

    /// <summary>
    /// Outer spaces also force quotes. The text say "Hi" becomes "say ""Hi""".
    /// </summary>
    private static string Field(string value) =>
        value.IndexOfAny([',', '"', '\n', '\r']) < 0 && value.Trim() == value ? value : "\"" + value.Replace("\"", "\"\"") + "\"";

    private static List<(int Line, List<string> Fields)>? Records(string text, string file, List<string> errors)
    {
        var records = new List<(int, List<string>)>();
        var fields = new List<string>();
        var field = new StringBuilder();
        int line = 1, recordLine = 1;
        // wasQuoted outlives the closing quote until the field ends, so anything but a separator
        // after it is refused.
        bool quoted = false, wasQuoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    field.Append('"');
                    // Skips the second quote of the pair, which would otherwise close the field.
                    i++;
                }
                else if (c == '"')
                    quoted = false;
                else
                {
                    // Line breaks inside quotes belong to the text but still count, keeping later
                    // error lines right.
                    if (c == '\n')
                        line++;
                    field.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"' when field.Length == 0 && !wasQuoted:
                    quoted = wasQuoted = true;
                    break;
                case '"':
                    errors.Add($"{file}: line {line}: a double quote inside a field that is not in quotes; write the field in quotes and the quote twice");
                    return null;
                case ',':
                    fields.Add(field.ToString());
                    field.Clear();
                    wasQuoted = false;
                    break;
                // Dropped so that the line feed after it ends the record, once.
                case '\r' when i + 1 < text.Length && text[i + 1] == '\n':
                    break;
                case '\n' or '\r':
                    fields.Add(field.ToString());
                    records.Add((recordLine, fields));
                    // A new list is needed, as the finished record holds the old one.
                    fields = [];
                    field.Clear();
                    wasQuoted = false;
                    recordLine = ++line;
                    break;
                default:
                    if (wasQuoted)
                    {
                        errors.Add($"{file}: line {line}: text after the closing quote of a field");
                        return null;
                    }
                    field.Append(c);
                    break;
            }
        }
        if (quoted)
        {
            // Names the line where the record began, since the scan has run on to the end of the
            // text.
            errors.Add($"{file}: line {recordLine}: a field in quotes is never closed");
            return null;
        }
        // Stores a last record that has no line break after it; a text ending in a break adds no
        // extra one.
        if (field.Length > 0 || fields.Count > 0)
        {
            fields.Add(field.ToString());
            records.Add((recordLine, fields));
        }
        return records;
    }
}
