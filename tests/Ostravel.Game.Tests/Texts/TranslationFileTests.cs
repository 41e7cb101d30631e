/*
 * Checks the translation files that go out to translators and come back, in PO and CSV form. Write
 * and Read pick the format, so one test body serves both. Readers return null and add messages to
 * the error list when a file is broken. Rows that were read then go to TranslationImport.Plan,
 * which compares them with the library's text tables and sorts them into changed, unchanged, kept,
 * missing and unknown.
 */
using Ostravel.Engine;
using Ostravel.Game.Texts;

namespace Ostravel.Game.Tests.Texts;

public sealed class TranslationFileTests
{
    /// <summary>
    /// Each row holds something a format could damage: commas, quotes, line breaks, tabs,
    /// backslashes, outer spaces, an empty translation and a character outside ASCII.
    /// </summary>
    private static readonly TranslationRow[] Tricky =
    [
        new("Ad has been watched. Try again after later...", "Iklan sudah ditonton. Coba lagi nanti....") { Table = "dictionary", Number = 40, Places = ["code: CoinButtons.watchAd"] },
        new("Say \"hi\", then go", "Bilang \"hai\", lalu pergi") { Table = "game", Number = 1, Places = ["content/scenes/A.json: Canvas/Hi: Say.defaultText", "content/scenes/B.json: X: Say.defaultText"] },
        new("Two\nlines\twith a tab \\ and a backslash", "Dua\nbaris") { Table = "game", Number = 2 },
        new(" padded ", "") { Table = "game", Number = 3 },
        new("5,000 Coins · ok", "5.000 Koin · ok") { Table = "game", Number = 4 },
    ];

    public static TheoryData<string> Formats => new() { "po", "csv" };

    private static string Write(string format, IEnumerable<TranslationRow> rows) => format == "po" ? PoFile.Write(rows) : CsvFile.Write(rows);

    private static List<TranslationRow>? Read(string format, string text, List<string> errors) =>
        format == "po" ? PoFile.Read(text, "t." + format, errors) : CsvFile.Read(text, "t." + format, errors);

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_text_comes_back_exactly_as_written(string format)
    {
        var errors = new List<string>();
        var back = Read(format, Write(format, Tricky), errors);
        Assert.True(back is not null, string.Join("\n", errors));
        // Only the two texts are compared; table, number and places are not part of this check.
        Assert.Equal(Tricky.Select(r => (r.En, r.Id)), back.Select(r => (r.En, r.Id)));
    }

    [Fact]
    public void A_po_file_as_editors_write_it_reads_with_continued_strings_fuzzy_marks_and_obsolete_entries()
    {
        // This is a raw string, so \n in the header stays a backslash and an n, as in a real file.
        // The header, whose msgid is empty, and the #~ entries must give no rows.
        const string po = """
            msgid ""
            msgstr ""
            "Language: id\n"

            #. dictionary.json, text 50
            msgid "Play"
            msgstr "Main"
            "kan"

            #, fuzzy, c-format
            msgid "Close"
            msgstr "Tutup?"
            #~ msgid "Old"
            #~ msgstr "Lama"
            msgid "Back"
            msgstr "Kembali"
            """;
        var errors = new List<string>();
        var rows = PoFile.Read(po, "t.po", errors);
        Assert.True(rows is not null, string.Join("\n", errors));
        Assert.Equal([("Play", "Mainkan", false, 6), ("Close", "Tutup?", true, 11), ("Back", "Kembali", false, 15)],
            rows.Select(r => (r.En, r.Id, r.Fuzzy, r.Line)));
    }

    /// <summary>
    /// The line named is where the faulty entry begins: a msgid without msgstr is reported at the
    /// msgid, and an unclosed quote at the line that opened it.
    /// </summary>
    [Theory]
    [InlineData("po", "msgid \"a\"\nmsgstr \"b\nmsgid \"c\"\nmsgstr \"d\"", "t.po: line 2: expected a string in double quotes")]
    [InlineData("po", "msgid \"a\"\n\nmsgid \"c\"\nmsgstr \"d\"", "t.po: line 1: msgid \"a\" has no msgstr")]
    [InlineData("po", "msgid \"a\"\nmsgid_plural \"as\"\nmsgstr[0] \"b\"", "t.po: line 2: plural forms are not used here")]
    [InlineData("po", "msgid \"a\\q\"\nmsgstr \"b\"", "t.po: line 1: unknown escape \\q")]
    [InlineData("po", "mgsid \"a\"\nmsgstr \"b\"", "t.po: line 1: \"mgsid\" is not a PO keyword")]
    [InlineData("csv", "english,indonesian\nPlay,Mainkan\n", "t.csv: line 1: the header row needs the columns en and id")]
    [InlineData("csv", "en,id\n\"Play,Mainkan\n", "t.csv: line 2: a field in quotes is never closed")]
    [InlineData("csv", "en,id\nPlay\n", "t.csv: line 2: 1 column(s), but en and id are columns 1 and 2")]
    [InlineData("csv", "en,id\nPl\"ay,Mainkan\n", "t.csv: line 2: a double quote inside a field")]
    [InlineData("csv", "en,id\nPlay,Main,kan\n", "t.csv: line 2: 3 columns, but the header has 2: a text with a comma must stand in double quotes")]
    public void A_broken_file_is_refused_with_its_line(string format, string text, string message)
    {
        var errors = new List<string>();
        Assert.Null(Read(format, text, errors));
        Assert.Contains(errors, e => e.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void An_import_reports_changed_kept_missing_and_unknown_texts_and_changes_only_what_it_says()
    {
        var library = new ContentLibrary();
        library.Add(new TextTable("dictionary", "content/texts/dictionary.json", [new("Play", "Mainkan"), new("Close", "Tutup"), new("Back", "Kembali"), new("Next", "Lanjut")]));
        // "Play" is in both tables. The dictionary comes first and its text is the one in use, so
        // the plan neither changes this second one nor lists it as missing.
        library.Add(new TextTable("game", "content/texts/game.json", [new("Fire", "Tembak"), new("Play", "Main (never shown)")]));
        // One row for each outcome: a new text, an equal one, an empty one, a fuzzy one and a
        // misspelt key. "Fire" is left out on purpose, to be reported as missing.
        TranslationRow[] file =
        [
            new("Play", "Main") { Line = 1 },
            new("Close", "Tutup") { Line = 2 },
            new("Back", "") { Line = 3 },
            new("Next", "Berikutnya") { Line = 4, Fuzzy = true },
            new("Pley", "Main") { Line = 5 },
        ];
        var errors = new List<string>();
        var plan = TranslationImport.Plan(library, file, "t.po", errors)!;
        Assert.Empty(errors);
        Assert.Equal(["\"Play\" (dictionary.json text 1): \"Mainkan\" -> \"Main\""], plan.Changed);
        Assert.Equal(1, plan.Unchanged);
        // An empty or fuzzy translation does not overwrite what the game has; both are listed with
        // the reason.
        Assert.Equal(2, plan.Kept.Count);
        Assert.Contains(plan.Kept, k => k.StartsWith("\"Back\" (line 3) has no Indonesian in the file; it stays \"Kembali\"", StringComparison.Ordinal));
        Assert.Contains(plan.Kept, k => k.StartsWith("\"Next\" (line 4) is marked fuzzy", StringComparison.Ordinal));
        Assert.Equal(["\"Fire\" (game.json text 1) is not in the file; its Indonesian stays \"Tembak\""], plan.Missing);
        Assert.Equal(["\"Pley\" (line 5) is no text of the game (did you mean \"Play\"?); left out"], plan.Unknown);
    }

    [Fact]
    public void A_text_given_twice_with_two_values_is_refused()
    {
        var library = new ContentLibrary();
        library.Add(new TextTable("dictionary", "d", [new("Play", "Mainkan")]));
        var errors = new List<string>();
        Assert.Null(TranslationImport.Plan(library, [new("Play", "Main") { Line = 3 }, new("Play", "Ayo") { Line = 9 }], "t.po", errors));
        Assert.Equal(["t.po: line 9: \"Play\" is given again, with another Indonesian than on line 3"], errors);
    }
}
