/*
 * Lists content files in a stable order, derives asset names from their paths, and reads JSON,
 * reporting the read and parse failures it catches. ReadJson leads the way: ReadText decodes the
 * bytes, the parser builds the tree, and CheckMembers walks it for repeated members and damaged
 * text. The invalidUtf8 flag travels from the first step to the last, so a file with bad bytes is
 * still parsed and its faults can be placed by object and setting. A null from ReadJson means the
 * reason is already in the report.
 */
using System.Text;
using System.Text.Json;

namespace Ostravel.Engine.Content;

/// <summary>
/// Finds and reads the content's files: strict UTF-8 (an optional byte-order mark), JSON with comments and
/// trailing commas, and faults placed by line and column or by the object, behaviour and setting they sit in.
/// </summary>
internal sealed class ContentFiles(ContentReport report)
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Throws at an invalid byte, which gives ReadText a position to report; Encoding.UTF8 would
    /// silently put in replacement characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly ContentReport _report = report;

    /// <summary>
    /// Extensions must be given in lower case with their dot, since the file's own is lowered
    /// before comparing. Sorting by ordinal path keeps the order of loading and of errors
    /// independent of the file system. A missing folder counts as empty.
    /// </summary>
    public static IEnumerable<string> Files(string dir, params string[] extensions) =>
        Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .Where(f => extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .OrderBy(f => f, StringComparer.Ordinal)
            : [];

    /// <summary>
    /// With dir "sounds", "sounds/ui/click.wav" becomes "ui/click". Backslashes are replaced so
    /// that names are the same on Windows as elsewhere.
    /// </summary>
    public static string NameIn(string dir, string file) =>
        Path.ChangeExtension(Path.GetRelativePath(dir, file), null)!.Replace('\\', '/');

    /// <summary>The file's text, or null after naming why it cannot be used; invalid UTF-8 is a fault, read on with replacement characters.</summary>
    private string? ReadText(string file, out bool invalidUtf8)
    {
        invalidUtf8 = false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report.FileError(_report.Relative(file), $"cannot be read: {e.Message}");
            return null;
        }
        // GetString would keep the mark as a character, and the JSON parser rejects it.
        int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            // The exception's index is taken as counting from the first decoded byte, so the
            // mark's length is added to get a position in the array.
            int at = start + Math.Max(0, e.Index);
            var (line, column) = LineAndColumn(bytes, start, at);
            _report.FileError(_report.Relative(file), $"is not valid UTF-8 text: byte 0x{bytes[Math.Min(at, bytes.Length - 1)]:X2} at line {line}, column {column}");
            invalidUtf8 = true;
            return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
        }
    }

    private static (int Line, int Column) LineAndColumn(byte[] bytes, int start, int at)
    {
        int line = 1, lineStart = start;
        for (int i = start; i < at && i < bytes.Length; i++)
        {
            if (bytes[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line, at - lineStart + 1);
    }

    public JsonElement? ReadJson(string file)
    {
        if (ReadText(file, out var invalidUtf8) is not { } text)
            return null;
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            // The document's memory is released when the using ends; the clone stays readable
            // afterwards.
            var root = doc.RootElement.Clone();
            // Faults found here go to the report, yet the root is still returned.
            CheckMembers(root, new Location(_report.Relative(file), "", "", ""), invalidUtf8);
            return root;
        }
        catch (JsonException e)
        {
            _report.FileError(_report.Relative(file), $"not valid JSON: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Walks a whole file for what the object model cannot hold: a member given twice in one JSON object (only
    /// one could be used), and texts that carried bytes that are not UTF-8. Faults name the scene object,
    /// behaviour and setting they sit in.
    /// </summary>
    private void CheckMembers(JsonElement el, Location at, bool invalidUtf8)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in el.EnumerateObject())
                {
                    // Nested settings join with dots, such as "light.color". Array items add no
                    // index, so they share the array's path.
                    var field = at.Field.Length == 0 ? p.Name : at.Field + "." + p.Name;
                    if (!seen.Add(p.Name))
                        _report.Error(at with { Field = field }, "is given twice in the same object; only one can be used, so keep one");
                    // Tested only for files with bad bytes, because a valid file may contain
                    // U+FFFD on purpose.
                    if (invalidUtf8 && p.Name.Contains('\uFFFD'))
                        _report.Error(at with { Field = field }, "this member name has bytes that are not valid UTF-8");
                    switch (p.Name)
                    {
                        // Inside a behaviour these names are ordinary settings and fall to the
                        // default case. Otherwise the child starts a new location with an empty
                        // field: "Tent" under "Camp" is reported as "Camp/Tent".
                        case "objects" or "children" when p.Value.ValueKind == JsonValueKind.Array && at.Behaviour.Length == 0:
                            foreach (var child in p.Value.EnumerateArray())
                                CheckMembers(child, new Location(at.File, ChildPath(at.ObjectPath, child), "", ""), invalidUtf8);
                            break;
                        case "root" when at.ObjectPath.Length == 0 && p.Value.ValueKind == JsonValueKind.Object:
                            CheckMembers(p.Value, new Location(at.File, ChildPath("", p.Value), "", ""), invalidUtf8);
                            break;
                        case "behaviours" when p.Value.ValueKind == JsonValueKind.Array && at.Behaviour.Length == 0:
                            foreach (var b in p.Value.EnumerateArray())
                            {
                                // A behaviour without a readable type is walked under "?", so that
                                // faults within it are still found.
                                var type = b.ValueKind == JsonValueKind.Object && b.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "?";
                                CheckMembers(b, at with { Behaviour = type, Field = "" }, invalidUtf8);
                            }
                            break;
                        default:
                            CheckMembers(p.Value, at with { Field = field }, invalidUtf8);
                            break;
                    }
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in el.EnumerateArray())
                    CheckMembers(item, at, invalidUtf8);
                break;
            case JsonValueKind.String when invalidUtf8 && el.GetString()!.Contains('\uFFFD'):
                _report.Error(at, $"this text has bytes that are not valid UTF-8 (shown as \uFFFD): {ValueReader.Describe(el)}");
                break;
        }

        static string ChildPath(string parent, JsonElement child)
        {
            var name = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";
            return parent.Length == 0 ? name : parent + "/" + name;
        }
    }
}
