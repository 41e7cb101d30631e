/*
 * Fills the caller's list with lines in two stages: BreakLines cuts the text at line feeds, and
 * each piece goes either whole to Add or through Wrap, which cuts it further and passes its lines
 * to Add. Positions always index the full source text, so a line can be traced back to it. Widths
 * come from the measurer at the same font size and weight throughout.
 */
namespace Ostravel.Engine.UI;

/// <summary>Breaks text into lines at line feeds and, when wrapping, between words to fit a width.</summary>
public static class TextLayout
{
    public static void BreakLines(string text, float fontSize, bool bold, float maxWidth, bool wrap, ITextMeasurer measurer, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        // Runs once more after the last feed, so "a\n" gives two lines, the second empty, and
        // empty text gives one.
        while (true)
        {
            int feed = text.IndexOf('\n', start);
            int end = feed < 0 ? text.Length : feed;
            // Drops the carriage return of a "\r\n" pair: in "a\r\nb" the feed is at 2 and the
            // first line stops at 1.
            int stop = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (wrap && maxWidth > 0)
                Wrap(text, start, stop, fontSize, bold, maxWidth, measurer, lines);
            else
                Add(text, start, stop - start, fontSize, bold, measurer, lines);
            if (feed < 0)
                break;
            start = feed + 1;
        }
    }

    private static void Wrap(string text, int start, int end, float fontSize, bool bold, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        int lineStart = start;
        while (true)
        {
            if (m.Measure(text.AsSpan(lineStart, end - lineStart), fontSize, bold) <= maxWidth)
            {
                Add(text, lineStart, end - lineStart, fontSize, bold, m, lines);
                return;
            }
            // The longest run of whole words that fits; a word too long for a line is cut between letters.
            int breakAt = -1;
            // With room for five equal letters, "aa bb cc" sets breakAt to 2, then 5, so the line
            // is "aa bb" and the next starts at 6, past the space.
            for (int i = lineStart + 1; i <= end; i++)
            {
                if ((i == end || text[i] == ' ') && m.Measure(text.AsSpan(lineStart, i - lineStart), fontSize, bold) <= maxWidth)
                    breakAt = i;
                else if (i < end && text[i] == ' ' && breakAt >= 0)
                    break;
            }
            int next;
            if (breakAt > lineStart)
            {
                next = breakAt;
                while (next < end && text[next] == ' ')
                    next++;
            }
            else
            {
                // Takes at least one character even if it is too wide, since otherwise lineStart
                // would not advance and the loop would not end.
                breakAt = lineStart + 1;
                while (breakAt < end && m.Measure(text.AsSpan(lineStart, breakAt + 1 - lineStart), fontSize, bold) <= maxWidth)
                    breakAt++;
                next = breakAt;
            }
            Add(text, lineStart, breakAt - lineStart, fontSize, bold, m, lines);
            if (next >= end)
                return;
            lineStart = next;
        }
    }

    private static void Add(string text, int start, int length, float fontSize, bool bold, ITextMeasurer m, List<TextLine> lines)
    {
        // Trailing spaces go before measuring, so they count in neither Length nor Width.
        while (length > 0 && text[start + length - 1] == ' ')
            length--;
        lines.Add(new TextLine(start, length, m.Measure(text.AsSpan(start, length), fontSize, bold), text.Substring(start, length)));
    }
}
