using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>Texts the player reads, in the chosen language; English while no dictionary is registered.</summary>
public static class Translate
{
    public static string Say(string english) => GameLanguage.gl is { } language ? language.Say(english) : english;
}
