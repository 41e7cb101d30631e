using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// Where every UI object of the active canvases lies on the window, and which of them a point is over.
/// Laid out again before the UI's input is handled and before it is drawn.
/// </summary>
internal sealed class UILayout
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<UINode> _nodes = [];
    private readonly Dictionary<SceneObject, int> _nodeIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<UINode> _moved = [];
    private ITextMeasurer _text = new ApproximateTextMeasurer();
    private float _textScale = 1f;
    private int _modalStart = -1;
    private SceneObject? _modalTop;

    /// <summary>The UI objects of the last layout, in drawing order.</summary>
    public IReadOnlyList<UINode> Nodes => _nodes;

    public int CanvasCount => _canvases.Count;

    public UINode? NodeOf(SceneObject o) => _nodeIndex.TryGetValue(o, out var i) ? _nodes[i] : null;

    public void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
            _canvases.Add(c);
    }

    public void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Lays out every active canvas for a window of <paramref name="screenSize"/> pixels.</summary>
    public void Run(Vector2 screenSize, ITextMeasurer text, IReadOnlyList<ModalPanel> modals, float textScale = 1f)
    {
        _text = text;
        _textScale = textScale;
        _nodes.Clear();
        _nodeIndex.Clear();
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        // Stable: canvases of equal order keep the order in which they became active.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].sortOrder > c.sortOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
        var screen = new ScreenRect(0, 0, screenSize.X, screenSize.Y);
        foreach (var canvas in _sorted)
        {
            float scale = canvas.ScaleFor(screenSize);
            var rect = canvas.Object.GetBehaviour<UIRect>()?.Place(screen, scale) ?? screen;
            AddNode(canvas.Object, rect, screen, scale, canvas);
            LayoutChildren(canvas.Object, rect, screen, scale, canvas);
        }
        RaiseModals(modals);
    }

    // The open modal panels go to the end of the drawing order, the last opened last, so that each covers
    // everything opened before it; the hit test stops at the topmost one.
    private void RaiseModals(IReadOnlyList<ModalPanel> modals)
    {
        _modalStart = -1;
        _modalTop = null;
        if (modals.Count == 0)
            return;
        foreach (var modal in modals)
        {
            if (!_nodeIndex.TryGetValue(modal.Object, out int start))
                continue;
            // Its subtree, a canvas of its own inside it included (laid out apart, in canvas order).
            _moved.Clear();
            int kept = 0;
            for (int i = 0; i < _nodes.Count; i++)
            {
                var n = _nodes[i];
                if (n.Object == modal.Object || IsWithin(n.Object, modal.Object))
                    _moved.Add(n);
                else
                    _nodes[kept++] = n;
            }
            _nodes.RemoveRange(kept, _nodes.Count - kept);
            _modalStart = _nodes.Count;
            _nodes.AddRange(_moved);
            _modalTop = modal.Object;
            for (int i = 0; i < _nodes.Count; i++)
                _nodeIndex[_nodes[i].Object] = i;
        }
        _moved.Clear();
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private void AddNode(SceneObject o, ScreenRect rect, ScreenRect clip, float scale, Canvas canvas)
    {
        _nodeIndex[o] = _nodes.Count;
        _nodes.Add(new UINode(o, rect, clip, scale, canvas));
        if (o.GetBehaviour<InputField>() is { } field)
            KeepCaretInView(field, rect, scale);
    }

    private void LayoutChildren(SceneObject parent, ScreenRect rect, ScreenRect clip, float scale, Canvas canvas)
    {
        var list = parent.GetBehaviour<VerticalList>();
        if (list is not null)
        {
            LayoutList(parent, list, rect, clip.Intersect(rect), scale, canvas);
            return;
        }
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf || child.GetBehaviour<Canvas>() is not null)
                continue;
            var r = child.GetBehaviour<UIRect>()?.Place(rect, scale) ?? rect;
            AddNode(child, r, clip, scale, canvas);
            LayoutChildren(child, r, clip, scale, canvas);
        }
    }

    private void LayoutList(SceneObject parent, VerticalList list, ScreenRect rect, ScreenRect clip, float scale, Canvas canvas)
    {
        float content = list.padding * 2;
        int count = 0;
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf)
                continue;
            content += ItemHeight(child, list) + (count > 0 ? list.spacing : 0);
            count++;
        }
        list.ContentHeight = content;
        float maxScroll = MathF.Max(0, content - rect.Height / scale);
        list.scrollPosition = Math.Clamp(list.scrollPosition, 0, maxScroll);

        float y = rect.Y + (list.padding - list.scrollPosition) * scale;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf)
                continue;
            float h = ItemHeight(child, list) * scale;
            var own = child.GetBehaviour<UIRect>();
            float x = rect.X + list.padding * scale;
            float w = list.controlChildWidth || own is null ? rect.Width - list.padding * 2 * scale : own.sizeDelta.X * scale;
            var r = new ScreenRect(x, y, w, h);
            AddNode(child, r, clip, scale, canvas);
            // What lies inside a row scrolled out of the list's view is neither drawn nor hit, so it is
            // not laid out: a list of thousands of rows costs little more than its visible ones.
            if (r.Bottom > clip.Y && r.Y < clip.Bottom)
                LayoutChildren(child, r, clip, scale, canvas);
            y += h + list.spacing * scale;
        }
    }

    private static float ItemHeight(SceneObject child, VerticalList list) =>
        list.itemHeight > 0 ? list.itemHeight : child.GetBehaviour<UIRect>()?.sizeDelta.Y ?? 40f;

    private void KeepCaretInView(InputField field, ScreenRect rect, float scale)
    {
        float inner = MathF.Max(1, rect.Width - field.padding * 2 * scale);
        float size = field.PixelSize(scale, _textScale, rect.Height);
        float caretX = _text.Measure((field.text ?? "").AsSpan(0, field.CaretIndex), size, false);
        float scroll = field.ScrollPixels;
        if (caretX - scroll > inner)
            scroll = caretX - inner;
        if (caretX - scroll < 0)
            scroll = caretX;
        float full = _text.Measure(field.text ?? "", size, false);
        scroll = Math.Clamp(scroll, 0, MathF.Max(0, full - inner));
        field.ScrollPixels = scroll;
    }

    // ---- hit testing ----

    /// <summary>The topmost laid-out object at <paramref name="point"/> that takes pointers, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        int bottom = _modalTop is null ? 0 : _modalStart;
        for (int i = _nodes.Count - 1; i >= bottom; i--)
        {
            var n = _nodes[i];
            if (n.Rect.Contains(point) && n.Clip.Contains(point) && TakesPointer(n.Object))
                return n.Object;
        }
        // Outside an open modal panel the pointer reaches nothing, neither the UI behind nor the world.
        return _modalTop;
    }

    private static bool TakesPointer(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case Panel p when p.raycastTarget:
                case Image image when image.raycastTarget:
                case Button or InputField or VirtualJoystick or OnScreenButton or VerticalList:
                    return true;
            }
        }
        return false;
    }

    /// <summary>What a pointer pressed on <paramref name="hit"/> acts on: the nearest control at or above it.</summary>
    public static Behaviour? HandlerFor(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                switch (b)
                {
                    case Button button when button.interactable:
                    case InputField or VirtualJoystick or OnScreenButton or VerticalList:
                        return b;
                }
            }
            if (o.GetBehaviour<Canvas>() is not null)
                break;
        }
        return null;
    }
}
