namespace Ostravel.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it and places the caret; typed and pasted text goes in at the
/// caret, replacing the selection. Enter calls <see cref="onSubmit"/> and lets go of the focus, as do
/// Escape and a click elsewhere (without calling it). The background is the panel on the same object.
/// </summary>
public sealed class InputField : Behaviour
{
    public string text = "";
    public string placeholder = "";
    public float fontSize = 24f;
    public Color textColor = new(0.1f, 0.1f, 0.12f);
    public Color placeholderColor = new(0.45f, 0.47f, 0.5f);
    public Color selectionColor = new(0.55f, 0.72f, 1f, 0.8f);
    public Color caretColor = new(0.1f, 0.1f, 0.12f);

    // reference pixels between the rectangle's edge and the text
    public float padding = 10f;

    // UTF-16 code units; 0 for no limit
    public int characterLimit;
    public List<OperationBinding> onSubmit = [];

    private int _caret;
    private int _anchor;

    public bool IsFocused { get; internal set; }

    /// <summary>True while the menus' focus (Tab, the arrows, the pad) is on it, before it has the keyboard.</summary>
    public bool IsKeyboardFocused { get; internal set; }

    /// <summary>Caret position in UTF-16 code units of <see cref="text"/>.</summary>
    public int CaretIndex => Math.Clamp(_caret, 0, (text ?? "").Length);

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor => Math.Clamp(_anchor, 0, (text ?? "").Length);

    public int SelectionStart => Math.Min(CaretIndex, SelectionAnchor);
    public int SelectionLength => Math.Abs(CaretIndex - SelectionAnchor);
    public string SelectedText => (text ?? "").Substring(SelectionStart, SelectionLength);

    /// <summary>Pixels of text scrolled off the left edge, so the caret stays in view.</summary>
    public float ScrollPixels { get; internal set; }

    /// <summary>Seconds of game time since the caret last moved, for its blink.</summary>
    public double CaretMovedAt { get; private set; }

    public event Action<InputField>? Submitted;

    /// <summary>The pixel size of its text: grown by the player's text size as far as its rectangle's height allows.</summary>
    public float PixelSize(float nodeScale, float textScale, float rectHeight)
    {
        float size = fontSize * nodeScale;
        return MathF.Max(size, MathF.Min(size * textScale, rectHeight / 1.3f));
    }

    public void MoveCaret(int index, bool select)
    {
        _caret = Math.Clamp(index, 0, (text ?? "").Length);
        if (!select)
            _anchor = _caret;
        CaretMovedAt = Object.World?.Clock.Time ?? 0;
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = (text ?? "").Length;
    }

    /// <summary>Puts <paramref name="s"/> in place of the selection, as far as the character limit allows.</summary>
    public void Insert(string s)
    {
        var t = text ?? "";
        int start = SelectionStart, length = SelectionLength;
        if (characterLimit > 0)
        {
            int room = characterLimit - (t.Length - length);
            if (room <= 0)
                return;
            if (s.Length > room)
                s = s[..room];
        }
        text = t[..start] + s + t[(start + length)..];
        MoveCaret(start + s.Length, false);
    }

    public void DeleteBackward()
    {
        if (SelectionLength > 0)
        {
            Insert("");
            return;
        }
        int c = CaretIndex;
        if (c == 0)
            return;
        int n = c >= 2 && char.IsSurrogatePair(text[c - 2], text[c - 1]) ? 2 : 1;
        text = text[..(c - n)] + text[c..];
        MoveCaret(c - n, false);
    }

    public void DeleteForward()
    {
        if (SelectionLength > 0)
        {
            Insert("");
            return;
        }
        int c = CaretIndex;
        var t = text ?? "";
        if (c >= t.Length)
            return;
        int n = c + 1 < t.Length && char.IsSurrogatePair(t[c], t[c + 1]) ? 2 : 1;
        text = t[..c] + t[(c + n)..];
        MoveCaret(c, false);
    }

    internal void Submit()
    {
        foreach (var binding in onSubmit)
            binding.Invoke(World);
        Submitted?.Invoke(this);
    }

    protected internal override void OnDisable()
    {
        IsKeyboardFocused = false;
        if (Object.World is { } world)
            UISystem.For(world).Unfocus(this);
    }
}
