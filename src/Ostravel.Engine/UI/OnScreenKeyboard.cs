using System.Numerics;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.UI;

/// <summary>
/// A keyboard on the screen for a phone, where there is no other: while a text field has the focus, rows of
/// keys along the bottom of the window type into it (letters, digits, a space, a shift for capitals ("Aa"), a
/// backspace, and OK, which submits as Enter does). Pressing a key keeps the field's focus. A line above the
/// keys shows what the field holds, since the keys may cover the field itself. Put it on an object with a
/// canvas drawn over the game's panels; it builds its keys itself.
/// </summary>
public sealed class OnScreenKeyboard : Behaviour
{
    private static readonly string[] Rows = ["1234567890", "qwertyuiop", "asdfghjkl", "zxcvbnm"];

    public float keyHeight = 52f;
    public float gap = 6f;
    public Color keyColor = new(0.2f, 0.24f, 0.3f, 0.96f);
    public Color backColor = new(0.06f, 0.08f, 0.11f, 0.94f);

    private readonly List<(Label Label, char Letter)> _letters = [];
    private SceneObject? _keys;
    private Label? _preview;
    private bool _shift;

    /// <summary>Whether the keys are on screen now.</summary>
    public bool IsShown => _keys is { ActiveSelf: true };

    protected internal override void Create()
    {
        _keys = World.CreateObject("Keys", Object);
        float rows = Rows.Length + 2;
        float height = rows * keyHeight + (rows + 1) * gap;
        var back = _keys.AddBehaviour<UIRect>();
        back.anchorMin = new Vector2(0, 1);
        back.anchorMax = new Vector2(1, 1);
        back.pivot = new Vector2(0.5f, 1);
        back.sizeDelta = new Vector2(0, height);
        _keys.AddBehaviour<Panel>().color = backColor;
        var preview = World.CreateObject("Preview", _keys);
        var previewRect = preview.AddBehaviour<UIRect>();
        previewRect.anchorMin = new Vector2(0.1f, 0);
        previewRect.anchorMax = new Vector2(0.9f, 0);
        previewRect.pivot = new Vector2(0.5f, 0);
        previewRect.anchoredPosition = new Vector2(0, gap);
        previewRect.sizeDelta = new Vector2(0, keyHeight);
        preview.AddBehaviour<Panel>().color = new Color(0.96f, 0.97f, 0.98f);
        var previewText = World.CreateObject("Text", preview);
        var previewTextRect = previewText.AddBehaviour<UIRect>();
        previewTextRect.anchorMin = Vector2.Zero;
        previewTextRect.anchorMax = Vector2.One;
        previewTextRect.sizeDelta = new Vector2(-24, 0);
        _preview = previewText.AddBehaviour<Label>();
        _preview.fontSize = 26;
        _preview.alignment = TextAlignment.Left;
        _preview.wrap = false;
        _preview.color = new Color(0.1f, 0.1f, 0.12f);
        for (int r = 0; r < Rows.Length; r++)
        {
            var row = Rows[r];
            for (int i = 0; i < row.Length; i++)
            {
                char c = row[i];
                var label = Key(c.ToString(), c.ToString(), Place(r, i, row.Length, 1), () => Type(c));
                if (char.IsLetter(c))
                    _letters.Add((label, c));
            }
        }
        int last = Rows.Length;
        Key("shift", "Aa", Place(last, 0, 10, 1.5f, 0), () => Shift(!_shift));
        Key("space", " ", Place(last, 1.5f, 10, 5, 0), () => Type(' '));
        Key("backspace", "←", Place(last, 6.5f, 10, 1.5f, 0), () => UISystem.For(World).Focused?.DeleteBackward());
        Key("OK", "OK", Place(last, 8, 10, 2, 0), Done);
        _keys.SetActive(false);
    }

    protected internal override void Update()
    {
        bool show = OnScreenControls.IsPhone(World.App.Platform) && UISystem.For(World).Focused is not null;
        if (_keys is not null && _keys.ActiveSelf != show)
            _keys.SetActive(show);
        if (show && _preview is not null && UISystem.For(World).Focused is { } field)
        {
            var text = field.text ?? "";
            if (_preview.text.Length != text.Length + 1 || !_preview.text.StartsWith(text, StringComparison.Ordinal))
                _preview.text = text + "|";
        }
    }

    /// <summary>Whether <paramref name="control"/> is one of the keys of a keyboard like this one.</summary>
    internal static bool IsKey(Behaviour? control)
    {
        for (var o = control?.Object; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<OnScreenKeyboard>() is not null)
                return true;
        }
        return false;
    }

    // The key's box, in a row of `count` equal keys: from `at` keys in, `width` keys wide. The digits'
    // and the first letters' rows are full; the shorter rows are centred.
    private (Vector2 Min, Vector2 Max, float Y) Place(int row, float at, int count, float width, float? indent = null)
    {
        float inset = indent ?? (10 - count) / 2f;
        float x0 = (inset + at) / 10f, x1 = (inset + at + width) / 10f;
        float y = gap + (row + 1) * (keyHeight + gap);
        return (new Vector2(x0, 1), new Vector2(x1, 1), y);
    }

    private Label Key(string name, string text, (Vector2 Min, Vector2 Max, float Y) place, Action press)
    {
        var key = World.CreateObject("Key " + name, _keys);
        var rect = key.AddBehaviour<UIRect>();
        rect.anchorMin = new Vector2(place.Min.X, 0);
        rect.anchorMax = new Vector2(place.Max.X, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.anchoredPosition = new Vector2(0, place.Y);
        rect.sizeDelta = new Vector2(-gap, keyHeight);
        var panel = key.AddBehaviour<Panel>();
        panel.color = keyColor;
        panel.cornerRadius = 8;
        key.AddBehaviour<Button>().Clicked += _ => press();
        var face = World.CreateObject("Text", key);
        var faceRect = face.AddBehaviour<UIRect>();
        faceRect.anchorMin = Vector2.Zero;
        faceRect.anchorMax = Vector2.One;
        var label = face.AddBehaviour<Label>();
        label.text = text;
        label.fontSize = 28;
        label.alignment = TextAlignment.Center;
        label.bold = true;
        label.wrap = false;
        return label;
    }

    private void Type(char c)
    {
        if (UISystem.For(World).Focused is not { } field)
            return;
        field.Insert((_shift ? char.ToUpperInvariant(c) : c).ToString());
        if (_shift)
            Shift(false);
    }

    private void Shift(bool on)
    {
        _shift = on;
        foreach (var (label, c) in _letters)
            label.text = (on ? char.ToUpperInvariant(c) : c).ToString();
    }

    private void Done()
    {
        var ui = UISystem.For(World);
        if (ui.Focused is not { } field)
            return;
        ui.Unfocus(field);
        field.Submit();
    }
}
