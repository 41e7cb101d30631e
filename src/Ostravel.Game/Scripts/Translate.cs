using Ostravel.Game.Texts;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>Texts the player reads, in the chosen language; English while no dictionary is registered.</summary>
public static class Translate
{
    public static string Say(string english)
    {
        var language = GameLanguage.gl;
        var shown = language is null ? english : language.Say(english);
        // In English the dictionary gives the key back as it is spelt; the correction is drawn instead.
        // In Indonesian a thought stored in another voice is drawn in the player's own.
        return language is { currentLanguage: "id" } ? IndonesianShown.For(english, shown) : EnglishShown.For(shown);
    }
}
