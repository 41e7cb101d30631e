/*
 * Checks the texts command, which exports the game's texts to a file for translators and imports
 * that file again. Each test works on its own copy of the content folder, since an import rewrites
 * files there. Export, import and check-content are run in process one after another on that copy,
 * and the dictionary's bytes from before the first command are the measure for what an import may
 * change.
 */
namespace Ostravel.Tests;

public class TextsCommandTests
{
    private static async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await GameLauncher.RunAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Returns the copy's root, ready for --content; the temporary folder owns it and deletes it at
    /// the end.
    /// </summary>
    private static string CopyOfContent(TempDir temp)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = Path.Combine(temp.Path, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path below the content folder is kept, so texts/game.json lands in
            // texts/game.json of the copy.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>
    /// Both file formats must pass the same steps, so neither may lose anything on the way out and
    /// back.
    /// </summary>
    [Theory]
    [InlineData("texts.po")]
    [InlineData("texts.csv")]
    public async Task Export_then_import_keeps_the_dictionary_byte_for_byte_and_a_changed_text_changes_only_its_value(string name)
    {
        using var temp = new TempDir();
        var content = CopyOfContent(temp);
        var dictionary = Path.Combine(content, "texts", "dictionary.json");
        var game = Path.Combine(content, "texts", "game.json");
        var before = File.ReadAllBytes(dictionary);
        var gameBefore = File.ReadAllBytes(game);
        var file = Path.Combine(temp.Path, name);

        var (code, output, errors) = await Run("texts", "export", file, "--content", content);
        Assert.True(code == 0, errors);
        // The count is tied to the shipped dictionary.json and has to follow when texts are added
        // or removed there.
        Assert.Contains("68 from dictionary.json", output);
        var exported = File.ReadAllText(file);
        Assert.Contains("content/resources/a2.json: a2/Hud: StoryHud.hint", exported);
        Assert.Contains("Iklan sudah ditonton. Coba lagi nanti....", exported);

        (code, output, errors) = await Run("texts", "import", file, "--content", content);
        Assert.True(code == 0, errors);
        Assert.Contains("0 changed", output);
        // Comparing bytes also catches changes in spacing, escapes or order that leave the texts
        // themselves equal.
        Assert.Equal(before, File.ReadAllBytes(dictionary));
        Assert.Equal(gameBefore, File.ReadAllBytes(game));

        // If the export did not hold this sentence, Replace would alter nothing and the check for
        // "1 changed" would fail.
        File.WriteAllText(file, exported.Replace("Pintu ini terkunci. Aku tidak tahu cara membukanya.", "Pintu ini terkunci; aku tak tahu cara membukanya."));
        (code, output, errors) = await Run("texts", "import", file, "--content", content);
        Assert.True(code == 0, errors);
        Assert.Contains("changed: \"This door is locked. I don't know how to open it.\" (dictionary.json text 4)", output);
        Assert.Contains("1 changed", output);
        // The expected file is the old one with the same sentence replaced, so any other
        // difference made by the import shows up.
        var expected = System.Text.Encoding.UTF8.GetString(before).Replace("Pintu ini terkunci. Aku tidak tahu cara membukanya.", "Pintu ini terkunci; aku tak tahu cara membukanya.");
        Assert.Equal(expected, File.ReadAllText(dictionary));
        Assert.Equal(gameBefore, File.ReadAllBytes(game));
        (code, _, errors) = await Run("check-content", "--content", content);
        // The rewritten dictionary must still pass the game's own content check.
        Assert.True(code == 0, errors);
    }

    [Fact]
    public async Task A_broken_translation_changes_nothing_and_says_where()
    {
        using var temp = new TempDir();
        var content = CopyOfContent(temp);
        var dictionary = Path.Combine(content, "texts", "dictionary.json");
        var before = File.ReadAllBytes(dictionary);
        var file = Path.Combine(temp.Path, "broken.po");
        File.WriteAllText(file, "msgid \"Play\"\nmsgstr \"Main\"\n\nmsgid \"Close\"\nmsgstr \"Tutup\n");
        var (code, _, errors) = await Run("texts", "import", file, "--content", content);
        Assert.Equal(1, code);
        Assert.Contains("broken.po: line 5: expected a string in double quotes", errors);
        Assert.Contains("nothing was changed", errors);
        Assert.Equal(before, File.ReadAllBytes(dictionary));
    }
}
