using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Beside a control whose words are not a label's: shows <see cref="defaultText"/> in the chosen language,
/// looked up every frame like a label's <see cref="Say"/>, so a change of language shows on the next frame.
/// </summary>
public abstract class SayBeside<TControl> : Behaviour where TControl : Behaviour
{
    [DictionaryText]
    public string defaultText = "";

    private TControl? _control;

    protected override void Create()
    {
        _control = Object.GetBehaviour<TControl>();
        if (_control is null)
            World.Log.LogError($"{GetType().Name} on \"{Object.Path}\": the object carries no {typeof(TControl).Name}.");
    }

    protected override void Update()
    {
        if (_control is not null)
            Show(_control, Translate.Say(defaultText));
    }

    protected abstract void Show(TControl control, string text);
}
