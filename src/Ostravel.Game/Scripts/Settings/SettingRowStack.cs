using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Keeps the setting rows under its object one under the other without gaps: a row hidden on this platform
/// (the mouse and the window's settings on a phone) gives its place to the next; on a phone a row marked
/// <see cref="PadOnlyOnPhone"/> shows only while a gamepad is connected. Rows start at the first row's place
/// and follow each other at the distance the first two had.
/// </summary>
public sealed class SettingRowStack : Behaviour
{
    private readonly List<UIRect> _rows = [];
    private readonly List<SceneObject> _padRows = [];
    private bool _phone;
    private float _top;
    private float _step;

    protected override void Create()
    {
        foreach (var child in Object.Transform.Children)
        {
            if (child.Object.GetBehaviour<SettingRow>() is not null && child.Object.GetBehaviour<UIRect>() is { } rect)
                _rows.Add(rect);
            if (child.Object.GetBehaviour<PadOnlyOnPhone>() is not null)
                _padRows.Add(child.Object);
        }
        _phone = PlatformKind.IsMobile(World.App.Platform);
        ShowPadRows();
        if (_rows.Count == 0)
            return;
        _top = _rows[0].anchoredPosition.Y;
        _step = _rows.Count > 1 ? _rows[1].anchoredPosition.Y - _top : 48;
    }

    private void ShowPadRows()
    {
        if (!_phone)
            return;
        bool pad = World.Input.GamepadConnected;
        foreach (var row in _padRows)
        {
            if (row.ActiveSelf != pad)
                row.SetActive(pad);
        }
    }

    protected override void Update()
    {
        ShowPadRows();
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
