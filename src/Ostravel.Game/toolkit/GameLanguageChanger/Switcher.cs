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
        // Before the dictionary registers, the language is English.
        bool indonesian = GameLanguage.gl?.currentLanguage == "id";
        (indonesian ? idel : enel)?.SetActive(true);
    }
}
