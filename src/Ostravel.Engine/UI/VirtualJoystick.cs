using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// An on-screen stick: a finger pressed on it and moved holds the virtual keys of the direction, as the
/// keyboard would (by default up/down walk with W/S and left/right turn with Q/E). Its rectangle is the
/// stick's base; the knob moves within it.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    public Key upKey = Key.W;
    public Key downKey = Key.S;
    public Key leftKey = Key.Q;
    public Key rightKey = Key.E;

    // fraction of the radius the knob must move before a key is held
    public float deadZone = 0.3f;
    public Color baseColor = new(1f, 1f, 1f, 0.22f);
    public Color knobColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>The knob's offset from the centre, each axis -1 to 1, y down.</summary>
    public Vector2 Knob { get; private set; }

    public bool IsHeld { get; private set; }

    internal void Drag(Vector2 pointer, ScreenRect rect)
    {
        float radius = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) / 2);
        var offset = (pointer - rect.Center) / radius;
        if (offset.Length() > 1f)
            offset = Vector2.Normalize(offset);
        Knob = offset;
        IsHeld = true;
        var input = World.Input;
        input.SetVirtualKey(upKey, offset.Y < -deadZone);
        input.SetVirtualKey(downKey, offset.Y > deadZone);
        input.SetVirtualKey(leftKey, offset.X < -deadZone);
        input.SetVirtualKey(rightKey, offset.X > deadZone);
    }

    internal void Release()
    {
        if (!IsHeld)
            return;
        Knob = Vector2.Zero;
        IsHeld = false;
        if (Object.World is not { } world)
            return;
        world.Input.SetVirtualKey(upKey, false);
        world.Input.SetVirtualKey(downKey, false);
        world.Input.SetVirtualKey(leftKey, false);
        world.Input.SetVirtualKey(rightKey, false);
    }

    protected internal override void OnDisable() => Release();
}
