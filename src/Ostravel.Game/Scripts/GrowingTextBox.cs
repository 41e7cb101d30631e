using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// A box of labels one under the other (the key hints) that grows with its lines: each label is as tall as
/// its text needs at the player's text size in the box's width, never shorter than it was made, and the box
/// holds them all. What the box lists in <see cref="below"/> moves down with its bottom, keeping the distance
/// it was made with. Expects the box and its labels anchored at the top left with the top edge as y.
/// </summary>
public sealed class GrowingTextBox : Behaviour
{
    public List<SceneObject?> below = [];

    private readonly List<(Label Label, UIRect Rect, float Height)> _rows = [];
    private readonly List<(UIRect Rect, float Gap)> _below = [];
    private readonly List<TextLine> _lines = [];
    private UIRect? _box;
    private float _top;
    private float _spacing;
    private float _bottomPad;
    private float _madeHeight;
    private (float Scale, float Width, int Texts) _for;

    protected override void Create()
    {
        _box = Object.GetBehaviour<UIRect>();
        if (_box is null)
        {
            World.Log.LogError($"GrowingTextBox on \"{Object.Path}\": the object has no UIRect to grow.");
            return;
        }
        foreach (var child in Object.Transform.Children)
        {
            if (child.Object.GetBehaviour<Label>() is { } label && child.Object.GetBehaviour<UIRect>() is { } rect)
                _rows.Add((label, rect, rect.sizeDelta.Y));
        }
        if (_rows.Count == 0)
            return;
        _madeHeight = _box.sizeDelta.Y;
        _top = _rows[0].Rect.anchoredPosition.Y;
        var last = _rows[^1].Rect;
        _spacing = _rows.Count > 1 ? _rows[1].Rect.anchoredPosition.Y - _top - _rows[0].Height : 0;
        _bottomPad = _madeHeight - last.anchoredPosition.Y - last.sizeDelta.Y;
        foreach (var o in below ?? [])
        {
            if (o?.GetBehaviour<UIRect>() is { } r)
                _below.Add((r, r.anchoredPosition.Y - (_box.anchoredPosition.Y + _madeHeight)));
        }
    }

    protected override void Update()
    {
        if (_box is null || _rows.Count == 0)
            return;
        var ui = UISystem.For(World);
        float scale = ui.TextScale;
        float width = _box.sizeDelta.X + _rows[0].Rect.sizeDelta.X;
        int texts = 17;
        foreach (var (label, _, _) in _rows)
            texts = texts * 31 + (label.text?.GetHashCode(StringComparison.Ordinal) ?? 0);
        // laid out again only when what it holds has changed
        if ((scale, width, texts) == _for)
            return;
        _for = (scale, width, texts);
        float y = _top;
        foreach (var (label, rect, made) in _rows)
        {
            float size = label.fontSize * scale;
            TextLayout.BreakLines(label.text ?? "", size, label.bold, width, label.wrap, ui.Text, _lines);
            // a little room over the lines themselves: the window's font at another scale rounds differently
            float needed = _lines.Count <= 1 ? size : _lines.Count * ui.Text.LineHeight(size) * label.lineSpacing + 4;
            float height = MathF.Max(made, needed);
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
            y += height + _spacing;
        }
        float boxHeight = MathF.Max(_madeHeight, y - _spacing + _bottomPad);
        _box.sizeDelta = new Vector2(_box.sizeDelta.X, boxHeight);
        foreach (var (r, gap) in _below)
            r.anchoredPosition = new Vector2(r.anchoredPosition.X, _box.anchoredPosition.Y + boxHeight + gap);
    }
}
