using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// The UI of one world: lays out every active canvas over the window, finds what a pointer is over, and
/// turns pointer and key input into clicks, focus, typing, scrolling and on-screen control presses. It
/// runs in its own phase of <see cref="World.Step"/>, just before the per-frame calls, so bindings it calls
/// may change the scene; the window lays it out again before drawing, to show what this frame changed.
/// </summary>
public sealed class UISystem
{
    private const int MousePointer = -1;
    private const float KeyRepeatDelay = 0.45f;
    private const float KeyRepeatInterval = 0.04f;
    private const float WheelStep = 48f;


    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<UINode> _nodes = [];
    private readonly Dictionary<SceneObject, int> _nodeIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Capture> _captures = [];
    private readonly List<int> _released = [];
    private readonly KeyboardNavigation _keyboard = new();
    private readonly Func<Vector2, Behaviour?> _handlerAt;
    private Button? _hovered;
    private Key _repeatKey;
    private double _repeatNext;

    private sealed class Capture
    {
        public Behaviour? Handler;
        public bool OnUI;
        public Vector2 Last;
        public bool SawCursorLock;
    }

    private UISystem(World world)
    {
        _world = world;
        _handlerAt = p => HandlerFor(HitTest(p));
        world.UseUI(this);
    }

    public static UISystem For(World world) => world.Feature(static w => new UISystem(w));

    /// <summary>The window's size in pixels; the window sets it every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public ITextMeasurer Text { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Where copied text goes; the window sets the system clipboard here.</summary>
    public Action<string>? CopyToClipboard { get; set; }

    /// <summary>The UI objects of the last layout, in drawing order.</summary>
    public IReadOnlyList<UINode> Nodes => _nodes;

    public InputField? Focused { get; private set; }

    /// <summary>The button the keyboard's focus is on, or null.</summary>
    public Button? KeyboardFocus => _keyboard.Focused;

    /// <summary>The control the mouse is over (a button, input field, list or on-screen control), or null.</summary>
    public Behaviour? HoveredControl { get; private set; }

    /// <summary>
    /// True when the mouse is over something of the UI that takes pointers, or a press that began on the UI
    /// is still held.
    /// </summary>
    public bool PointerOverUI { get; private set; }

    public UINode? NodeOf(SceneObject o) => _nodeIndex.TryGetValue(o, out var i) ? _nodes[i] : null;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
            _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    public void Focus(InputField field)
    {
        if (Focused == field)
            return;
        if (Focused is not null)
            Focused.IsFocused = false;
        Focused = field;
        field.IsFocused = true;
    }

    public void Unfocus(InputField field)
    {
        if (Focused != field)
            return;
        field.IsFocused = false;
        Focused = null;
    }

    // ---- layout ----

    /// <summary>Lays out every active canvas for <see cref="ScreenSize"/>.</summary>
    public void Layout()
    {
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
        var screen = new ScreenRect(0, 0, ScreenSize.X, ScreenSize.Y);
        foreach (var canvas in _sorted)
        {
            float scale = canvas.ScaleFor(ScreenSize);
            var rect = canvas.Object.GetBehaviour<UIRect>()?.Place(screen, scale) ?? screen;
            AddNode(canvas.Object, rect, screen, scale, canvas);
            LayoutChildren(canvas.Object, rect, screen, scale, canvas);
        }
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
            LayoutChildren(child, r, clip, scale, canvas);
            y += h + list.spacing * scale;
        }
    }

    private static float ItemHeight(SceneObject child, VerticalList list) =>
        list.itemHeight > 0 ? list.itemHeight : child.GetBehaviour<UIRect>()?.sizeDelta.Y ?? 40f;

    private void KeepCaretInView(InputField field, ScreenRect rect, float scale)
    {
        float inner = MathF.Max(1, rect.Width - field.padding * 2 * scale);
        float caretX = Text.Measure((field.text ?? "").AsSpan(0, field.CaretIndex), field.fontSize * scale, false);
        float scroll = field.ScrollPixels;
        if (caretX - scroll > inner)
            scroll = caretX - inner;
        if (caretX - scroll < 0)
            scroll = caretX;
        float full = Text.Measure(field.text ?? "", field.fontSize * scale, false);
        scroll = Math.Clamp(scroll, 0, MathF.Max(0, full - inner));
        field.ScrollPixels = scroll;
    }

    // ---- hit testing ----

    /// <summary>The topmost laid-out object at <paramref name="point"/> that takes pointers, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.Rect.Contains(point) && n.Clip.Contains(point) && TakesPointer(n.Object))
                return n.Object;
        }
        return null;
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
    private static Behaviour? HandlerFor(SceneObject? hit)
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

    // ---- input ----

    // The UI input phase of World.Step; nothing happens while no canvas is active.
    internal void FrameUpdate()
    {
        if (_canvases.Count == 0)
            return;
        Layout();
        ProcessPointers();
        ProcessKeys();
        // Keyboard navigation: only while no text field has the keyboard.
        if (Focused is null)
            _keyboard.Process(_world, _nodes, _handlerAt);
    }

    private void ProcessPointers()
    {
        var input = _world.Input;
        var mouse = input.MousePosition;
        // A locked cursor has no place on the screen (the window moves it to its centre on locking
        // and unlocking), so a mouse press that saw a lock stays where it was last seen unlocked:
        // a game that locks the cursor while the button is held does not take the click away.
        if (_captures.TryGetValue(MousePointer, out var held) && (held.SawCursorLock |= input.CursorLocked))
            mouse = held.Last;

        var hoverHit = HitTest(mouse);
        HoveredControl = HandlerFor(hoverHit);
        var hovered = HoveredControl as Button;
        if (hovered != _hovered)
        {
            if (_hovered is not null)
                _hovered.IsHovered = false;
            if (hovered is not null)
                hovered.IsHovered = true;
            _hovered = hovered;
        }
        PointerOverUI = hoverHit is not null || AnyCaptureOnUI();

        if (input.Scroll != 0 && FindList(hoverHit) is { } wheelList)
            wheelList.scrollPosition -= input.Scroll * WheelStep;

        if (input.GetMouseButtonDown(MouseButton.Left))
            Press(MousePointer, mouse);
        else if (input.GetMouseButton(MouseButton.Left))
            Move(MousePointer, mouse);
        if (input.GetMouseButtonUp(MouseButton.Left))
            Release(MousePointer, mouse);

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.Id, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!_captures.ContainsKey(touch.Id))
                        Press(touch.Id, touch.Position);
                    else
                        Move(touch.Id, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Release(touch.Id, touch.Position);
                    break;
            }
        }

        // A capture whose finger vanished without an end (the window lost it) is let go.
        _released.Clear();
        foreach (var id in _captures.Keys)
        {
            if (id == MousePointer ? !input.GetMouseButton(MouseButton.Left) && !input.GetMouseButtonUp(MouseButton.Left) : !HasTouch(id))
                _released.Add(id);
        }
        foreach (var id in _released)
            Release(id, _captures[id].Last);
        if (AnyCaptureOnUI())
            PointerOverUI = true;
    }

    // A press held since it began on the UI keeps the pointer the UI's, wherever it moves; a press that began
    // over the world (to turn the camera or an inspected thing) is the game's.
    private bool AnyCaptureOnUI()
    {
        foreach (var capture in _captures.Values)
        {
            if (capture.OnUI)
                return true;
        }
        return false;
    }

    private bool HasTouch(int id)
    {
        var touches = _world.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
                return true;
        }
        return false;
    }

    private static VerticalList? FindList(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<VerticalList>() is { } list)
                return list;
        }
        return null;
    }

    private void Press(int id, Vector2 p)
    {
        var hit = HitTest(p);
        var handler = HandlerFor(hit);
        _captures[id] = new Capture { Handler = handler, OnUI = hit is not null, Last = p };
        if (Focused is not null && handler != Focused)
            Unfocus(Focused);
        switch (handler)
        {
            case Button b:
                b.IsPressed = true;
                break;
            case InputField f:
                Focus(f);
                f.MoveCaret(CaretAt(f, p), false);
                break;
            case VirtualJoystick j when NodeOf(j.Object) is { } n:
                j.Drag(p, n.Rect);
                break;
            case OnScreenButton s:
                s.Press();
                break;
        }
    }

    private void Move(int id, Vector2 p)
    {
        if (!_captures.TryGetValue(id, out var c))
            return;
        var last = c.Last;
        c.Last = p;
        switch (c.Handler)
        {
            case Button b:
                b.IsPressed = HandlerFor(HitTest(p)) == b;
                break;
            case InputField f when f.IsFocused && p != last:
                f.MoveCaret(CaretAt(f, p), true);
                break;
            case VirtualJoystick j when NodeOf(j.Object) is { } n:
                j.Drag(p, n.Rect);
                break;
            case VerticalList list when NodeOf(list.Object) is { } n:
                list.scrollPosition -= (p.Y - last.Y) / n.Scale;
                break;
        }
    }

    private void Release(int id, Vector2 p)
    {
        if (!_captures.Remove(id, out var c))
            return;
        switch (c.Handler)
        {
            case Button b:
                b.IsPressed = false;
                if (b.Object.ActiveInHierarchy && HandlerFor(HitTest(p)) == b)
                    b.Click();
                break;
            case VirtualJoystick j:
                j.Release();
                break;
            case OnScreenButton s:
                s.Release();
                break;
        }
    }

    private int CaretAt(InputField f, Vector2 p)
    {
        if (NodeOf(f.Object) is not { } n)
            return f.CaretIndex;
        var t = f.text ?? "";
        float size = f.fontSize * n.Scale;
        float x = p.X - (n.Rect.X + f.padding * n.Scale) + f.ScrollPixels;
        float previous = 0;
        for (int i = 1; i <= t.Length; i++)
        {
            float w = Text.Measure(t.AsSpan(0, i), size, false);
            if (x < (previous + w) / 2)
                return i - 1;
            previous = w;
        }
        return t.Length;
    }

    private void ProcessKeys()
    {
        var f = Focused;
        if (f is null)
            return;
        if (!f.Object.ActiveInHierarchy)
        {
            Unfocus(f);
            return;
        }
        var input = _world.Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

        if (input.Typed.Count > 0)
        {
            Span<char> typed = stackalloc char[input.Typed.Count];
            int n = 0;
            foreach (var ch in input.Typed)
            {
                if (ch >= ' ' && ch != '\u007f')
                    typed[n++] = ch;
            }
            if (n > 0)
                f.Insert(new string(typed[..n]));
        }
        if (input.Pasted is { Length: > 0 } pasted)
            f.Insert(pasted.Replace("\r", "").Replace('\n', ' ').Replace('\t', ' '));

        if (ctrl && input.GetKeyDown(Key.A))
            f.SelectAll();
        if (ctrl && (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X)) && f.SelectionLength > 0)
        {
            CopyToClipboard?.Invoke(f.SelectedText);
            if (input.GetKeyDown(Key.X))
                f.Insert("");
        }

        if (Repeats(Key.Backspace))
            f.DeleteBackward();
        if (Repeats(Key.Delete))
            f.DeleteForward();
        if (Repeats(Key.Left))
            f.MoveCaret(!shift && f.SelectionLength > 0 ? f.SelectionStart : f.CaretIndex - 1, shift);
        if (Repeats(Key.Right))
            f.MoveCaret(!shift && f.SelectionLength > 0 ? f.SelectionStart + f.SelectionLength : f.CaretIndex + 1, shift);
        if (input.GetKeyDown(Key.Home))
            f.MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End))
            f.MoveCaret((f.text ?? "").Length, shift);

        if (input.GetKeyDown(Key.Enter))
        {
            Unfocus(f);
            f.Submit();
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            Unfocus(f);
        }
    }

    // Held editing keys act at once, then again after a pause, then steadily, as a keyboard repeats.
    private bool Repeats(Key key)
    {
        var input = _world.Input;
        double now = _world.Clock.Time;
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatNext = now + KeyRepeatDelay;
            return true;
        }
        if (_repeatKey != key || !input.GetKey(key))
            return false;
        if (now < _repeatNext)
            return false;
        _repeatNext = now + KeyRepeatInterval;
        return true;
    }
}
