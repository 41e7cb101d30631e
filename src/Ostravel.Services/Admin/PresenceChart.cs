/*
 * Turns hourly ping counts into SVG text by sorting them into one slot per hour, scaling the slots
 * to the highest one and drawing them from oldest to newest.
 */
using System.Globalization;
using System.Text;

namespace Ostravel.Services.Admin;

// Pings per hour as an inline SVG bar chart: one bar an hour, the newest at the right.
public static class PresenceChart
{
    public static string Svg(IReadOnlyList<(long HourStart, long Pings)> perHour, long nowMillis, int hours)
    {
        const int width = 960, height = 160, bottom = 18, margin = 20;
        // Rounds down to the full UTC hour, 10:25 to 10:00; the doubled remainder keeps this true
        // for negative times.
        var lastHour = nowMillis - (nowMillis % 3_600_000L + 3_600_000L) % 3_600_000L;
        var counts = new long[hours];
        foreach (var (start, pings) in perHour)
        {
            // The current hour gets the last slot. With 24 hours, a start two hours back gives 24
            // - 1 - 2 = 21; older hours fall below 0 and are skipped.
            var at = hours - 1 - (int)((lastHour - start) / 3_600_000L);
            if (at >= 0 && at < hours) counts[at] += pings;
        }
        // At least 1, so that an idle chart does not divide 0 by 0. hours must be positive, as Max
        // throws on an empty array.
        var max = Math.Max(1, counts.Max());
        var bar = (double)(width - 2 * margin) / hours;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" id=\"pings-chart\" viewBox=\"0 0 {width} {height}\" width=\"100%\" role=\"img\" aria-label=\"pings per hour\">");
        for (var i = 0; i < hours; i++)
        {
            // The tallest bar is 160 - 18 - 14 = 128 units, which leaves room for the labels below
            // and the caption above.
            var h = (height - bottom - 14) * counts[i] / (double)max;
            svg.Append(CultureInfo.InvariantCulture,
                $"<rect x=\"{margin + i * bar + 1:F1}\" y=\"{height - bottom - h:F1}\" width=\"{bar - 2:F1}\" height=\"{h:F1}\"><title>{counts[i]} pings</title></rect>");
            // Counted back from the newest bar, so that one has a label: with 24 hours, slots 23,
            // 17, 11 and 5.
            if ((hours - 1 - i) % 6 == 0)
            {
                var label = DateTimeOffset.FromUnixTimeMilliseconds(lastHour - (hours - 1 - i) * 3_600_000L).ToString("HH:00", CultureInfo.InvariantCulture);
                svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{margin + (i + 0.5) * bar:F1}\" y=\"{height - 4}\" text-anchor=\"middle\">{label}</text>");
            }
        }
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{margin}\" y=\"10\">max {max} an hour</text></svg>");
        return svg.ToString();
    }
}
