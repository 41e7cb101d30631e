using System.Text;

namespace Ostravel.Game.Texts;

/// <summary>
/// The pseudo-language: letters accented, the text bracketed and lengthened by about a third, so a label
/// that bypasses the dictionary shows plain, and one that would overflow in a longer language does. Only
/// characters the game's font draws are used.
/// </summary>
public static class PseudoText
{
    private const string Plain = "acdeghijklnorstuwyzACDEGHIJKLNORSTUWYZ";
    private const string Accented = "åçðéĝĥîĵķĺñöŕšţüŵýžÅÇÐÉĜĤÎĴĶĹÑÖŔŠŢÜŴÝŽ";

    public static string Of(string text)
    {
        if (text.Length == 0)
            return text;
        var s = new StringBuilder(text.Length * 2 + 4).Append('[');
        foreach (var c in text)
        {
            int i = Plain.IndexOf(c, StringComparison.Ordinal);
            s.Append(i >= 0 ? Accented[i] : c);
        }
        int pad = Math.Max(1, (int)Math.Round(text.Length * 0.35));
        s.Append(' ');
        for (int i = 0; i < pad; i++)
            s.Append(i % 2 == 0 ? '~' : '·');
        return s.Append(']').ToString();
    }
}
