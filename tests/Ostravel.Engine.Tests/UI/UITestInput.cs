using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Engine.Tests.UI;

/// <summary>Input for UI tests: a mouse, fingers, keys and typed text set between frames.</summary>
public sealed class UITestInput : IInputSource
{
    public Vector2 Mouse;
    public bool LeftButton;
    public float Scroll;
    public readonly HashSet<Key> Keys = [];
    public readonly List<Touch> Touches = [];
    public string Typed = "";
    public string? Paste;
    public readonly HashSet<GamepadButton> PadButtons = [];
    public Vector2 LeftStick;

    /// <summary>When set, the source speaks for the keyboard's order: Typing goes out as it stands.</summary>
    public bool ReportsTyping;
    public readonly List<TypingEvent> Typing = [];

    public void Poll(RawInput raw)
    {
        raw.MousePosition = Mouse;
        raw.MouseButtons[(int)MouseButton.Left] = LeftButton;
        raw.Scroll = Scroll;
        Scroll = 0;
        Array.Clear(raw.Keys);
        foreach (var k in Keys)
            raw.Keys[(int)k] = true;
        raw.Touches.AddRange(Touches);
        raw.Typed.AddRange(Typed);
        Typed = "";
        raw.ReportsTyping = ReportsTyping;
        raw.Typing.AddRange(Typing);
        Typing.Clear();
        raw.Pasted = Paste;
        Paste = null;
        raw.ClearGamepad();
        raw.GamepadConnected = PadButtons.Count > 0 || LeftStick != Vector2.Zero;
        foreach (var b in PadButtons)
            raw.GamepadButtons[(int)b] = true;
        raw.LeftStick = LeftStick;
    }
}
