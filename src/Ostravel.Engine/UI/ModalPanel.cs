namespace Ostravel.Engine.UI;

/// <summary>
/// A panel that takes all input while it is open: the pointer and the keyboard's focus reach only what is
/// inside it, and it is drawn over everything else, the panels opened before it included (the last opened is
/// on top). Back (Escape) closes the topmost one, by <see cref="onClose"/> when set (as its Close button
/// does) or else by switching it off; when it closes, the keyboard's focus goes back to the button that
/// opened it. Unless <see cref="dim"/> is off, the window shades everything behind it, so that what it
/// covers and what it does not both read as out of reach.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    public bool closeOnEscape = true;
    public bool dim = true;

    /// <summary>The shade drawn over the window behind a dimming panel.</summary>
    public static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.6f);
    public List<OperationBinding> onClose = [];

    /// <summary>The button whose click opened the panel, if one did.</summary>
    public Button? Opener { get; internal set; }

    /// <summary>Whether the window shades what lies behind it now: dimming, and open.</summary>
    public bool Dims => dim && Object.ActiveInHierarchy && UISystem.For(World).OpenModals.Contains(this);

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
