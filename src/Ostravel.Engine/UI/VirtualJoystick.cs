using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// An on-screen stick: a finger pressed on it and moved holds the virtual keys of the direction, as the
/// keyboard would (by default up/down walk with W/S and left/right turn with Q/E). With the actions set
/// (see <see cref="ControlMap"/>), it holds those actions' first keys instead, so it follows the player's
/// rebinding. Its rectangle is the stick's base; the knob moves within it.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    public Key upKey = Key.W;
    public Key downKey = Key.S;
    public Key leftKey = Key.Q;
    public Key rightKey = Key.E;
    public string upAction = "";
    public string downAction = "";
    public string leftAction = "";
    public string rightAction = "";

    private readonly Key[] _keys = new Key[4];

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
        var map = ControlMap.For(World);
        Hold(input, 0, KeyFor(map, upAction, upKey), offset.Y < -deadZone);
        Hold(input, 1, KeyFor(map, downAction, downKey), offset.Y > deadZone);
        Hold(input, 2, KeyFor(map, leftAction, leftKey), offset.X < -deadZone);
        Hold(input, 3, KeyFor(map, rightAction, rightKey), offset.X > deadZone);
    }

    private static Key KeyFor(ControlMap map, string action, Key key) =>
        action.Length > 0 && map.IsDefined(action) ? map.FirstKey(action) : key;

    // A key that changed under the finger (a rebinding) is let go first.
    private void Hold(InputState input, int slot, Key key, bool held)
    {
        if (_keys[slot] != key && _keys[slot] != Key.None)
            input.SetVirtualKey(_keys[slot], false);
        _keys[slot] = key;
        if (key != Key.None)
            input.SetVirtualKey(key, held);
    }

    internal void Release()
    {
        if (!IsHeld)
            return;
        Knob = Vector2.Zero;
        IsHeld = false;
        if (Object.World is not { } world)
            return;
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] != Key.None)
                world.Input.SetVirtualKey(_keys[i], false);
            _keys[i] = Key.None;
        }
    }

    protected internal override void OnDisable() => Release();
}
