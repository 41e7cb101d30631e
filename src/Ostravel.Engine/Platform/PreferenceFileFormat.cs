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

    // Throws FormatException naming what is wrong.
    public static Dictionary<string, PreferenceValue> Read(ReadOnlySpan<byte> data)
    {
        // Editors that save "UTF-8 with BOM" put these three bytes first; they are not part of the JSON.
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            data = data[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(data.ToArray());
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"expected a JSON object at the top, got {root.ValueKind}");
            }

            var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                entries[ReadKey(property)] = ReadEntry(property);
            }

            return entries;
        }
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

    private static string ReadKey(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException($"a key is not well-formed text: {e.Message}", e);
        }
    }

    private static PreferenceValue ReadEntry(JsonProperty property)
    {
        var entry = property.Value;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"entry \"{property.Name}\": expected an object like {{\"string\": ...}} or {{\"int\": ...}}, got {entry.ValueKind}");
        }

        PreferenceValue? result = null;
        foreach (var typed in entry.EnumerateObject())
        {
            if (result is not null)
            {
                throw new FormatException($"entry \"{property.Name}\": more than one value");
            }

            result = typed.Name switch
            {
                "string" when typed.Value.ValueKind == JsonValueKind.String => PreferenceValue.OfText(ReadText(property.Name, typed.Value)),
                "int" when typed.Value.TryGetInt32(out var number) => PreferenceValue.OfNumber(number),
                "utf16" when typed.Value.ValueKind == JsonValueKind.Array => PreferenceValue.OfText(ReadCodeUnits(property.Name, typed.Value)),
                "string" or "int" or "utf16" => throw new FormatException($"entry \"{property.Name}\": \"{typed.Name}\" has a wrong value: {typed.Value.GetRawText()}"),
                _ => throw new FormatException($"entry \"{property.Name}\": unknown kind \"{typed.Name}\" (expected \"string\", \"int\" or \"utf16\")"),
            };
        }

        return result ?? throw new FormatException($"entry \"{property.Name}\": no value");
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
            if (!item.TryGetInt32(out var unit) || unit < 0 || unit > char.MaxValue)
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
