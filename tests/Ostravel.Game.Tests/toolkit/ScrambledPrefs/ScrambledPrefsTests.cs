/*
 * Checks how YalvoPlayerPrefs turns text into a scrambled form and back, and how it stores keys
 * and values in that form. Started runs a game host with the scrambler object in its scene for one
 * step, then returns the host with the instance found in the static YalvoPlayerPrefs.me. The tests
 * call that instance and read the host's log, errors or raw preference store for the effects.
 * Because the static is shared, the class sits in an xUnit collection, whose tests do not run in
 * parallel.
 */
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.ScrambledPrefs;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Toolkit.ScrambledPrefs;

[Collection(GameStaticsCollection.Name)]
public sealed class ScrambledPrefsTests
{
    private static (GameHost Host, YalvoPlayerPrefs Prefs) Started(string separator = "s")
    {
        var host = new GameHost();
        host.Start("Intro", ScramblerObject(separator));
        host.Step();
        return (host, YalvoPlayerPrefs.me!);
    }

    [Fact]
    public void The_table_has_62_letters_and_digits_with_distinct_four_character_codes_free_of_the_separator()
    {
        var (_, prefs) = Started();
        var entries = prefs.definitions!;
        Assert.Equal(62, entries.Count);
        // An entry is the plain character, a dash, then its code, so e[0] and e[2..] below take it
        // apart. The pattern leaves s out of the code because s is the default separator, and a
        // code holding it would be cut in two by Decrypt.
        Assert.All(entries, e => Assert.Matches("^[a-zA-Z0-9]-[a-rt-z0-9]{4}$", e));
        Assert.Equal(62, entries.Select(e => e[0]).Distinct().Count());
        Assert.Equal(62, entries.Select(e => e[2..]).Distinct().Count());
        Assert.Equal("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789", string.Concat(entries.Select(e => e[0])));
    }

    /// <summary>
    /// In these rows a separator follows each character, coded or not: "-50" gives - then s, 9dd4
    /// then s, ti5j then s. The dash, the space and é have no code and stand for themselves.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("-", "-s")]
    [InlineData(" ", " s")]
    [InlineData("a", "h068s")]
    [InlineData("A", "znh4s")]
    [InlineData("42", "8at5s6c7es")]
    [InlineData("-50", "-s9dd4sti5js")]
    [InlineData("é", "és")]
    public void Scrambled_forms(string plain, string scrambled)
    {
        var (_, prefs) = Started();
        Assert.Equal(scrambled, prefs.Encrypt(plain));
        Assert.Equal(plain, prefs.Decrypt(scrambled));
    }

    [Fact]
    public void Every_table_character_and_mixed_text_reads_back_and_cases_differ()
    {
        var (_, prefs) = Started();
        const string all = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        foreach (var c in all)
            Assert.Equal(c.ToString(), prefs.Decrypt(prefs.Encrypt(c.ToString())));
        Assert.Equal(all.Length * 5, prefs.Encrypt(all).Length);
        Assert.NotEqual(prefs.Encrypt("k"), prefs.Encrypt("K"));
        foreach (var text in new[] { "YalvoCoins-xxx", "-2147483648", "s s-s", "Ñandú 100%" })
            Assert.Equal(text, prefs.Decrypt(prefs.Encrypt(text)));
        Assert.Equal(10, prefs.Encrypt("99").Length);
        Assert.EndsWith("s", prefs.Encrypt("99"));
    }

    [Fact]
    public void Decrypt_logs_one_line_per_piece_including_the_empty_last_one()
    {
        var (host, prefs) = Started();
        host.Log.Clear();
        Assert.Equal("42", prefs.Decrypt("8at5s6c7es"));
        // The separator closes the last character too, so splitting leaves an empty piece at the
        // end, which is logged but adds nothing to the result.
        Assert.Equal(["4", "2", ""], host.Log.Lines.Select(l => l.Message));

        host.Log.Clear();
        Assert.Equal("", prefs.Decrypt(""));
        Assert.Equal([""], host.Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Text_that_is_not_a_scrambled_form_reads_back_piece_by_piece()
    {
        var (_, prefs) = Started();
        Assert.Equal("hello", prefs.Decrypt("hello"));
        // The pieces are 8at5, xy and an empty one: the first is a known code and becomes 4, the
        // second is not and is kept as it stands.
        Assert.Equal("4xy", prefs.Decrypt("8at5sxys"));
        Assert.Equal("a", prefs.Decrypt("h068"));
    }

    [Fact]
    public void SetString_and_GetString_store_both_key_and_value_scrambled()
    {
        var (host, prefs) = Started();
        Assert.Equal("", prefs.GetString("name"));
        prefs.SetString("name", "Budi 7");
        Assert.Equal("Budi 7", prefs.GetString("name"));
        Assert.Equal(prefs.Encrypt("Budi 7"), host.Prefs.GetString(prefs.Encrypt("name")));
        Assert.False(host.Prefs.HasKey("name"));
    }

    /// <summary>
    /// Refused are the empty and the two-character separator, and also a and 0, which occur in
    /// codes such as 8at5 and h068.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ss")]
    [InlineData("a")]
    [InlineData("0")]
    [InlineData("-")]
    public void An_unusable_separator_is_reported_and_the_default_used(string separator)
    {
        var (host, prefs) = Started(separator);
        Assert.Equal("s", prefs.separator);
        Assert.Contains(host.Errors, e => e.Contains($"setting \"separator\" (\"{separator}\")", StringComparison.Ordinal));
        Assert.Equal("42", prefs.Decrypt(prefs.Encrypt("42")));
        Assert.Equal("-5", prefs.Decrypt(prefs.Encrypt("-5")));
    }

    [Fact]
    public void Another_single_character_separator_that_no_code_holds_round_trips()
    {
        var (host, prefs) = Started("|");
        Assert.Equal("8at5|6c7e|", prefs.Encrypt("42"));
        Assert.Equal("42", prefs.Decrypt("8at5|6c7e|"));
        Assert.Empty(host.Errors);
    }
}
