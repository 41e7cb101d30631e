using System.Buffers;
using System.Text;

namespace Ostravel.Services.Http;

// The form encoding as browsers and the game's web client write it: pairs split at "&" (empty ones
// skipped), name and value at the first "=" (none: an empty value), "+" a space, "%" and two hex
// digits a byte (any other "%" kept as it stands), the bytes then read as UTF-8 (a broken sequence
// becomes U+FFFD). Names the services know are returned as the same string every time.
public static class FormDecoder
{
    private static readonly string[] KnownNames =
        ["playerid", "initialscore", "newnickname", "gamename", "gamedata", "playerupdate", "score", "loadplayers", "tag", "idclicked"];

    private static readonly byte[][] KnownNameBytes = KnownNames.Select(Encoding.UTF8.GetBytes).ToArray();

    // Null when the body holds more than maxFields pairs.
    public static List<(string Name, string Value)>? Decode(ReadOnlySpan<byte> body, int maxFields)
    {
        var fields = new List<(string, string)>(4);
        var rented = body.Length > 512 ? ArrayPool<byte>.Shared.Rent(body.Length) : null;
        Span<byte> scratch = rented is null ? stackalloc byte[512] : rented;
        try
        {
            while (body.Length > 0)
            {
                var end = body.IndexOf((byte)'&');
                var pair = end < 0 ? body : body[..end];
                body = end < 0 ? [] : body[(end + 1)..];
                if (pair.IsEmpty) continue;
                if (fields.Count == maxFields) return null;
                var equals = pair.IndexOf((byte)'=');
                var name = equals < 0 ? pair : pair[..equals];
                var value = equals < 0 ? [] : pair[(equals + 1)..];
                fields.Add((Name(Unescape(name, scratch)), Encoding.UTF8.GetString(Unescape(value, scratch))));
            }
            return fields;
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static string Name(ReadOnlySpan<byte> decoded)
    {
        for (var i = 0; i < KnownNameBytes.Length; i++)
        {
            if (decoded.SequenceEqual(KnownNameBytes[i])) return KnownNames[i];
        }
        return Encoding.UTF8.GetString(decoded);
    }

    // Decodes into scratch, which is at least as long as the text: decoding never lengthens it.
    private static ReadOnlySpan<byte> Unescape(ReadOnlySpan<byte> text, Span<byte> scratch)
    {
        if (text.IndexOfAny((byte)'+', (byte)'%') < 0) return text;
        var length = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var b = text[i];
            if (b == '+')
            {
                b = (byte)' ';
            }
            else if (b == '%' && i + 2 < text.Length && HexValue(text[i + 1]) is var high and >= 0 && HexValue(text[i + 2]) is var low and >= 0)
            {
                b = (byte)(high * 16 + low);
                i += 2;
            }
            scratch[length++] = b;
        }
        return scratch[..length];
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };
}
