/*
 * Converts translation rows to PO text and back. Write emits a fixed header and then one entry per
 * row. Read walks the lines as a small state machine: msgid opens an entry, msgstr and quoted
 * lines fill the builder that current points at, and Finish closes the entry and adds its row.
 * Faults are collected while reading goes on, so one pass can report several. Quote and Unquote
 * are inverses, so line breaks, tabs and quotes survive a round trip.
 */
using System.Text;

namespace Ostravel.Game.Texts;

/// <summary>
/// The gettext PO form of the texts: msgid the English key, msgstr its Indonesian; "#." says which table and
/// row, "#:" where the game shows it. Reading takes what translation editors write: comments, flags
/// ("#, fuzzy"), strings continued over several lines, obsolete entries ("#~", skipped).
/// </summary>
public static class PoFile
{
    public static string Write(IEnumerable<TranslationRow> rows)
    {
        var s = new StringBuilder();
        s.Append("# Ostravel: every text the player reads, English and Indonesian.\n");
        // An entry with an empty msgid is the PO header; Finish recognises it by that empty key
        // and makes no row of it.
        s.Append("msgid \"\"\nmsgstr \"\"\n");
        s.Append("\"Language: id\\n\"\n\"MIME-Version: 1.0\\n\"\n\"Content-Type: text/plain; charset=UTF-8\\n\"\n\"Content-Transfer-Encoding: 8bit\\n\"\n");
        foreach (var row in rows)
        {
            s.Append('\n');
            s.Append("#. ").Append(row.Table).Append(".json, text ").Append(row.Number).Append('\n');
            if (row.Places.Count == 0)
                s.Append("#. shown nowhere in the content\n");
            // A line break inside a place would leave its remainder on a line without "#:", which
            // Read would report as a fault.
            foreach (var place in row.Places)
                s.Append("#: ").Append(place.Replace('\n', ' ')).Append('\n');
            if (row.Fuzzy)
                s.Append("#, fuzzy\n");
            s.Append("msgid ").Append(Quote(row.En)).Append('\n');
            s.Append("msgstr ").Append(Quote(row.Id)).Append('\n');
        }
        return s.ToString();
    }

    /// <summary>The rows of a PO text (the header left out), or null with every fault, by line, in <paramref name="errors"/>.</summary>
    public static List<TranslationRow>? Read(string text, string file, List<string> errors)
    {
        // The list may already hold faults from the caller, so success is judged by whether this
        // call added any.
        int before = errors.Count;
        var rows = new List<TranslationRow>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        bool fuzzy = false;
        StringBuilder? id = null, str = null, current = null;
        int entryLine = 0;

        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            int lineNo = n + 1;
            if (line.Length == 0)
            {
                Finish();
                continue;
            }
            if (line.StartsWith('#'))
            {
                // A comment after a complete entry belongs to the next one. The entry is closed
                // before the flag below is read, because Finish clears fuzzy; the other way round,
                // a "#, fuzzy" directly after a msgstr would mark the wrong row.
                if (id is not null && str is not null)
                    Finish();
                if (line.StartsWith("#,", StringComparison.Ordinal) && line[2..].Split(',').Any(f => f.Trim() == "fuzzy"))
                    fuzzy = true;
                continue;
            }
            if (line.StartsWith('"'))
            {
                if (current is null)
                {
                    errors.Add($"{file}: line {lineNo}: a continued string with no msgid or msgstr before it");
                    continue;
                }
                if (Unquote(line, file, lineNo, errors) is { } more)
                    current.Append(more);
                continue;
            }
            int space = line.IndexOf(' ');
            var word = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            switch (word)
            {
                case "msgctxt":
                    Finish();
                    errors.Add($"{file}: line {lineNo}: msgctxt is not used here: every English text is its own key");
                    current = null;
                    break;
                case "msgid":
                    if (id is not null)
                        Finish();
                    entryLine = lineNo;
                    id = new StringBuilder();
                    current = id;
                    // The entry is already open at this point, so a faulty string here does not
                    // also make the following msgstr look as if it had no msgid.
                    if (Unquote(rest, file, lineNo, errors) is { } first)
                        id.Append(first);
                    break;
                case "msgstr":
                    if (id is null || str is not null)
                    {
                        errors.Add($"{file}: line {lineNo}: msgstr without a msgid before it");
                        current = null;
                        break;
                    }
                    str = new StringBuilder();
                    current = str;
                    if (Unquote(rest, file, lineNo, errors) is { } firstStr)
                        str.Append(firstStr);
                    break;
                case "msgid_plural" or "msgstr[0]" or "msgstr[1]":
                    errors.Add($"{file}: line {lineNo}: plural forms are not used here: every text has one form");
                    current = null;
                    break;
                default:
                    errors.Add($"{file}: line {lineNo}: \"{word}\" is not a PO keyword (msgid, msgstr or a string in quotes)");
                    current = null;
                    break;
            }
        }
        // The last entry may have no blank line after it; when it had one, id is null and this
        // does nothing.
        Finish();
        return errors.Count > before ? null : rows;

        void Finish()
        {
            // With no entry open, fuzzy is left as it is, so a "#, fuzzy" line parted from its
            // msgid by a blank line still counts.
            if (id is null)
                return;
            // A missing msgstr is a fault, but an empty one is not: it gives a row whose Id is
            // empty.
            if (str is null)
                errors.Add($"{file}: line {entryLine}: msgid \"{id}\" has no msgstr");
            else if (id.Length > 0)
                rows.Add(new TranslationRow(id.ToString(), str.ToString()) { Fuzzy = fuzzy, Line = entryLine });
            id = str = current = null;
            fuzzy = false;
        }
    }

    public static string Quote(string text)
    {
        var s = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            s.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\t' => "\\t",
                '\r' => "\\r",
                _ => c.ToString(),
            });
        }
        return s.Append('"').ToString();
    }

    /// <summary>
    /// Gives the text between the outer quotes with its escapes resolved, or null after adding one
    /// fault. An empty pair of quotes gives an empty string, not null.
    /// </summary>
    private static string? Unquote(string token, string file, int line, List<string> errors)
    {
        // A lone quote is both the first and the last character, so the length has to be checked
        // as well.
        if (token.Length < 2 || token[0] != '"' || token[^1] != '"')
        {
            errors.Add($"{file}: line {line}: expected a string in double quotes, got {(token.Length == 0 ? "nothing" : token)}");
            return null;
        }
        var s = new StringBuilder(token.Length);
        for (int i = 1; i < token.Length - 1; i++)
        {
            char c = token[i];
            if (c == '"')
            {
                errors.Add($"{file}: line {line}: a double quote inside a string must be written \\\"");
                return null;
            }
            if (c != '\\')
            {
                s.Append(c);
                continue;
            }
            // The closing quote cannot double as an escaped character: in "ab\" (5 characters) the
            // backslash is at index 3, i becomes 4, the last index, and the string is refused.
            if (++i >= token.Length - 1)
            {
                errors.Add($"{file}: line {line}: the string ends in a lone backslash");
                return null;
            }
            switch (token[i])
            {
                case 'n': s.Append('\n'); break;
                case 't': s.Append('\t'); break;
                case 'r': s.Append('\r'); break;
                case '"': s.Append('"'); break;
                case '\\': s.Append('\\'); break;
                default:
                    errors.Add($"{file}: line {line}: unknown escape \\{token[i]}");
                    return null;
            }
        }
        return s.ToString();
    }
}
