using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Beside an input field: shows its placeholder in the chosen language, looked up every frame like a
/// label's <see cref="Say"/>, so a change of language shows on the next frame.
/// </summary>
public sealed class SayPlaceholder : Behaviour
{
    [DictionaryText]
    public string defaultText = "";

    private InputField? _field;

    protected override void Create()
    {
        _field = Object.GetBehaviour<InputField>();
        if (_field is null)
            World.Log.LogError($"SayPlaceholder on \"{Object.Path}\": the object carries no InputField.");
    }

    protected override void Update()
    {
        if (_field is not null)
            _field.placeholder = Translate.Say(defaultText);
    }
}
