/*
 * Turns name and value pairs into the body of a form post. Encode joins the pairs with "&" and
 * "=", and both it and Escape leave the character rules to AppendEscaped.
 */
using System.Text;

namespace Ostravel.Engine.Platform;

// The HTML form encoding: UTF-8, letters, digits and "*-._" kept, space as "+", every other byte %XX.
public static class FormUrlEncoder
{
    public const string ContentType = "application/x-www-form-urlencoded";

    /// <summary>
    /// Fields keep their order and duplicate names are all sent. A null key or value counts as
    /// empty, and an empty list gives an empty body.
    /// </summary>
    public static byte[] Encode(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var text = new StringBuilder();
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                text.Append('&');
            }

            AppendEscaped(text, fields[i].Key ?? "");
            text.Append('=');
            AppendEscaped(text, fields[i].Value ?? "");
        }

        // ASCII loses nothing here, since everything outside it is already escaped.
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    public static string Escape(string value)
    {
        var text = new StringBuilder();
        AppendEscaped(text, value);
        return text.ToString();
    }

    private static void AppendEscaped(StringBuilder text, string value)
    {
        // Works on UTF-8 bytes, not characters, so "é" becomes "%C3%A9" and "a b&c" becomes
        // "a+b%26c".
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_')
            {
                text.Append((char)b);
            }
            else if (b == (byte)' ')
            {
                text.Append('+');
            }
            else
            {
                text.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }
}
