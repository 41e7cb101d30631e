using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Keeps the setting rows under its object one under the other without gaps: a row hidden on this platform
/// (the mouse and the window's settings on a phone) gives its place to the next. Rows start at the first
/// row's place and follow each other at the distance the first two had.
/// </summary>
public sealed class SettingRowStack : Behaviour
{
    private readonly List<UIRect> _rows = [];
    private float _top;
    private float _step;

    protected override void Create()
    {
        foreach (var child in Object.Transform.Children)
        {
            if (child.Object.GetBehaviour<SettingRow>() is not null && child.Object.GetBehaviour<UIRect>() is { } rect)
                _rows.Add(rect);
        }
        if (_rows.Count == 0)
            return;
        _top = _rows[0].anchoredPosition.Y;
        _step = _rows.Count > 1 ? _rows[1].anchoredPosition.Y - _top : 48;
    }

    protected override void Update()
    {
        float y = _top;
        foreach (var row in _rows)
        {
            if (!row.Object.ActiveSelf)
                continue;
            if (row.anchoredPosition.Y != y)
                row.anchoredPosition = new Vector2(row.anchoredPosition.X, y);
            y += _step;
        }
    }
}
