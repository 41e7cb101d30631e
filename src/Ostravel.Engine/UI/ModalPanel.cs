namespace Ostravel.Engine.UI;

/// <summary>
/// A panel that takes all input while it is open: the pointer and the keyboard's focus reach only what is
/// inside it, and it is drawn over everything else, the panels opened before it included (the last opened is
/// on top). Back (Escape) closes the topmost one, by <see cref="onClose"/> when set (as its Close button
/// does) or else by switching it off; when it closes, the keyboard's focus goes back to the button that
/// opened it.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    public bool closeOnEscape = true;
    public List<OperationBinding> onClose = [];

    /// <summary>The button whose click opened the panel, if one did.</summary>
    public Button? Opener { get; internal set; }

    /// <summary>Closes the panel as Back does.</summary>
    public void Close()
    {
        if (onClose.Count == 0)
        {
            Object.SetActive(false);
            return;
        }
        foreach (var binding in onClose)
            binding.Invoke(World);
    }

    protected internal override void OnEnable() => UISystem.For(World).Opened(this);

    protected internal override void OnDisable() => UISystem.For(World).Closed(this);
}
