using System.Numerics;

namespace Ostravel.AdNetworks;

/// <summary>
/// Sits between the window's input and the world. The stand-in ads read every press here first; while a
/// full-screen ad is up the game receives no input, and a press on a banner does not reach the game.
/// Build the world's services with the gate as their input, then <see cref="StandInAdNetworks.Install"/> it.
/// </summary>
public sealed class AdInputGate(IInputSource inner) : IInputSource
{
    private readonly RawInput _raw = new();
    private bool _wasDown;
    private bool _overlayKeyWasDown;
    private bool _backWasDown;
    private bool _pointerTaken;

    /// <summary>Asked each frame, with the pointer's position, how much of the input the game may see.</summary>
    public Func<Vector2, AdInputBlock>? Block { get; set; }

    /// <summary>The key that shows and hides the developer overlay.</summary>
    public Key OverlayKey { get; set; } = HotKeys.DeveloperOverlay;

    /// <summary>Where the pointer went down this frame (the left mouse button or a new touch), if it did.</summary>
    public Vector2? Press { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public bool OverlayKeyPressed { get; private set; }

    /// <summary>Whether "back" (<see cref="HotKeys.Back"/>, or the pad's <see cref="HotKeys.PadBack"/>) went down this frame: it closes a full-screen ad.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>What the game was last given.</summary>
    public AdInputBlock LastBlock { get; private set; }

    public void Poll(RawInput raw)
    {
        _raw.ClearEvents();
        _raw.Touches.Clear();
        inner.Poll(_raw);

        Vector2? press = null;
        bool down = _raw.MouseButtons[(int)MouseButton.Left];
        // A click that began and ended between two frames still counts.
        if ((down && !_wasDown) || _raw.MousePressed[(int)MouseButton.Left])
            press = _raw.MousePosition;
        _wasDown = down;
        foreach (var t in _raw.Touches)
        {
            if (t.Phase == TouchPhase.Began)
                press ??= t.Position;
        }
        Press = press;
        PointerPosition = press ?? (_raw.Touches.Count > 0 ? _raw.Touches[0].Position : _raw.MousePosition);
        bool overlayKey = OverlayKey != Key.None && _raw.Keys[(int)OverlayKey];
        OverlayKeyPressed = OverlayKey != Key.None && ((overlayKey && !_overlayKeyWasDown) || _raw.Pressed.Contains(OverlayKey));
        _overlayKeyWasDown = overlayKey;
        bool back = _raw.Keys[(int)HotKeys.Back] || (_raw.GamepadConnected && _raw.GamepadButtons[(int)HotKeys.PadBack]);
        BackPressed = (back && !_backWasDown) || _raw.Pressed.Contains(HotKeys.Back);
        _backWasDown = back;

        var block = Block?.Invoke(PointerPosition) ?? AdInputBlock.None;
        // A press the ads took stays theirs until it is let go, so closing an ad does not click what lay under it.
        bool pointerDown = down || _raw.Touches.Count > 0;
        if (block != AdInputBlock.None)
            _pointerTaken = pointerDown;
        else if (_pointerTaken && pointerDown)
            block = AdInputBlock.Pointer;
        else
            _pointerTaken = false;
        LastBlock = block;

        raw.MousePosition = _raw.MousePosition;
        raw.WindowFocused = _raw.WindowFocused;
        if (block == AdInputBlock.All)
        {
            Array.Clear(raw.Keys);
            Array.Clear(raw.MouseButtons);
            raw.ClearGamepad();
            return;
        }
        raw.GamepadConnected = _raw.GamepadConnected;
        raw.GamepadName = _raw.GamepadName;
        Array.Copy(_raw.GamepadButtons, raw.GamepadButtons, raw.GamepadButtons.Length);
        raw.LeftStick = _raw.LeftStick;
        raw.RightStick = _raw.RightStick;
        raw.LeftTrigger = _raw.LeftTrigger;
        raw.RightTrigger = _raw.RightTrigger;
        Array.Copy(_raw.Keys, raw.Keys, raw.Keys.Length);
        raw.Pressed.AddRange(_raw.Pressed);
        raw.MouseDelta = _raw.MouseDelta;
        raw.Scroll = _raw.Scroll;
        raw.Typed.AddRange(_raw.Typed);
        raw.Typing.AddRange(_raw.Typing);
        raw.ReportsTyping = _raw.ReportsTyping;
        raw.Pasted = _raw.Pasted;
        if (block == AdInputBlock.Pointer)
        {
            Array.Clear(raw.MouseButtons);
            return;
        }
        Array.Copy(_raw.MouseButtons, raw.MouseButtons, raw.MouseButtons.Length);
        Array.Copy(_raw.MousePressed, raw.MousePressed, raw.MousePressed.Length);
        raw.Touches.AddRange(_raw.Touches);
    }

    public void CursorChanged(bool locked, bool visible) => inner.CursorChanged(locked, visible);
}
