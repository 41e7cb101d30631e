using System.Numerics;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.UI;

/// <summary>
/// A keyboard on the screen for typing into a text field without a real one. Rows of keys along the bottom of
/// the window type into the focused field (letters, digits, a space, a shift for capitals ("Aa"), a backspace,
/// and OK, which submits as Enter does); pressing a key keeps the field's focus, and a line above the keys shows
/// what the field holds, since the keys may cover the field itself.
/// On a phone the keys show while any field has the focus. A gamepad opens them on a field with
/// <see cref="Open"/>: the D-pad or the left stick moves a highlighted key, the confirm button types it, X
/// deletes, Y types a space, Start is OK and B closes the keys keeping the text. While the pad has them open, the
/// menus' focus and "back" leave the pad to them.
/// Put it on an object with a canvas drawn over the game's panels (it builds its keys itself); where there is
/// none, <see cref="Open"/> makes one for the scene.
/// </summary>
public sealed class OnScreenKeyboard : Behaviour
{
    private static readonly string[] Rows = ["1234567890", "qwertyuiop", "asdfghjkl", "zxcvbnm"];

    private const string ShiftKey = "shift", SpaceKey = "space", BackspaceKey = "backspace", OkKey = "OK";

    // seconds, real time, as the menus' own
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.12f;

    public float keyHeight = 52f;
    public float gap = 6f;
    public Color keyColor = new(0.2f, 0.24f, 0.3f, 0.96f);
    public Color backColor = new(0.06f, 0.08f, 0.11f, 0.94f);

    private readonly List<(Label Label, char Letter)> _letters = [];
    // the keys row by row as the pad walks them, with the middle of each across the window (0 to 1)
    private readonly List<List<(Button Button, string Name, float Middle)>> _grid = [];
    private SceneObject? _keys;
    private Label? _preview;
    private bool _shift;

    private InputField? _padField;
    private bool _madeForPad;
    private long _openedFrame;
    private int _row = 1, _column;
    private Vector2 _direction;
    private double _repeatAt;

    /// <summary>Whether the keys are on screen now.</summary>
    public bool IsShown => _keys is { ActiveSelf: true };

    /// <summary>The field a gamepad opened the keys on, or null.</summary>
    public InputField? Field => _padField;

    /// <summary>The key the pad's highlight is on, by name ("q", "space", "shift", "backspace", "OK").</summary>
    public string Highlighted => _grid.Count == 0 ? "" : _grid[_row][_column].Name;

    private sealed class Holder
    {
        public readonly List<OnScreenKeyboard> Placed = [];
        public OnScreenKeyboard? Open;
    }

    private static Holder HolderOf(World world) => world.Feature(static _ => new Holder());

    /// <summary>The keyboard a gamepad has open in this world, or null.</summary>
    public static OnScreenKeyboard? Current(World world) =>
        HolderOf(world).Open is { Object.IsDestroyed: false, _padField: not null } k ? k : null;

    /// <summary>Opens the keys for the pad on <paramref name="field"/> (which then has the focus), on the keyboard placed in the scene if one is there, else on one made for it.</summary>
    public static OnScreenKeyboard Open(World world, InputField field)
    {
        var holder = HolderOf(world);
        if (Current(world) is { } open)
        {
            if (open._padField == field)
                return open;
            open.Close();
        }
        var ui = UISystem.For(world);
        holder.Placed.RemoveAll(k => k.Object.IsDestroyed);
        var keyboard = holder.Placed.LastOrDefault(k => !k.Object.IsDestroyed && k.Object.ActiveInHierarchy);
        if (keyboard is null)
        {
            var root = world.CreateObject("OnScreenKeyboard");
            root.AddBehaviour<Canvas>().sortOrder = 90;
            keyboard = root.AddBehaviour<OnScreenKeyboard>();
            keyboard._madeForPad = true;
            holder.Placed.Remove(keyboard);
        }
        ui.Focus(field);
        keyboard._padField = field;
        keyboard._openedFrame = world.Clock.FrameCount;
        keyboard._row = 1;
        keyboard._column = 0;
        keyboard._direction = Vector2.Zero;
        keyboard.Highlight();
        keyboard.Show(true);
        holder.Open = keyboard;
        ui.KeysTaken = true;
        return keyboard;
    }

    /// <summary>Closes the pad's keys; the field keeps its text and lets go of the keyboard.</summary>
    public void Close()
    {
        var field = _padField;
        _padField = null;
        Highlight();
        if (Object.World is not { } world)
            return;
        var ui = UISystem.For(world);
        if (field is not null)
        {
            ui.KeysTaken = false;
            if (ui.Focused == field)
                ui.Unfocus(field);
        }
        var holder = HolderOf(world);
        if (holder.Open == this)
            holder.Open = null;
        if (_madeForPad && !Object.IsDestroyed)
            world.Destroy(Object);
        else
            Show(ShownOnPhone());
    }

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
            _grid.Add([]);
            for (int i = 0; i < row.Length; i++)
            {
                char c = row[i];
                var label = Key(r, c.ToString(), c.ToString(), Place(r, i, row.Length, 1));
                if (char.IsLetter(c))
                    _letters.Add((label, c));
            }
        }
        int last = Rows.Length;
        _grid.Add([]);
        Key(last, ShiftKey, "Aa", Place(last, 0, 10, 1.5f, 0));
        Key(last, SpaceKey, " ", Place(last, 1.5f, 10, 5, 0));
        Key(last, BackspaceKey, "←", Place(last, 6.5f, 10, 1.5f, 0));
        Key(last, OkKey, "OK", Place(last, 8, 10, 2, 0));
        _keys.SetActive(false);
        Highlight();
        var holder = HolderOf(World);
        if (!_madeForPad && !holder.Placed.Contains(this))
            holder.Placed.Add(this);
    }

    protected internal override void OnDisable()
    {
        // a panel closed (or the keys destroyed) under the pad's keys: they go with it
        if (_padField is not null && Object.World is { } world)
        {
            _padField = null;
            UISystem.For(world).KeysTaken = false;
            if (HolderOf(world).Open == this)
                HolderOf(world).Open = null;
        }
    }

    protected internal override void Update()
    {
        var ui = UISystem.For(World);
        if (_padField is not null && (!_padField.Object.ActiveInHierarchy || ui.Focused != _padField))
            Close();
        if (Object.IsDestroyed)
            return;
        Show(_padField is not null || ShownOnPhone());
        if (IsShown && _preview is not null && ui.Focused is { } field)
        {
            var text = field.text ?? "";
            if (_preview.text.Length != text.Length + 1 || !_preview.text.StartsWith(text, StringComparison.Ordinal))
                _preview.text = text + "|";
        }
        if (_padField is null)
            return;
        ui.KeysTaken = true;
        var input = World.Input;
        // not the press that opened it
        if (World.Clock.FrameCount == _openedFrame)
            return;
        Move(input);
        if (input.GetPadButtonDown(HotKeys.PadConfirm))
            Press(Highlighted);
        else if (input.GetPadButtonDown(GamepadButton.X))
            Press(BackspaceKey);
        else if (input.GetPadButtonDown(GamepadButton.Y))
            Press(SpaceKey);
        else if (input.GetPadButtonDown(GamepadButton.Start))
            Press(OkKey);
        else if (input.GetPadButtonDown(HotKeys.PadBack))
            Close();
    }

    /// <summary>Presses one key by name: a letter or digit, or "shift", "space", "backspace", "OK".</summary>
    public void Press(string key)
    {
        switch (key)
        {
            case ShiftKey:
                Shift(!_shift);
                break;
            case SpaceKey:
                Type(' ');
                break;
            case BackspaceKey:
                UISystem.For(World).Focused?.DeleteBackward();
                break;
            case OkKey:
                Done();
                break;
            default:
                if (key.Length == 1)
                    Type(key[0]);
                break;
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

    private bool ShownOnPhone() => OnScreenControls.IsPhone(World.App.Platform) && UISystem.For(World).Focused is not null;

    private void Show(bool show)
    {
        if (_keys is not null && _keys.ActiveSelf != show)
            _keys.SetActive(show);
    }

    private void Move(InputState input)
    {
        var d = new Vector2(
            input.GetPadButton(GamepadButton.DPadRight) || input.GetPadButton(GamepadButton.LeftStickRight) ? 1
            : input.GetPadButton(GamepadButton.DPadLeft) || input.GetPadButton(GamepadButton.LeftStickLeft) ? -1 : 0,
            input.GetPadButton(GamepadButton.DPadDown) || input.GetPadButton(GamepadButton.LeftStickDown) ? 1
            : input.GetPadButton(GamepadButton.DPadUp) || input.GetPadButton(GamepadButton.LeftStickUp) ? -1 : 0);
        double now = World.Clock.UnscaledTime;
        bool step;
        if (d != _direction)
        {
            _direction = d;
            _repeatAt = now + RepeatDelay;
            step = d != Vector2.Zero;
        }
        else
        {
            step = d != Vector2.Zero && now >= _repeatAt;
            if (step)
                _repeatAt = now + RepeatInterval;
        }
        if (!step)
            return;
        if (d.Y != 0)
        {
            // to the key of the next row nearest in place
            float x = _grid[_row][_column].Middle;
            _row = (_row + (int)d.Y + _grid.Count) % _grid.Count;
            var row = _grid[_row];
            int nearest = 0;
            for (int c = 1; c < row.Count; c++)
            {
                if (MathF.Abs(row[c].Middle - x) < MathF.Abs(row[nearest].Middle - x))
                    nearest = c;
            }
            _column = nearest;
        }
        else
        {
            _column = (_column + (int)d.X + _grid[_row].Count) % _grid[_row].Count;
        }
        Highlight();
    }

    private void Highlight()
    {
        for (int r = 0; r < _grid.Count; r++)
        {
            for (int c = 0; c < _grid[r].Count; c++)
                _grid[r][c].Button.IsKeyboardFocused = _padField is not null && r == _row && c == _column;
        }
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

    private Label Key(int row, string name, string text, (Vector2 Min, Vector2 Max, float Y) place)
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
        var button = key.AddBehaviour<Button>();
        button.Clicked += _ => Press(name);
        _grid[row].Add((button, name, (place.Min.X + place.Max.X) / 2));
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
        if (_padField is not null)
            Close();
        if (ui.Focused == field)
            ui.Unfocus(field);
        field.Submit();
    }
}
