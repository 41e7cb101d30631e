namespace Ostravel.Services.Http;

// The leaderboard list has no escaping: "," ends a field, "@" ends a row. Control characters and
// line separators are kept out too, so that a reply and a log line always read as one line of text.
public static class WireText
{
    public static bool IsForbidden(char c) =>
        c == ',' || c == '@' || char.IsControl(c) || c == '\u2028' || c == '\u2029';

    public static bool IsClean(string text)
    {
        foreach (var c in text)
        {
            if (IsForbidden(c)) return false;
        }
        return true;
    }

    public static string Strip(string text)
    {
        if (IsClean(text)) return text;
        return string.Create(text.Length - CountForbidden(text), text, static (span, source) =>
        {
            var at = 0;
            foreach (var c in source)
            {
                if (!IsForbidden(c)) span[at++] = c;
            }
        });
    }

    private static int CountForbidden(string text)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (IsForbidden(c)) count++;
        }
        return count;
    }
}
