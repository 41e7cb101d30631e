using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>Beside an on-screen control of the phone layout: shows its label in the chosen language.</summary>
public sealed class SayOnScreenButton : SayBeside<OnScreenButton>
{
    protected override void Show(OnScreenButton control, string text) => control.label = text;
}
