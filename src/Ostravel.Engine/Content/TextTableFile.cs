/*
 * Turns the JSON bytes of a text file into a table of English keys and Indonesian values, and
 * writes changed values back by splicing bytes. Reading and writing share one pass, Rows, which
 * walks the tokens and notes for each row the byte span of its "id" string. Parse keeps the
 * entries and drops the spans; WithValues uses the spans to cut the old strings out. A span holds
 * just for the byte array it was read from, so WithValues reads its input afresh. Faults in the
 * content are gathered in the caller's list, and a file with any fault gives no rows.
 */
using System.Text;
using System.Text.Json;

namespace Ostravel.Engine.Content;

/// <summary>
/// The file form of a <see cref="TextTable"/>, content/texts/NAME.json:
/// <code>
/// { "texts": [
///     // comments group the rows
///     { "en": "Play", "id": "Mainkan" },
/// ] }
/// </code>
/// A translation is written back by replacing only the Indonesian values that changed, so every other
/// byte of the file (order, layout, comments, escapes) stays as it was.
/// </summary>
public static class TextTableFile
{
    public const string Folder = "texts";

    /// <summary>
    /// The reader drops comments itself, so the loops below never meet a comment token.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] EntryKeys = ["en", "id"];

    /// <summary>Where a row's Indonesian value stands in the file: the whole string token, quotes included.</summary>
    private readonly record struct Row(TextEntry Entry, int IdStart, int IdLength);

    /// <summary>Reads every content/texts/*.json into the library; the faults found, if any.</summary>
    public static IReadOnlyList<ContentError> LoadFolder(string contentRoot, ContentLibrary library)
    {
        var errors = new List<ContentError>();
        var dir = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(dir))
            return errors;
        // Directory order is not guaranteed, so the sort keeps the order of tables and faults the
        // same from run to run.
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var relative = "content/" + Folder + "/" + Path.GetFileName(file);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (IOException e)
            {
                // An unreadable file costs one fault and the loop goes on, so the other files
                // still load.
                errors.Add(new ContentError(relative, "", "", "", $"cannot be read: {e.Message}"));
                continue;
            }
            if (Parse(relative, Path.GetFileNameWithoutExtension(file), bytes, errors) is { } table)
                library.Add(table);
        }
        return errors;
    }

    /// <summary>The table in <paramref name="bytes"/>, or null with its faults added to <paramref name="errors"/>.</summary>
    public static TextTable? Parse(string file, string name, byte[] bytes, List<ContentError> errors)
    {
        var rows = Rows(file, bytes, errors);
        return rows is null ? null : new TextTable(name, file, [.. rows.Select(r => r.Entry)]);
    }

    /// <summary>
    /// The file with the Indonesian value of row i replaced by <c>values[i]</c> for every i given; every other
    /// byte unchanged. The file must be one that <see cref="Parse"/> accepts.
    /// </summary>
    public static byte[] WithValues(string file, byte[] bytes, IReadOnlyDictionary<int, string> values)
    {
        var errors = new List<ContentError>();
        var rows = Rows(file, bytes, errors) ?? throw new ContentException(errors);
        var output = new MemoryStream(bytes.Length + 256);
        // Counts the input bytes already copied or replaced. Rows stand in file order, so each
        // span starts at or after this point.
        int copied = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            // A value equal to the present one is skipped rather than quoted again, which keeps
            // the escapes it was written with.
            if (!values.TryGetValue(i, out var value) || value == rows[i].Entry.Id)
                continue;
            // With a token at byte 40 of length 9, bytes 0 to 39 are copied, the new literal is
            // written and copying resumes at 49. The span covers the old quotes, and Quote brings
            // new ones.
            output.Write(bytes, copied, rows[i].IdStart - copied);
            var encoded = Encoding.UTF8.GetBytes(Quote(value));
            output.Write(encoded);
            copied = rows[i].IdStart + rows[i].IdLength;
        }
        // The tail after the last replaced value; with nothing replaced this is the whole file.
        output.Write(bytes, copied, bytes.Length - copied);
        return output.ToArray();
    }

    /// <summary>A JSON string literal that escapes only what JSON requires, so the file stays readable.</summary>
    public static string Quote(string text)
    {
        var s = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': s.Append("\\\""); break;
                case '\\': s.Append("\\\\"); break;
                case '\n': s.Append("\\n"); break;
                case '\r': s.Append("\\r"); break;
                case '\t': s.Append("\\t"); break;
                case < ' ': s.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: s.Append(c); break;
            }
        }
        return s.Append('"').ToString();
    }

    /// <summary>
    /// Returns the rows in file order, or null when this call added a fault, even if other rows
    /// were good.
    /// </summary>
    private static List<Row>? Rows(string file, byte[] bytes, List<ContentError> errors)
    {
        // The list may already hold faults of other files, so growth, not emptiness, decides
        // whether this one failed.
        int before = errors.Count;
        // Utf8JsonReader rejects a byte order mark, so it is stepped over. The reader's offsets
        // then count from after it, and start must be added to get a position in bytes.
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var rows = new List<Row>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes.AsSpan(start), ReaderOptions);
        // Lines count from 1: the newlines before the offset, plus one.
        int Line(long at) => 1 + bytes.AsSpan(0, start + (int)at).Count((byte)'\n');
        void Fault(long at, string message) => errors.Add(new ContentError(file, "", "", "", $"line {Line(at)}: {message}"));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                Fault(reader.TokenStartIndex, "a texts file is one object with a list \"texts\": { \"texts\": [ { \"en\": ..., \"id\": ... } ] }");
                return null;
            }
            bool sawTexts = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                long keyAt = reader.TokenStartIndex;
                // Steps from the key to its value, so that Skip passes over a whole list or
                // object; on a single value Skip does nothing.
                reader.Read();
                if (key != "texts")
                {
                    Fault(keyAt, $"unknown key \"{key}\" (a texts file has only \"texts\")");
                    reader.Skip();
                    continue;
                }
                sawTexts = true;
                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    Fault(reader.TokenStartIndex, "\"texts\" must be a list of { \"en\": ..., \"id\": ... }");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    ReadRow(ref reader);
            }
            if (!sawTexts)
                Fault(0, "there is no list \"texts\"");
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, hence the added one.
            errors.Add(new ContentError(file, "", "", "", $"line {(e.LineNumber ?? 0) + 1}: not valid JSON: {FirstSentence(e.Message)}"));
            return null;
        }
        return errors.Count > before ? null : rows;

        // The reader is a struct and goes by reference, or the caller's loop would not move on.
        // Each path leaves it on the row's last token, so the caller's next Read finds the next
        // row or the end of the list.
        void ReadRow(ref Utf8JsonReader r)
        {
            int number = rows.Count + 1;
            long rowAt = r.TokenStartIndex;
            if (r.TokenType != JsonTokenType.StartObject)
            {
                Fault(rowAt, $"text {number}: expected {{ \"en\": ..., \"id\": ... }}");
                r.Skip();
                return;
            }
            string? en = null, id = null;
            int idStart = 0, idLength = 0;
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                var key = r.GetString()!;
                long keyAt = r.TokenStartIndex;
                r.Read();
                if (key is not ("en" or "id"))
                {
                    var near = NearestName.Of(key, EntryKeys);
                    Fault(keyAt, $"text {number}: unknown key \"{key}\"{(near is null ? "" : $" (did you mean \"{near}\"?)")}; a text has \"en\" and \"id\"");
                    r.Skip();
                    continue;
                }
                if (r.TokenType != JsonTokenType.String)
                {
                    Fault(r.TokenStartIndex, $"text {number}: \"{key}\" must be a text in quotes");
                    r.Skip();
                    continue;
                }
                if (key == "en")
                    en = r.GetString();
                else
                {
                    id = r.GetString();
                    idStart = start + (int)r.TokenStartIndex;
                    // BytesConsumed stands just past the closing quote. A token from offset 20 to
                    // 26 has length 6, quotes included.
                    idLength = (int)r.BytesConsumed - (int)r.TokenStartIndex;
                }
            }
            // Null means missing or of the wrong type. An empty "id" is accepted, an empty "en" is
            // not.
            if (en is null || id is null)
            {
                Fault(rowAt, $"text {number}: needs both \"en\" (the English key) and \"id\" (its Indonesian)");
                return;
            }
            if (en.Length == 0)
            {
                Fault(rowAt, $"text {number}: \"en\" is empty");
                return;
            }
            // Keys are compared ordinally, so "Play" and "play" are two keys.
            if (seen.TryGetValue(en, out var earlier))
            {
                Fault(rowAt, $"text {number}: \"{en}\" is already the key of text {earlier + 1} (line {rows[earlier].Entry.Line}); a key stands once");
                return;
            }
            // Taken before the Add, the count is the index this row is about to get.
            seen[en] = rows.Count;
            rows.Add(new Row(new TextEntry(en, id, Line(rowAt)), idStart, idLength));
        }
    }

    private static string FirstSentence(string message)
    {
        // A message without this mark is returned whole.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

}
