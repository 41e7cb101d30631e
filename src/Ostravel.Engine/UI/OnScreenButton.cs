namespace Ostravel.Engine.UI;

/// <summary>
/// A round on-screen control for phones: while a finger holds it, <see cref="key"/> is held as a virtual
/// key (left Ctrl is "Fire1"), and each press calls <see cref="onPress"/>. With <see cref="action"/> set, it
/// holds that action's first key instead (see <see cref="ControlMap"/>), so it follows the player's rebinding.
/// </summary>
public sealed class OnScreenButton : Behaviour
{
    public Key key = Key.None;
    public string action = "";
    public List<OperationBinding> onPress = [];
    public string label = "";
    public float fontSize = 22f;
    public Color color = new(1f, 1f, 1f, 0.3f);
    public Color pressedColor = new(1f, 0.85f, 0.4f, 0.6f);
    public Color labelColor = Color.White;

    private Key _heldKey;

    public bool IsPressed { get; private set; }

    internal void Press()
    {
        IsPressed = true;
        _heldKey = action.Length > 0 && ControlMap.For(World) is var map && map.IsDefined(action) ? map.FirstKey(action) : key;
        if (_heldKey != Key.None)
            World.Input.SetVirtualKey(_heldKey, true);
        foreach (var binding in onPress)
            binding.Invoke(World);
    }

    internal void Release()
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        if (_heldKey != Key.None && Object.World is { } world)
            world.Input.SetVirtualKey(_heldKey, false);
    }

    protected internal override void OnDisable() => Release();
}
