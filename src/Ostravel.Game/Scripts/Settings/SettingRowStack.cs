using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Keeps the setting rows under its object one under the other without gaps: a row hidden on this platform
/// (the mouse and the window's settings on a phone) gives its place to the next; on a phone a row or button
/// marked <see cref="PadOnlyOnPhone"/> shows only while a gamepad is connected. Rows start at the first row's
/// place and follow each other at the distance the first two had. The buttons along the bottom edge stay side
/// by side, centred, at the gap the first two had, so a hidden one leaves no hole in the row.
/// </summary>
public sealed class SettingRowStack : Behaviour
{
    private readonly List<UIRect> _rows = [];
    private readonly List<SceneObject> _padOnly = [];
    private readonly List<UIRect> _buttons = [];
    private bool _phone;
    private float _top;
    private float _step;
    private float _width;
    private float _gap;

    protected override void Create()
    {
        foreach (var child in Object.Transform.Children)
        {
            if (child.Object.GetBehaviour<UIRect>() is { } rect)
            {
                if (child.Object.GetBehaviour<SettingRow>() is not null)
                    _rows.Add(rect);
                else if (child.Object.GetBehaviour<Button>() is not null && rect.anchorMin.Y == 1 && rect.anchorMax.Y == 1 && rect.anchorMin.X == rect.anchorMax.X)
                    _buttons.Add(rect);
            }
            if (child.Object.GetBehaviour<PadOnlyOnPhone>() is not null)
                _padOnly.Add(child.Object);
        }
        _phone = PlatformKind.IsMobile(World.App.Platform);
        ShowPadOnly();
        PlaceButtonsFromLayout();
        if (_rows.Count == 0)
            return;
        _top = _rows[0].anchoredPosition.Y;
        _step = _rows.Count > 1 ? _rows[1].anchoredPosition.Y - _top : 48;
    }

    // The row of buttons is measured in the panel's own units, so it only works out for a panel of fixed width.
    private void PlaceButtonsFromLayout()
    {
        var box = Object.GetBehaviour<UIRect>();
        if (box is null || box.anchorMin.X != box.anchorMax.X || _buttons.Count == 0)
        {
            _buttons.Clear();
            return;
        }
        _width = box.sizeDelta.X;
        _buttons.Sort((a, b) => Left(a).CompareTo(Left(b)));
        _gap = _buttons.Count > 1 ? Left(_buttons[1]) - Left(_buttons[0]) - _buttons[0].sizeDelta.X : 0;
    }

    private float Left(UIRect button) => button.anchorMin.X * _width + button.anchoredPosition.X - button.sizeDelta.X * button.pivot.X;

    private void ShowPadOnly()
    {
        if (!_phone)
            return;
        bool pad = World.Input.GamepadConnected;
        foreach (var item in _padOnly)
        {
            if (item.ActiveSelf != pad)
                item.SetActive(pad);
        }
    }

    protected override void Update()
    {
        ShowPadOnly();
        float y = _top;
        foreach (var row in _rows)
        {
            if (!row.Object.ActiveSelf)
                continue;
            if (row.anchoredPosition.Y != y)
                row.anchoredPosition = new Vector2(row.anchoredPosition.X, y);
            y += _step;
        }
        LayOutButtons();
    }

    private void LayOutButtons()
    {
        float total = 0;
        int shown = 0;
        foreach (var button in _buttons)
        {
            if (!button.Object.ActiveSelf)
                continue;
            total += button.sizeDelta.X;
            shown++;
        }
        if (shown == 0)
            return;
        float left = (_width - total - _gap * (shown - 1)) / 2;
        foreach (var button in _buttons)
        {
            if (!button.Object.ActiveSelf)
                continue;
            float x = left - button.anchorMin.X * _width + button.sizeDelta.X * button.pivot.X;
            if (button.anchoredPosition.X != x)
                button.anchoredPosition = new Vector2(x, button.anchoredPosition.Y);
            left += button.sizeDelta.X + _gap;
        }
    }
}
