using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Ostravel.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;
using Touch = Ostravel.Engine.Touch;

namespace Ostravel.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse, typed text and clipboard paste (Ctrl+V, Shift+Insert) into the
/// engine each frame. When the game plays the phone version, the left mouse button is a finger: it
/// reports a touch instead of mouse buttons.
/// </summary>
public sealed unsafe class DesktopInput : IInputSource
{
    public const int MouseFingerId = 0;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly KeyboardKey[] RaylibKeys = Keys.Select(KeyMap.ToRaylib).ToArray();

    private bool _fingerDown;
    private Vector2 _fingerLast;

    public DesktopInput(bool mouseIsFinger) => MouseIsFinger = mouseIsFinger;

    public bool MouseIsFinger { get; }

    /// <summary>False until the window is open; reading raylib before that would crash.</summary>
    internal bool WindowOpen { get; set; }

    public void Poll(RawInput raw)
    {
        if (!WindowOpen)
            return;
        for (int i = 0; i < Keys.Length; i++)
            raw.Keys[(int)Keys[i]] = RaylibKeys[i] != KeyboardKey.Null && IsKeyDown(RaylibKeys[i]);

        var mouse = GetMousePosition();
        raw.MousePosition = mouse;
        raw.MouseDelta = GetMouseDelta();
        raw.Scroll = GetMouseWheelMove();
        bool left = IsMouseButtonDown(MouseButton.Left);
        if (MouseIsFinger)
        {
            raw.MouseButtons[0] = raw.MouseButtons[1] = raw.MouseButtons[2] = false;
            if (left || _fingerDown)
            {
                var phase = !_fingerDown ? TouchPhase.Began : !left ? TouchPhase.Ended : mouse != _fingerLast ? TouchPhase.Moved : TouchPhase.Stationary;
                raw.Touches.Add(new Touch(MouseFingerId, mouse, phase));
            }
            _fingerDown = left;
            _fingerLast = mouse;
        }
        else
        {
            raw.MouseButtons[(int)Engine.MouseButton.Left] = left;
            raw.MouseButtons[(int)Engine.MouseButton.Right] = IsMouseButtonDown(MouseButton.Right);
            raw.MouseButtons[(int)Engine.MouseButton.Middle] = IsMouseButtonDown(MouseButton.Middle);
        }

        Span<char> buffer = stackalloc char[2];
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (!Rune.IsValid(c))
                continue;
            int n = new Rune(c).EncodeToUtf16(buffer);
            for (int i = 0; i < n; i++)
                raw.Typed.Add(buffer[i]);
        }

        bool ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        if ((ctrl && IsKeyPressed(KeyboardKey.V)) || (shift && IsKeyPressed(KeyboardKey.Insert)))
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
