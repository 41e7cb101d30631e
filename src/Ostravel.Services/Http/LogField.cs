using System.Globalization;
using System.Text;

namespace Ostravel.Services.Http;

// A value from a request made fit for the one-line request log: line breaks and other control
// characters are written as escapes, and a long value is cut with its length noted.
public static class LogField
{
    public const int MaxChars = 200;

    public static string Escape(string? value)
    {
        value ??= "";
        var cut = value.Length > MaxChars ? MaxChars - (char.IsHighSurrogate(value[MaxChars - 1]) ? 1 : 0) : value.Length;
        var text = new StringBuilder(cut + 16);
        foreach (var c in value.AsSpan(0, cut))
        {
            if (c == '\n')
                text.Append("\\n");
            else if (c == '\r')
                text.Append("\\r");
            else if (c == '\t')
                text.Append("\\t");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029')
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else
                text.Append(c);
        }
        if (cut < value.Length)
            text.Append(CultureInfo.InvariantCulture, $"… ({value.Length} characters in all)");
        return text.ToString();
    }
}
