namespace Ostravel.Engine.UI;

/// <summary>
/// Makes its rectangle clickable: a press and release over it calls every binding in <see cref="onClick"/>,
/// in order, in the UI input phase. The panel or picture on the same object is tinted by the state.
/// </summary>
public sealed class Button : Behaviour
{
    public List<OperationBinding> onClick = [];
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color hoverColor = new(0.88f, 0.92f, 1f);
    public Color pressedColor = new(0.7f, 0.74f, 0.8f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>True while the keyboard's focus is on it (Tab and the arrows move it, Enter clicks).</summary>
    public bool IsKeyboardFocused { get; internal set; }

    /// <summary>For code that listens to a button made in code; called after the bindings.</summary>
    public event Action<Button>? Clicked;

    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered || IsKeyboardFocused ? hoverColor : normalColor;

    public void Click()
    {
        if (!interactable)
            return;
        UISystem.For(World).NoteClick(this);
        foreach (var binding in onClick)
            binding.Invoke(World);
        Clicked?.Invoke(this);
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        IsKeyboardFocused = false;
    }
}
