/*
 * Runs the dictionary check over a library made by hand and over the game's real content. The
 * check yields two lists: faults, for marked texts that lack an Indonesian value, and untranslated
 * labels, for plain wording with no translation behind it. The first test fixes which objects land
 * in which list, and the second holds the real content to them.
 */
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using static Ostravel.Game.Tests.Support.Proto;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Toolkit.GameLanguageChanger;

public sealed class DictionaryCheckTests
{
    /// <summary>
    /// Only the marked field is checked against the dictionary. The unmarked one holds "Budi",
    /// which has no place there and must not be reported.
    /// </summary>
    private sealed class Hint : Behaviour
    {
        [DictionaryText]
        public string hint = "";

        public string name = "";
    }

    [Fact]
    public void Say_texts_without_an_Indonesian_value_are_faults_and_plain_worded_labels_are_reported()
    {
        var library = GameContent.WithTexts(new ContentLibrary());
        library.AddScene("Menu",
            SayLabel("Known", "Play"),
            SayLabel("Own", "Settings"),
            SayLabel("Typo", "Play now"),
            Obj("Bare").With<Say>(s => s.defaultText = "Close"),
            LabelObject("Plain", "GAME OVER"),
            LabelObject("Number", "1,500"),
            LabelObject("Empty"),
            Obj("Rows", children: Obj("Row0", children: LabelObject("Name", "Ayu"))).With<VerticalList>(),
            Obj("Story").With<Hint>(h => { h.hint = "Try to find a boat!"; h.name = "Budi"; }),
            Obj("Story2").With<Hint>(h => h.hint = "Try to find a boot!"),
            Obj("Story3").With<Hint>());
        // Templates are checked as well as scenes, with paths that start at the template's root.
        // "Koin" is a fault although it is Indonesian, since lookups go by the English text.
        library.Add(new Template("Popup", Obj("Popup", children: SayLabel("Word", "Koin"))));

        var result = DictionaryCheck.Check(library);

        // "Bare" has a Say but no label, and its fault names no field, which leaves the trailing
        // space in the expected text.
        Assert.Equal(["Bare ", "Popup/Word defaultText", "Story2 hint", "Typo defaultText"],
            result.Faults.Select(f => $"{f.ObjectPath} {f.Field}").Order(StringComparer.Ordinal));
        Assert.Contains(result.Faults, f => f.Message.Contains("\"Play now\" has no Indonesian value"));
        // The number, the empty label and the name in a row of the vertical list are all left out,
        // so only real fixed wording remains.
        Assert.Equal(["Plain"], result.Untranslated.Select(u => u.ObjectPath));
    }

    [Trait("Kind", "slow")]
    [Fact]
    public void The_real_content_has_no_dictionary_faults_and_the_toolkit_pieces_and_demo_read_in_both_languages()
    {
        var library = ContentLoader.Load(GameContent.Folder, GameContent.Types());
        var result = DictionaryCheck.Check(library);
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        string[] ours = ["Demo.json", "ToolkitDemo.json", "AlertPanel.json", "RewardPopup.json", "CoinCounter.json", "MenuPanel.json", "LanguageButtons.json", "CoinPickup.json"];
        // Untranslated labels elsewhere in the content are tolerated; only the listed files must
        // have none.
        var left = result.Untranslated.Where(u => ours.Any(o => u.File.EndsWith("/" + o, StringComparison.Ordinal))).ToList();
        Assert.True(left.Count == 0, string.Join("\n", left));
    }
}
