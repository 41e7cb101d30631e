using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ostravel.Engine.Platform;

// The preference file is one JSON object, a typed entry per key:
//   { "GameLanguage": { "string": "en" }, "OfflineCounter": { "int": 3 } }
// A string that is not well-formed UTF-16 (a lone surrogate) cannot pass through JSON text unchanged,
// so it is stored as its code units instead: { "utf16": [97, 55296] }.
internal static class PreferenceFileFormat
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var value = entries[key];
                json.WritePropertyName(key);
                json.WriteStartObject();
                if (!value.IsText)
                {
                    json.WriteNumber("int", value.Number);
                }
                else if (IsWellFormed(value.Text!))
                {
                    json.WriteString("string", value.Text);
                }
                else
                {
                    WriteCodeUnits(json, value.Text!);
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // Throws FormatException naming what is wrong; for a file that is sound throughout.
    public static Dictionary<string, PreferenceValue> Read(ReadOnlySpan<byte> data)
    {
        var problems = new List<string>();
        var entries = Read(data, problems);
        return problems.Count == 0 ? entries : throw new FormatException(string.Join("; ", problems));
    }

    // Every entry that can be read, also from a damaged file: an entry that is wrong is left out, and a
    // file torn or garbled part way keeps the entries before the damage. Each problem is one text in
    // <paramref name="problems"/>, which stays empty for a sound file.
    public static Dictionary<string, PreferenceValue> Read(ReadOnlySpan<byte> data, List<string> problems)
    {
        // Editors that save "UTF-8 with BOM" put these three bytes first; they are not part of the JSON.
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            data = data[3..];
        }

        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            if (!reader.Read())
            {
                problems.Add("not valid JSON: the file is empty");
                return entries;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"expected a JSON object at the top, got {reader.TokenType}");
                return entries;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = ReadKey(ref reader, out var keyProblem);
                reader.Read();
                using var value = JsonDocument.ParseValue(ref reader);
                if (key is null)
                {
                    problems.Add(keyProblem!);
                    continue;
                }

                try
                {
                    entries[key] = ReadEntry(key, value.RootElement);
                }
                catch (FormatException e)
                {
                    problems.Add(e.Message);
                }
                catch (InvalidOperationException e)
                {
                    // Text inside the entry (its kind's name, say) that is not well-formed UTF-8.
                    problems.Add($"entry \"{key}\": {e.Message}");
                }
            }

            // Past the top object only white space may follow; the reader throws on anything else.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON after byte {reader.BytesConsumed}: {e.Message}");
        }

        return entries;
    }

    private static void WriteCodeUnits(Utf8JsonWriter json, string text)
    {
        json.WriteStartArray("utf16");
        foreach (var unit in text)
        {
            json.WriteNumberValue((int)unit);
        }

        json.WriteEndArray();
    }

    private static string? ReadKey(ref Utf8JsonReader reader, out string? problem)
    {
        problem = null;
        string key;
        try
        {
            key = reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            problem = $"a key is not well-formed text: {e.Message}";
            return null;
        }

        if (!IsWellFormed(key))
        {
            problem = $"key \"{key}\" is not well-formed text (it holds a lone surrogate)";
            return null;
        }

        return key;
    }

    private static PreferenceValue ReadEntry(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"entry \"{key}\": expected an object like {{\"string\": ...}} or {{\"int\": ...}}, got {entry.ValueKind}");
        }

        PreferenceValue? result = null;
        foreach (var typed in entry.EnumerateObject())
        {
            if (result is not null)
            {
                throw new FormatException($"entry \"{key}\": more than one value");
            }

            result = typed.Name switch
            {
                "string" when typed.Value.ValueKind == JsonValueKind.String => PreferenceValue.OfText(ReadText(key, typed.Value)),
                "int" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out var number) => PreferenceValue.OfNumber(number),
                "utf16" when typed.Value.ValueKind == JsonValueKind.Array => PreferenceValue.OfText(ReadCodeUnits(key, typed.Value)),
                "string" or "int" or "utf16" => throw new FormatException($"entry \"{key}\": \"{typed.Name}\" has a wrong value: {typed.Value.GetRawText()}"),
                _ => throw new FormatException($"entry \"{key}\": unknown kind \"{typed.Name}\" (expected \"string\", \"int\" or \"utf16\")"),
            };
        }

        return result ?? throw new FormatException($"entry \"{key}\": no value");
    }

    private static string ReadText(string key, JsonElement value)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException($"entry \"{key}\": {e.Message}", e);
        }
    }

    private static string ReadCodeUnits(string key, JsonElement array)
    {
        var units = new char[array.GetArrayLength()];
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var unit) || unit < 0 || unit > char.MaxValue)
            {
                throw new FormatException($"entry \"{key}\": \"utf16\" item {i} is not a UTF-16 code unit: {item.GetRawText()}");
            }

            units[i++] = (char)unit;
        }

        return new string(units);
    }

    internal static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }
}
