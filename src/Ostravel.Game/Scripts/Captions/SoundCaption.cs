using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On something that makes a sound that matters (the helicopter, the radio): shows <see cref="caption"/>
/// with the side it comes from when its object becomes active, and again every <see cref="repeat"/> seconds
/// while it stays so (0: once).
/// </summary>
public sealed class SoundCaption : Behaviour
{
    [DictionaryText]
    public string caption = "";
    public float seconds = 4f;
    public float repeat;

    private double _next;

    protected override void OnEnable() => _next = World.Clock.Time;

    protected override void Update()
    {
        if (World.Clock.Time < _next || caption.Length == 0)
            return;
        Captions.For(World).Show(caption, Transform.Position, seconds);
        _next = repeat > 0 ? World.Clock.Time + repeat : double.PositiveInfinity;
    }
}
