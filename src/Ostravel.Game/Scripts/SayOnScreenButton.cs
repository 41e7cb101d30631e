using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Beside an on-screen control of the phone layout: shows its label in the chosen language, looked up
/// every frame like a label's <see cref="Say"/>, so a change of language shows on the next frame.
/// </summary>
public sealed class SayOnScreenButton : Behaviour
{
    [DictionaryText]
    public string defaultText = "";

    private OnScreenButton? _button;

    protected override void Create()
    {
        _button = Object.GetBehaviour<OnScreenButton>();
        if (_button is null)
            World.Log.LogError($"SayOnScreenButton on \"{Object.Path}\": the object carries no OnScreenButton.");
    }

    protected override void Update()
    {
        if (_button is not null)
            _button.label = Translate.Say(defaultText);
    }
}
