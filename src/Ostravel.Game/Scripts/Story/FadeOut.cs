using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>Fades the panel on its object from its colour to clear over <see cref="duration"/> seconds of frame time, then hides it.</summary>
public sealed class FadeOut : Behaviour
{
    public float duration = 0.8f;

    private Panel? _panel;
    private Color _from;
    private double _start;

    protected override void Create()
    {
        _panel = Object.GetBehaviour<Panel>();
        _from = _panel?.color ?? Color.White;
        _start = World.Clock.UnscaledTime;
    }

    protected override void Update()
    {
        if (_panel is null)
            return;
        float t = duration <= 0 ? 1 : (float)((World.Clock.UnscaledTime - _start) / duration);
        if (t >= 1)
        {
            Object.SetActive(false);
            return;
        }
        _panel.color = new Color(_from.R, _from.G, _from.B, _from.A * (1 - t));
    }
}
