namespace Ostravel.Engine;

/// <summary>
/// Between the window's input and the world in the maker's mode: the inspector reads every frame's input
/// here (<see cref="Seen"/>), and while it is open the game does not get a press, a held button or the
/// wheel over the inspector's panels, nor keys while the inspector has the keyboard. A press that began
/// over a panel stays the inspector's until it is let go.
/// </summary>
public sealed class InspectorInputGate(IInputSource inner) : IInputSource
{
    private bool _pointerTaken;

    /// <summary>The inspector whose panels and keyboard count; set once the world exists.</summary>
    public Inspector? Inspector { get; set; }

    /// <summary>This frame's input as the window gave it, before anything was held back.</summary>
    public RawInput Seen { get; } = new();

    public void Poll(RawInput raw)
    {
        Seen.ClearEvents();
        Seen.Touches.Clear();
        inner.Poll(Seen);
        Copy(Seen, raw);
        if (Inspector is not { Open: true } inspector)
        {
            _pointerTaken = false;
            return;
        }
        bool down = raw.MouseButtons.Any(b => b);
        bool over = inspector.Covers(raw.MousePosition);
        if (over && (raw.MousePressed.Any(p => p) || down))
            _pointerTaken = true;
        if (_pointerTaken || over)
        {
            Array.Clear(raw.MouseButtons);
            Array.Clear(raw.MousePressed);
            raw.Scroll = 0;
        }
        if (!down)
            _pointerTaken = false;
        if (inspector.HasKeyboard)
        {
            Array.Clear(raw.Keys);
            raw.Pressed.Clear();
            raw.Typed.Clear();
            raw.Pasted = null;
        }
    }

    public void CursorChanged(bool locked, bool visible) => inner.CursorChanged(locked, visible);

    private static void Copy(RawInput from, RawInput to)
    {
        Array.Copy(from.Keys, to.Keys, to.Keys.Length);
        Array.Copy(from.MouseButtons, to.MouseButtons, to.MouseButtons.Length);
        Array.Copy(from.MousePressed, to.MousePressed, to.MousePressed.Length);
        to.Pressed.AddRange(from.Pressed);
        to.MousePosition = from.MousePosition;
        to.MouseDelta = from.MouseDelta;
        to.Scroll = from.Scroll;
        to.Touches.AddRange(from.Touches);
        to.Typed.AddRange(from.Typed);
        to.Pasted = from.Pasted;
        to.WindowFocused = from.WindowFocused;
    }
}
