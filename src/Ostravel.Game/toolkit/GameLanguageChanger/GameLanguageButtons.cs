using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>The language buttons' handler: "en" or "id" from the button's binding.</summary>
public sealed class GameLanguageButtons : Behaviour
{
    public void SetLang(string lang)
    {
        if (GameLanguage.gl is not { } language)
        {
            World.Log.LogError($"GameLanguageButtons on \"{Object.Path}\": no GameLanguage is registered, so the language \"{lang}\" is not set.");
            return;
        }
        language.Setlanguage(lang);
    }
}
