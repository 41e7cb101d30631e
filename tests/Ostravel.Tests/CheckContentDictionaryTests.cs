/*
 * Runs the launcher's check-content command on a temporary folder with one small scene and the
 * real dictionary files. It separates faults, which go to the error writer and make the exit code
 * 1, from untranslated labels, which are only listed in the normal output.
 */
namespace Ostravel.Tests;

public class CheckContentDictionaryTests
{
    /// <summary>
    /// Four cases: Play has a Say text with an Indonesian value, Typo has a Say text without one,
    /// Plain has a label but no Say, and Score shows only a number. Only Typo is an error, and only
    /// Plain is listed as untranslated.
    /// </summary>
    private const string Scene = """
        {"objects": [
          {"name": "Canvas", "behaviours": [{"type": "Canvas"}], "children": [
            {"name": "Play", "behaviours": [{"type": "Label", "text": "Play"}, {"type": "Say", "defaultText": "Play"}]},
            {"name": "Typo", "behaviours": [{"type": "Label", "text": "Play now"}, {"type": "Say", "defaultText": "Play now"}]},
            {"name": "Plain", "behaviours": [{"type": "Label", "text": "GAME OVER"}]},
            {"name": "Score", "behaviours": [{"type": "Label", "text": "1,500"}]}
          ]}
        ]}
        """;

    [Fact]
    public async Task A_label_whose_text_has_no_Indonesian_value_is_named_with_its_file_and_object()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "scenes"));
        File.WriteAllText(Path.Combine(dir.Path, "scenes", "Menu.json"), Scene);
        // the dictionary is content: this folder has the real one
        Directory.CreateDirectory(Path.Combine(dir.Path, "texts"));
        foreach (var texts in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "texts")))
            File.Copy(texts, Path.Combine(dir.Path, "texts", Path.GetFileName(texts)));
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = await GameLauncher.RunAsync(["check-content", "--content", dir.Path], output, errors);

        Assert.Equal(1, code);
        Assert.Contains("content/scenes/Menu.json: object \"Canvas/Typo\": behaviour Say: field \"defaultText\": \"Play now\" has no Indonesian value", errors.ToString());
        Assert.DoesNotContain("Canvas/Play\"", errors.ToString());
        Assert.Contains("untranslated label: content/scenes/Menu.json: object \"Canvas/Plain\"", output.ToString());
        // The two streams are joined because a label that is just a number must be mentioned in
        // neither.
        Assert.DoesNotContain("Canvas/Score", output.ToString() + errors.ToString());
    }
}
