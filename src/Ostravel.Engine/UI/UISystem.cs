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
    private readonly World _world;
    private readonly UILayout _layout = new();
    private readonly UIInput _input;
    private readonly KeyboardNavigation _keyboard = new();
    private readonly Func<Vector2, Behaviour?> _handlerAt;
    private readonly List<ModalPanel> _modals = [];
    private Button? _lastClicked;
    private long _lastClickFrame = -1;

    private UISystem(World world)
    {
        _world = world;
        _input = new UIInput(this, _layout, world);
        _handlerAt = p => UILayout.HandlerFor(_layout.HitTest(p));
        world.UseUI(this);
    }

    public static UISystem For(World world) => world.Feature(static w => new UISystem(w));

    /// <summary>The window's size in pixels; the window sets it every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public ITextMeasurer Text { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The player's text size (<see cref="PlayerSettings.TextScale"/>): labels, fields and control labels grow by it as far as they fit.</summary>
    public float TextScale => PlayerSettings.For(_world).TextScale;

    /// <summary>Where copied text goes; the window sets the system clipboard here.</summary>
    public Action<string>? CopyToClipboard { get; set; }

    /// <summary>The UI objects of the last layout, in drawing order.</summary>
    public IReadOnlyList<UINode> Nodes => _layout.Nodes;

    public InputField? Focused { get; private set; }

    /// <summary>
    /// Set while a control reads the next key or pad button for itself (a rebinding): the focus does not move
    /// and the menus leave "back" to it. Kept for the frame after it ends, so the key that ended it is not
    /// taken twice.
    /// </summary>
    public bool KeysTaken { get; set; }

    /// <summary>The button the keyboard's focus is on, or null (also while it is on a text field).</summary>
    public Button? KeyboardFocus => _keyboard.Focused as Button;

    /// <summary>The button or text field the keyboard's focus is on, or null.</summary>
    public Behaviour? KeyboardFocusControl => _keyboard.Focused;

    /// <summary>The control the mouse is over (a button, input field, list or on-screen control), or null.</summary>
    public Behaviour? HoveredControl { get; internal set; }

    /// <summary>When (real time, as the clock's unscaled time) the mouse came over the button it is over, or null when it is over none.</summary>
    public double? HoveredSince { get; internal set; }

    /// <summary>
    /// True when the mouse is over something of the UI that takes pointers, or a press that began on the UI
    /// is still held.
    /// </summary>
    public bool PointerOverUI { get; internal set; }

    public UINode? NodeOf(SceneObject o) => _layout.NodeOf(o);

    /// <summary>The open modal panels, the first opened first; the last one takes the input.</summary>
    public IReadOnlyList<ModalPanel> OpenModals => _modals;

    /// <summary>The modal panel that takes the input now, or null.</summary>
    public ModalPanel? TopModal => _modals.Count > 0 ? _modals[^1] : null;

    internal void NoteClick(Button b)
    {
        _lastClicked = b;
        _lastClickFrame = _world.Clock.FrameCount;
    }

    internal void Opened(ModalPanel panel)
    {
        if (_modals.Contains(panel))
            return;
        _modals.Add(panel);
        // A panel opened by a click in this frame (or the one before, for panels made by that click and
        // switched on in the next frame's creation steps) remembers that button.
        panel.Opener = _lastClicked is { } clicked && _world.Clock.FrameCount - _lastClickFrame <= 1 && !clicked.Object.IsDestroyed
            ? clicked
            : _keyboard.Focused as Button;
        _keyboard.Clear();
    }

    internal void Closed(ModalPanel panel)
    {
        if (!_modals.Remove(panel))
            return;
        if (panel.Opener is { } opener && !opener.Object.IsDestroyed)
            _keyboard.FocusSoon(opener);
    }

    internal void AddCanvas(Canvas c) => _layout.AddCanvas(c);

    internal void RemoveCanvas(Canvas c) => _layout.RemoveCanvas(c);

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

    /// <summary>Lays out every active canvas for <see cref="ScreenSize"/>.</summary>
    public void Layout() => _layout.Run(ScreenSize, Text, _modals, TextScale);

    /// <summary>The topmost laid-out object at <paramref name="point"/> that takes pointers, or null.</summary>
    public SceneObject? HitTest(Vector2 point) => _layout.HitTest(point);

    // The UI input phase of World.Step; nothing happens while no canvas is active.
    internal void FrameUpdate()
    {
        if (_layout.CanvasCount == 0)
            return;
        Layout();
        _input.ProcessPointers();
        bool typing = Focused is not null;
        _input.ProcessKeys();
        // Back (Escape or the pad's B) closes the topmost panel, unless it only let go of a text field, and nobody else sees it.
        if (!typing && !KeysTaken && TopModal is { closeOnEscape: true } top && top.Object.ActiveInHierarchy && _world.Input.GetBackDown())
        {
            _world.Input.ConsumeBackDown();
            top.Close();
        }
        // Keyboard navigation: only while no text field or rebinding has the keyboard.
        if (Focused is null && !KeysTaken)
            _keyboard.Process(_world, _layout.Nodes, _handlerAt);
    }
}
