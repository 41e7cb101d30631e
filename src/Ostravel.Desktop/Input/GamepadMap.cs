using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Desktop.Input;

/// <summary>
/// Reads one gamepad into the engine's input each frame. The game listens to one pad: the first that is
/// plugged in, kept while it stays; another pad plugged in beside it is ignored, and takes over only when the
/// first is pulled out. Plugging and unplugging are noticed at any time, and a pad pulled out mid-press lets
/// go of every button in that frame. Buttons and axes are in the window library's numbering, which follows
/// the standard layout (face buttons by place, bumpers, triggers, the middle buttons, the stick presses).
/// </summary>
public sealed class GamepadMap(IGamepads pads, IDebugLog? log = null)
{
    private static readonly (int Button, GamepadButton Ours)[] Buttons =
    [
        (Pad.LeftFaceUp, GamepadButton.DPadUp), (Pad.LeftFaceRight, GamepadButton.DPadRight),
        (Pad.LeftFaceDown, GamepadButton.DPadDown), (Pad.LeftFaceLeft, GamepadButton.DPadLeft),
        (Pad.RightFaceUp, GamepadButton.Y), (Pad.RightFaceRight, GamepadButton.B),
        (Pad.RightFaceDown, GamepadButton.A), (Pad.RightFaceLeft, GamepadButton.X),
        (Pad.LeftTrigger1, GamepadButton.LeftBumper), (Pad.LeftTrigger2, GamepadButton.LeftTrigger),
        (Pad.RightTrigger1, GamepadButton.RightBumper), (Pad.RightTrigger2, GamepadButton.RightTrigger),
        (Pad.MiddleLeft, GamepadButton.Back), (Pad.MiddleRight, GamepadButton.Start),
        (Pad.LeftThumb, GamepadButton.LeftStickPress), (Pad.RightThumb, GamepadButton.RightStickPress),
    ];

    private static readonly int LeftX = (int)Raylib_cs.GamepadAxis.LeftX, LeftY = (int)Raylib_cs.GamepadAxis.LeftY,
        RightX = (int)Raylib_cs.GamepadAxis.RightX, RightY = (int)Raylib_cs.GamepadAxis.RightY,
        LeftTriggerAxis = (int)Raylib_cs.GamepadAxis.LeftTrigger, RightTriggerAxis = (int)Raylib_cs.GamepadAxis.RightTrigger;

    /// <summary>The slot of the pad listened to, or -1.</summary>
    public int Slot { get; private set; } = -1;

    public void Poll(RawInput raw)
    {
        if (Slot >= 0 && !pads.IsAvailable(Slot))
        {
            log?.Log($"Input: gamepad \"{raw.GamepadName}\" unplugged.");
            Slot = -1;
        }
        if (Slot < 0)
        {
            for (int i = 0; i < pads.Slots; i++)
            {
                if (pads.IsAvailable(i))
                {
                    Slot = i;
                    log?.Log($"Input: gamepad \"{pads.Name(i)}\" in use.");
                    break;
                }
            }
        }
        raw.ClearGamepad();
        if (Slot < 0)
            return;
        raw.GamepadConnected = true;
        raw.GamepadName = pads.Name(Slot);
        foreach (var (button, ours) in Buttons)
            raw.GamepadButtons[(int)ours] = pads.IsButtonDown(Slot, button);
        raw.LeftStick = new Vector2(Finite(pads.Axis(Slot, LeftX)), Finite(pads.Axis(Slot, LeftY)));
        raw.RightStick = new Vector2(Finite(pads.Axis(Slot, RightX)), Finite(pads.Axis(Slot, RightY)));
        raw.LeftTrigger = Trigger(pads.Axis(Slot, LeftTriggerAxis));
        raw.RightTrigger = Trigger(pads.Axis(Slot, RightTriggerAxis));
    }

    // the library's numbering
    private static class Pad
    {
        public const int LeftFaceUp = (int)Raylib_cs.GamepadButton.LeftFaceUp, LeftFaceRight = (int)Raylib_cs.GamepadButton.LeftFaceRight,
            LeftFaceDown = (int)Raylib_cs.GamepadButton.LeftFaceDown, LeftFaceLeft = (int)Raylib_cs.GamepadButton.LeftFaceLeft,
            RightFaceUp = (int)Raylib_cs.GamepadButton.RightFaceUp, RightFaceRight = (int)Raylib_cs.GamepadButton.RightFaceRight,
            RightFaceDown = (int)Raylib_cs.GamepadButton.RightFaceDown, RightFaceLeft = (int)Raylib_cs.GamepadButton.RightFaceLeft,
            LeftTrigger1 = (int)Raylib_cs.GamepadButton.LeftTrigger1, LeftTrigger2 = (int)Raylib_cs.GamepadButton.LeftTrigger2,
            RightTrigger1 = (int)Raylib_cs.GamepadButton.RightTrigger1, RightTrigger2 = (int)Raylib_cs.GamepadButton.RightTrigger2,
            MiddleLeft = (int)Raylib_cs.GamepadButton.MiddleLeft, MiddleRight = (int)Raylib_cs.GamepadButton.MiddleRight,
            LeftThumb = (int)Raylib_cs.GamepadButton.LeftThumb, RightThumb = (int)Raylib_cs.GamepadButton.RightThumb;
    }

    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -1, 1) : 0;

    // The library gives a trigger -1 at rest and 1 pulled.
    private static float Trigger(float v) => (Finite(v) + 1) / 2;
}
