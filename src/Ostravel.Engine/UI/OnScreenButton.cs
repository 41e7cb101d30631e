namespace Ostravel.Engine.UI;

/// <summary>
/// A round on-screen control for phones: while a finger holds it, <see cref="key"/> is held as a virtual
/// key (left Ctrl is "Fire1"), and each press calls <see cref="onPress"/>.
/// </summary>
public sealed class OnScreenButton : Behaviour
{
    public Key key = Key.None;
    public List<OperationBinding> onPress = [];
    public string label = "";
    public float fontSize = 22f;
    public Color color = new(1f, 1f, 1f, 0.3f);
    public Color pressedColor = new(1f, 0.85f, 0.4f, 0.6f);
    public Color labelColor = Color.White;

    public bool IsPressed { get; private set; }

    internal void Press()
    {
        IsPressed = true;
        if (key != Key.None)
            World.Input.SetVirtualKey(key, true);
        foreach (var binding in onPress)
            binding.Invoke(World);
    }

    internal void Release()
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        if (key != Key.None && Object.World is { } world)
            world.Input.SetVirtualKey(key, false);
    }

    protected internal override void OnDisable() => Release();
}
