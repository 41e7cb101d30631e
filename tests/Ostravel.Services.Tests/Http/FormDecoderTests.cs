/*
 * Pins down how FormDecoder turns the raw bytes of a form body into name and value pairs. A table
 * covers splitting, plus signs and percent escapes, and two further tests cover long values,
 * shared name strings and the limit on pairs.
 */
using System.Text;
using Ostravel.Services.Http;

namespace Ostravel.Services.Tests.Http;

public sealed class FormDecoderTests
{
    /// <summary>
    /// The expected array lists names and values in turn. Empty pairs vanish, only the first "="
    /// splits, broken escapes such as %zz stay as typed, and an incomplete UTF-8 sequence becomes
    /// U+FFFD.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "playerid=1&loadplayers=vintarosk", ["playerid", "1", "loadplayers", "vintarosk"] },
        { "&a=1&&b=2&", ["a", "1", "b", "2"] },
        { "a", ["a", ""] },
        { "a=", ["a", ""] },
        { "=x", ["", "x"] },
        { "a=b=c", ["a", "b=c"] },
        { "n=Budi+Santoso", ["n", "Budi Santoso"] },
        { "n=a%2Bb%26c%3Dd", ["n", "a+b&c=d"] },
        { "n=%E2%82%ac", ["n", "\u20ac"] },
        { "n=%zz%2%", ["n", "%zz%2%"] },
        { "n=%C3", ["n", "\uFFFD"] },
        { "%70layer%69d=%31", ["playerid", "1"] },
        { "na+me=%F0%9F%98%80", ["na me", "\U0001F600"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decodes_pairs_as_the_form_encoding_defines_them(string body, string[] expected)
    {
        var fields = FormDecoder.Decode(Encoding.UTF8.GetBytes(body), 64)!;

        Assert.Equal(expected, fields.SelectMany(f => new[] { f.Name, f.Value }));
    }

    [Fact]
    public void Long_values_decode_whole_and_known_names_come_back_as_one_string()
    {
        var record = new string('x', 3000) + "\u00e9";
        var body = Encoding.UTF8.GetBytes("gamedata=" + Uri.EscapeDataString(record) + "&gamename=g");

        var fields = FormDecoder.Decode(body, 64)!;

        Assert.Equal(record, fields[0].Value);
        // Same compares references: the literal is interned, so a known name must come back as
        // that shared string and not as a new copy.
        Assert.Same("gamename", fields[1].Name);
    }

    [Fact]
    public void More_pairs_than_allowed_are_refused()
    {
        var body = Encoding.UTF8.GetBytes(string.Join("&", Enumerable.Range(0, 65).Select(i => $"f{i}=1")));

        Assert.Null(FormDecoder.Decode(body, 64));
        // The 65 pairs are f0 to f64. Cutting the last five bytes removes "f64=1" but leaves the
        // "&" before it, which must not count as a pair.
        Assert.Equal(64, FormDecoder.Decode(body.AsSpan(0, body.Length - 5), 64)!.Count);
    }
}
