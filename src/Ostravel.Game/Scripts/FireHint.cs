using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.HandTorch;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The desktop's firing hint, true to the step: the mouse button fires, except while there is something to
/// inspect, when it turns that instead.
/// </summary>
public sealed class FireHint : Behaviour
{
    public const string MouseFires = "F fires until G; or hold the left mouse button to fire.";
    public const string MouseInspects = "F fires until G; the mouse button turns what you look at.";

    private Label? _label;

    protected override void Create() => _label = Object.GetBehaviour<Label>();

    protected override void Update()
    {
        if (_label is not null)
            _label.text = Translate.Say(Inspectables.AnyIn(World) ? MouseInspects : MouseFires);
    }
}
