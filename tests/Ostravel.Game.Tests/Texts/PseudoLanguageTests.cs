/*
 * Checks the pseudo language, which turns a text into a longer, accented one in brackets to show
 * which labels come from the dictionary. One test looks at PseudoText alone, the other at labels
 * in a running world.
 */
using Ostravel.Engine;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Texts;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Texts;

[Collection(GameStaticsCollection.Name)]
public sealed class PseudoLanguageTests
{
    [Theory]
    [InlineData("Play")]
    [InlineData("Pay with 5000 Yalvo Coins to remove ads. You can watch a video ad to get some coins by clicking a button on bottom right corner.")]
    [InlineData("OK")]
    public void A_pseudo_text_is_bracketed_accented_and_about_a_third_longer(string english)
    {
        var pseudo = PseudoText.Of(english);
        Assert.StartsWith("[", pseudo);
        Assert.EndsWith("]", pseudo);
        // The two brackets are left out of the length. "Play" has 4 letters, so 5.2 to 8.6 allows
        // 6 to 8 characters.
        Assert.InRange(pseudo.Length - 2, english.Length * 1.3, english.Length * 1.4 + 3);
        Assert.DoesNotContain(pseudo, c => "aeiouAEIOU".Contains(c));
        // only what the game's font draws: printable Latin-1 and Latin Extended-A
        Assert.All(pseudo, c => Assert.True(c is >= ' ' and < '\u007f' or >= '\u00a0' and < '\u0180', $"U+{(int)c:X4}"));
    }

    [Fact]
    public void With_the_pseudo_language_every_dictionary_label_shows_it_and_a_plain_label_does_not()
    {
        var host = new GameHost();
        // Set before the scene starts, so the labels are filled with it from the beginning.
        MakerOptions.For(host.World).PseudoLanguage = true;
        host.Start("Menu", [LanguageObject(), SayLabel("Play", "Play"), LabelObject("Plain", "Play")]);
        host.Step();
        host.Step();
        Assert.Equal(PseudoText.Of("Play"), host.Live("Play").LabelText());
        Assert.Equal("Play", host.Live("Plain").LabelText());
        // The pseudo form is made from the chosen language's text: after the switch, "Play" is
        // first looked up as "Mainkan".
        GameLanguage.gl!.Setlanguage("id");
        host.Step();
        Assert.Equal(PseudoText.Of("Mainkan"), host.Live("Play").LabelText());
    }
}
