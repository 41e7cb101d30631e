using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// An on-screen stick: a finger pressed on it and moved holds the virtual keys of the direction, as the
/// keyboard would (by default up/down walk with W/S and left/right turn with Q/E). With the actions set
/// (see <see cref="ControlMap"/>), it holds those actions' first keys instead, so it follows the player's
/// rebinding. Its rectangle is the stick's base; the knob moves within it. Past the dead zone a direction
/// holds its key fully, or, with a response set, as far as the knob is pushed (see <see cref="InputState.GetKeyValue"/>).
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

    // How much of the left and right keys is held as the knob goes from the dead zone to the rim: 0 holds
    // them fully at once; 1 in proportion; 2 with the square, gentle near the middle and full at the rim.
    public float sideResponse;

    // the same for the up and down keys
    public float upDownResponse;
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
        Hold(input, 0, KeyFor(map, upAction, upKey), Amount(-offset.Y, upDownResponse));
        Hold(input, 1, KeyFor(map, downAction, downKey), Amount(offset.Y, upDownResponse));
        Hold(input, 2, KeyFor(map, leftAction, leftKey), Amount(-offset.X, sideResponse));
        Hold(input, 3, KeyFor(map, rightAction, rightKey), Amount(offset.X, sideResponse));
    }

    /// <summary>How much of a key the knob holds at that travel towards it (0 to 1 of the radius).</summary>
    public float Amount(float travel, float response)
    {
        if (travel <= deadZone)
            return 0;
        if (response <= 0)
            return 1;
        float past = Math.Clamp((travel - deadZone) / MathF.Max(1e-3f, 1 - deadZone), 0, 1);
        // a knob just past the dead zone still holds a little, so the key is never held at 0
        return MathF.Max(0.02f, MathF.Pow(past, response));
    }

    private static Key KeyFor(ControlMap map, string action, Key key) =>
        action.Length > 0 && map.IsDefined(action) ? map.FirstKey(action) : key;

    // A key that changed under the finger (a rebinding) is let go first.
    private void Hold(InputState input, int slot, Key key, float amount)
    {
        if (_keys[slot] != key && _keys[slot] != Key.None)
            input.SetVirtualKey(_keys[slot], false);
        _keys[slot] = key;
        if (key != Key.None)
            input.SetVirtualKey(key, amount);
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
