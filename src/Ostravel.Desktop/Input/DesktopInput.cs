using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;
using Touch = Ostravel.Engine.Touch;

namespace Ostravel.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse, typed text, clipboard paste (Ctrl+V, Shift+Insert) and focus into
/// the engine each frame. Key presses, key repeats and characters come from the window library's events in
/// their order (see <see cref="KeyboardQueue"/>) and mouse presses from sticky buttons, so neither fast
/// typing nor a tap shorter than a frame is lost. When the game plays the phone
/// version, the left mouse button is a finger: it reports a touch instead of mouse buttons, and a tap
/// shorter than a frame touches for one frame. One gamepad is read through <see cref="GamepadMap"/>.
/// </summary>
public sealed unsafe class DesktopInput : IInputSource
{
    public const int MouseFingerId = 0;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly KeyboardKey[] RaylibKeys = Keys.Select(KeyMap.ToRaylib).ToArray();
    private static readonly Dictionary<KeyboardKey, Key> FromRaylib = Keys
        .Where(k => KeyMap.ToRaylib(k) != KeyboardKey.Null)
        .ToDictionary(KeyMap.ToRaylib);
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private bool _fingerDown;
    private Vector2 _fingerLast;
    private StickyMouseButtons? _sticky;
    private KeyboardQueue? _keyboard;
    private readonly bool[] _buttonWasDown = new bool[3];
    private GamepadMap? _pads;

    public DesktopInput(bool mouseIsFinger) => MouseIsFinger = mouseIsFinger;

    public bool MouseIsFinger { get; }

    /// <summary>False when mouse presses shorter than a frame can be lost on this platform.</summary>
    public bool KeepsShortClicks => _sticky is not null;

    /// <summary>False until the window is open; reading raylib before that would crash.</summary>
    internal bool WindowOpen { get; private set; }

    internal void Opened(IDebugLog log)
    {
        WindowOpen = true;
        _pads = new GamepadMap(new RaylibGamepads(), log);
        _sticky = StickyMouseButtons.TryStart(out var reason);
        if (_sticky is null)
            log.Log($"Input: mouse clicks shorter than a frame may be missed ({reason}).");
        _keyboard = KeyboardQueue.TryStart(out reason);
        if (_keyboard is null)
            log.Log($"Input: typing faster than the frames may lose keys, and held keys repeat at the game's pace ({reason}).");
    }

    internal void Closed()
    {
        WindowOpen = false;
        _sticky = null;
        _pads = null;
        _keyboard?.Stop();
        _keyboard = null;
    }

    public void Poll(RawInput raw)
    {
        if (!WindowOpen)
            return;
        raw.WindowFocused = IsWindowFocused();
        _pads?.Poll(raw);
        for (int i = 0; i < Keys.Length; i++)
            raw.Keys[(int)Keys[i]] = RaylibKeys[i] != KeyboardKey.Null && IsKeyDown(RaylibKeys[i]);
        if (_keyboard is not null)
            _keyboard.Drain(raw, FromRaylib);
        else
        {
            for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed())
            {
                if (FromRaylib.TryGetValue(k, out var key))
                    raw.Pressed.Add(key);
            }
        }

        var mouse = GetMousePosition();
        raw.MousePosition = mouse;
        raw.MouseDelta = GetMouseDelta();
        raw.Scroll = GetMouseWheelMove();
        Span<bool> down = stackalloc bool[3];
        Span<bool> pressed = stackalloc bool[3];
        for (int i = 0; i < 3; i++)
        {
            down[i] = IsMouseButtonDown(Buttons[i]);
            // Sticky says down, or pressed since the last read. With the button up now and up at the last
            // frame too, that press began and ended in between; up now after down, it is that press's end.
            bool sticky = _sticky is not null && _sticky.DownOrPressed(Buttons[i]);
            pressed[i] = IsMouseButtonPressed(Buttons[i]) || (sticky && !down[i] && !_buttonWasDown[i]);
            _buttonWasDown[i] = down[i];
        }
        if (MouseIsFinger)
        {
            raw.MouseButtons[0] = raw.MouseButtons[1] = raw.MouseButtons[2] = false;
            // A tap that is already over touches for this frame and ends in the next.
            bool touching = down[0] || (pressed[0] && !_fingerDown);
            if (touching || _fingerDown)
            {
                var phase = !_fingerDown ? TouchPhase.Began : !touching ? TouchPhase.Ended : mouse != _fingerLast ? TouchPhase.Moved : TouchPhase.Stationary;
                raw.Touches.Add(new Touch(MouseFingerId, mouse, phase));
            }
            _fingerDown = touching;
            _fingerLast = mouse;
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                raw.MouseButtons[i] = down[i];
                raw.MousePressed[i] = pressed[i];
            }
        }

        Span<char> buffer = stackalloc char[2];
        for (int c = _keyboard is null ? GetCharPressed() : 0; c != 0; c = GetCharPressed())
        {
            if (!Rune.IsValid(c))
                continue;
            int n = new Rune(c).EncodeToUtf16(buffer);
            for (int i = 0; i < n; i++)
                raw.Typed.Add(buffer[i]);
        }

        bool ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        bool paste = (ctrl && raw.Pressed.Contains(Key.V)) || (shift && raw.Pressed.Contains(Key.Insert));
        if (paste)
        {
            var text = GetClipboardText();
            raw.Pasted = text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
    }

    public void CursorChanged(bool locked, bool visible)
    {
        if (!WindowOpen)
            return;
        if (locked)
            DisableCursor();
        else
            EnableCursor();
        if (!locked)
        {
            if (visible)
                ShowCursor();
            else
                HideCursor();
        }
    }
}
