/*
 * Writes small content files to a temporary folder, loads them with the real content loader and
 * reads the text each label ends up with. The result is checked on the loaded scene itself, with
 * no game running, so the text must be filled in during loading.
 */
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Toolkit.GameLanguageChanger;

/// <summary>A label beside a Say needs no text of its own: it starts with the Say's, even on a template copy whose Say an object changed.</summary>
public sealed class SayLabelTextTests : IDisposable
{
    /// <summary>
    /// A fresh name for each instance keeps parallel or repeated runs out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ostravel-say-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting fails if the folder does not exist, so each test has to write at least one file.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void A_label_left_without_text_starts_with_its_Says_text_and_one_with_its_own_text_keeps_it()
    {
        // Here the label comes before the Say, while "Plain" below has them the other way round,
        // so the outcome may not depend on their order.
        Write("templates/Caption.json", """{ "root": { "name": "Caption", "behaviours": [ { "type": "Label" }, { "type": "Say", "defaultText": "Play" } ] } }""");
        Write("scenes/S.json", """
            { "objects": [
              { "name": "Plain", "behaviours": [ { "type": "Say", "defaultText": "Settings" }, { "type": "Label", "fontSize": 30 } ] },
              { "name": "Own", "behaviours": [ { "type": "Label", "text": "Score" }, { "type": "Say", "defaultText": "Nickname" } ] },
              { "name": "Copy", "use": "Caption" },
              { "name": "Changed", "use": "Caption", "behaviours": [ { "type": "Say", "defaultText": "Resume" } ] },
              { "name": "NoSay", "behaviours": [ { "type": "Label" } ] }
            ] }
            """);
        var scene = ContentLoader.Load(_folder, GameContent.Types()).FindScene("S")!;
        string Text(string name) => scene.Roots.Single(r => r.Name == name).GetBehaviour<Label>()!.text;

        // "Changed" must show "Resume" and not the template's "Play": the label is filled after
        // the object's own changes are applied. Without a Say the text stays empty.
        Assert.Equal(("Settings", "Score", "Play", "Resume", ""), (Text("Plain"), Text("Own"), Text("Copy"), Text("Changed"), Text("NoSay")));
    }
}
