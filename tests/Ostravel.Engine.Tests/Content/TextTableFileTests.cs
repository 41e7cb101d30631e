/*
 * Tests reading a bilingual table from JSON bytes and writing changed values back into them. Parse
 * returns the rows with their line numbers, or null with the reasons added to a list. WithValues
 * takes the original bytes and new values by row, and must leave the rest of the bytes alone. Both
 * are fed the same sample, so its layout matters to the tests.
 */
using System.Text;
using Ostravel.Engine.Content;

namespace Ostravel.Engine.Tests.Content;

public sealed class TextTableFileTests
{
    private const string Sample = """
        { "texts": [
            // menus
            { "en": "Play", "id": "Mainkan" },
            { "en": "Say \"hi\"", "id": "Bilang \"hai\"" },

            { "id": "Kamu \u0054ewas...", "en": "You Died..." },
            { "en": "Café · 5,000", "id": "Kafe · 5.000" },
        ] }
        """;

    private static TextTable Read(string text, List<ContentError>? errors = null)
    {
        // A table that fails to parse fails the test with the collected errors as its message.
        errors ??= [];
        var table = TextTableFile.Parse("content/texts/t.json", "t", Encoding.UTF8.GetBytes(text), errors);
        Assert.True(table is not null, string.Join("\n", errors));
        return table;
    }

    [Fact]
    public void Rows_are_read_in_order_as_stored_with_their_lines()
    {
        var table = Read(Sample);
        Assert.Equal(["Play", "Say \"hi\"", "You Died...", "Café · 5,000"], table.Entries.Select(e => e.En));
        Assert.Equal(["Mainkan", "Bilang \"hai\"", "Kamu Tewas...", "Kafe · 5.000"], table.Entries.Select(e => e.Id));
        Assert.Equal([3, 4, 6, 7], table.Entries.Select(e => e.Line));
    }

    [Fact]
    public void Changing_values_rewrites_only_those_values_and_keeps_every_other_byte()
    {
        var bytes = Encoding.UTF8.GetBytes(Sample);
        Assert.Equal(bytes, TextTableFile.WithValues("t", bytes, new Dictionary<int, string> { [0] = "Mainkan", [2] = "Kamu Tewas..." }));

        // Keys are row indexes from 0, unlike the error messages, which count texts from 1.
        var changed = TextTableFile.WithValues("t", bytes, new Dictionary<int, string> { [1] = "Ucap \"halo\"\n", [2] = "Kamu Mati" });
        var expected = Sample.Replace("\"Bilang \\\"hai\\\"\"", "\"Ucap \\\"halo\\\"\\n\"").Replace("\"Kamu \\u0054ewas...\"", "\"Kamu Mati\"");
        Assert.Equal(expected, Encoding.UTF8.GetString(changed));
        Assert.Equal(["Mainkan", "Ucap \"halo\"\n", "Kamu Mati", "Kafe · 5.000"], Read(expected).Entries.Select(e => e.Id));
    }

    [Theory]
    [InlineData("""[ { "en": "a", "id": "b" } ]""", "line 1: a texts file is one object")]
    [InlineData("""{ "text": [] }""", "unknown key \"text\"")]
    [InlineData("""{ "texts": [ { "en": "a", "idd": "b" } ] }""", "text 1: unknown key \"idd\" (did you mean \"id\"?)")]
    [InlineData("""{ "texts": [ { "en": "a" } ] }""", "text 1: needs both \"en\"")]
    [InlineData("""{ "texts": [ { "en": "a", "id": 3 } ] }""", "\"id\" must be a text in quotes")]
    [InlineData("{ \"texts\": [\n { \"en\": \"a\", \"id\": \"b\" },\n { \"en\": \"a\", \"id\": \"c\" } ] }", "line 3: text 2: \"a\" is already the key of text 1 (line 2)")]
    [InlineData("{ \"texts\": [\n { \"en\": \"a\", \"id\": \"b\" }\n { \"en\": \"c\" ] }", "line 3: not valid JSON")]
    public void A_broken_table_is_refused_with_its_line(string text, string message)
    {
        var errors = new List<ContentError>();
        Assert.Null(TextTableFile.Parse("content/texts/t.json", "t", Encoding.UTF8.GetBytes(text), errors));
        // One matching error is enough; others may stand beside it.
        Assert.Contains(errors, e => e.ToString().Contains(message, StringComparison.Ordinal) && e.File == "content/texts/t.json");
    }
}
