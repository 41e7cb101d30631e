using System.Globalization;
using System.Text;

namespace Ostravel.PrefsCrashWriter;

// The value written at step i: "i:" then a body that grows with i (starting over every 2000 steps),
// mixing ASCII, accented letters and an emoji so that a torn write shows as a length or content mismatch.
public static class CrashPayload
{
    public static string For(int i)
    {
        var text = new StringBuilder(i.ToString(CultureInfo.InvariantCulture)).Append(':');
        for (var k = 0; k < i % 2000 * 8; k++)
        {
            text.Append((k % 5) switch
            {
                0 => "a",
                1 => "é",
                2 => "\"",
                3 => "😀",
                _ => "\\",
            });
        }

        return text.ToString();
    }

    // The step a stored value came from, or -1 if it is not exactly some step's value.
    public static int StepOf(string value)
    {
        var colon = value.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var i) || i < 1)
        {
            return -1;
        }

        return For(i) == value ? i : -1;
    }
}
