using System.Globalization;
using System.Text;

namespace Ostravel.Engine.Platform;

// Text from outside the game (a reply, a file, a name typed by a player) made fit for the log. Every
// log writes its entries through Escape: line breaks and control characters become escapes, so such
// text can neither begin a line of its own nor reach a terminal as a command. Excerpt keeps a long
// text from filling the log.
public static class LogText
{
    // What a reply body may put into the log. The replies that are logged whole are a few words; this
    // shows any of them in full and the start of anything else.
    public const int MaxReplyChars = 500;

    public static string Escape(string? text)
    {
        text ??= "";
        var at = FirstToEscape(text);
        if (at < 0)
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16);
        escaped.Append(text, 0, at);
        for (var i = at; i < text.Length; i++)
        {
            Append(escaped, text[i]);
        }

        return escaped.ToString();
    }

    // At most maxChars characters of text; text cut short says how long it was.
    public static string Excerpt(string? text, int maxChars = MaxReplyChars)
    {
        text ??= "";
        ArgumentOutOfRangeException.ThrowIfNegative(maxChars);
        if (text.Length <= maxChars)
        {
            return text;
        }

        var cut = maxChars;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{text[..cut]}… ({text.Length} characters in all, the first {cut} shown)");
    }

    private static int FirstToEscape(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    // Control characters of either range, and the two that some viewers take for a line break.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static void Append(StringBuilder to, char c)
    {
        switch (c)
        {
            case '\n':
                to.Append("\\n");
                break;
            case '\r':
                to.Append("\\r");
                break;
            case '\t':
                to.Append("\\t");
                break;
            default:
                if (NeedsEscape(c))
                {
                    to.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                }
                else
                {
                    to.Append(c);
                }

                break;
        }
    }
}
