using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>Beside an input field: shows its placeholder in the chosen language.</summary>
public sealed class SayPlaceholder : SayBeside<InputField>
{
    protected override void Show(InputField control, string text) => control.placeholder = text;
}
