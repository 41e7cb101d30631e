using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>Shows one of two objects by the language in force when it is created; it does nothing afterwards.</summary>
public sealed class Switcher : Behaviour
{
    public SceneObject? idel;
    public SceneObject? enel;

    protected override void Create()
    {
        idel?.SetActive(false);
        enel?.SetActive(false);
        // Created before the dictionary (both in the first scene): the code it is about to read from the store.
        var language = GameLanguage.gl?.currentLanguage ?? World.Prefs.GetString(GameLanguage.PreferenceKey);
        bool indonesian = language == "id";
        (indonesian ? idel : enel)?.SetActive(true);
    }
}
