using System.Text;

namespace Ostravel.Services.Tests.Support;

// Form encoding as the game's web client does it: UTF-8, fields in the given order, a space as "+",
// everything but letters, digits and "-_.*" as %XX.
public static class ClientForm
{
    public static string Encode(params (string Name, string Value)[] fields) =>
        string.Join("&", fields.Select(f => Escape(f.Name) + "=" + Escape(f.Value)));

    public static string Escape(string text)
    {
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'*')
                escaped.Append((char)b);
            else if (b == (byte)' ') escaped.Append('+');
            else escaped.Append('%').Append(b.ToString("X2"));
        }
        return escaped.ToString();
    }
}
