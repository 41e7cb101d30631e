using System.Diagnostics.CodeAnalysis;

namespace Ostravel.Engine;

/// <summary>
/// One thing that works an action: a key (by its place on the keyboard, so the keys of a layout other than
/// the US one are where the US ones would be), a mouse button, or a gamepad button or stick direction.
/// Stored as text: the key's name ("W", "LeftControl"), "Mouse.Left", or "Pad." and the pad control ("Pad.A",
/// "Pad.LeftStickUp").
/// </summary>
public readonly record struct InputBinding
{
    private const string PadPrefix = "Pad.";
    private const string MousePrefix = "Mouse.";

    private InputBinding(Key key, MouseButton? mouse, GamepadButton pad)
    {
        Key = key;
        Mouse = mouse;
        Pad = pad;
    }

    public Key Key { get; }
    public MouseButton? Mouse { get; }
    public GamepadButton Pad { get; }

    public bool IsGamepad => Pad != GamepadButton.None;

    public static InputBinding Of(Key key) => new(key, null, GamepadButton.None);

    public static InputBinding Of(MouseButton button) => new(Key.None, button, GamepadButton.None);

    public static InputBinding Of(GamepadButton button) => new(Key.None, null, button);

    public bool Held(InputState input) =>
        Pad != GamepadButton.None ? input.GetPadButton(Pad) : Mouse is { } m ? input.GetMouseButton(m) : Key != Key.None && input.GetKey(Key);

    public bool Down(InputState input) =>
        Pad != GamepadButton.None ? input.GetPadButtonDown(Pad) : Mouse is { } m ? input.GetMouseButtonDown(m) : Key != Key.None && input.GetKeyDown(Key);

    public bool Up(InputState input) =>
        Pad != GamepadButton.None ? input.GetPadButtonUp(Pad) : Mouse is { } m ? input.GetMouseButtonUp(m) : Key != Key.None && input.GetKeyUp(Key);

    /// <summary>0 to 1; a stick's or trigger's travel for those (an on-screen stick's for a key it holds), otherwise 1 while held.</summary>
    public float Value(InputState input) =>
        Pad != GamepadButton.None ? input.GetPadValue(Pad) : Mouse is not null ? (Held(input) ? 1 : 0) : input.GetKeyValue(Key);

    public override string ToString() =>
        Pad != GamepadButton.None ? PadPrefix + Pad : Mouse is { } m ? MousePrefix + m : Key.ToString();

    public static bool TryParse(string text, [NotNullWhen(true)] out InputBinding? binding)
    {
        binding = null;
        text = text.Trim();
        if (text.StartsWith(PadPrefix, StringComparison.Ordinal))
        {
            if (Enum.TryParse<GamepadButton>(text[PadPrefix.Length..], out var pad) && pad != GamepadButton.None && Enum.IsDefined(pad))
                binding = Of(pad);
        }
        else if (text.StartsWith(MousePrefix, StringComparison.Ordinal))
        {
            if (Enum.TryParse<MouseButton>(text[MousePrefix.Length..], out var mouse) && Enum.IsDefined(mouse))
                binding = Of(mouse);
        }
        else if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse<Key>(text, out var key) && key != Key.None && Enum.IsDefined(key))
        {
            binding = Of(key);
        }
        return binding is not null;
    }
}
