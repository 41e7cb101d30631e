using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// A keyboard drawn on the screen for typing into a text field without one: opened when a gamepad's confirm
/// button presses a field (<see cref="Open"/>), worked with the D-pad or the left stick (a highlighted key),
/// A to type it, X to delete, Y for a space, Start for Done (which submits the field, as Enter does) and B
/// to close it keeping the text; a pointer or a finger presses its keys too. While it is open the menus'
/// focus and "back" leave the pad to it. It belongs to the scene it was opened in.
/// </summary>
public sealed class OnScreenKeyboard : Behaviour
{
    private const string Shift = "Shift", Space = "Space", Delete = "Delete", Done = "Done";

    private static readonly string[][] Rows =
    [
        ["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"],
        ["q", "w", "e", "r", "t", "y", "u", "i", "o", "p"],
        ["a", "s", "d", "f", "g", "h", "j", "k", "l", "-"],
        ["z", "x", "c", "v", "b", "n", "m", "_", ".", "'"],
        [Shift, Space, Delete, Done],
    ];

    // seconds, real time, as the menus' own
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.12f;

    private readonly List<List<(Button Button, Label Label, string Key)>> _keys = [];
    private InputField? _field;
    private int _row = 1, _column;
    private bool _upper;
    private long _openedFrame;
    private Vector2 _direction;
    private double _repeatAt;

    public InputField? Field => _field;

    /// <summary>The key the pad's highlight is on, as it is labelled ("a", "Space", "Done").</summary>
    public string Highlighted => _keys.Count == 0 ? "" : _keys[_row][_column].Label.text;

    /// <summary>The keyboard open in this world, or null.</summary>
    public static OnScreenKeyboard? Current(World world) => world.Feature(static _ => new Holder()).Keyboard is { Object.IsDestroyed: false } k ? k : null;

    private sealed class Holder
    {
        public OnScreenKeyboard? Keyboard;
    }

    /// <summary>Opens the keyboard for <paramref name="field"/>, closing one open for another.</summary>
    public static OnScreenKeyboard Open(World world, InputField field)
    {
        var holder = world.Feature(static _ => new Holder());
        if (holder.Keyboard is { Object.IsDestroyed: false } open)
        {
            if (open._field == field)
                return open;
            open.Close();
        }
        var root = world.CreateObject("OnScreenKeyboard");
        root.AddBehaviour<Canvas>().sortOrder = 90;
        var keyboard = root.AddBehaviour<OnScreenKeyboard>();
        keyboard._field = field;
        keyboard._openedFrame = world.Clock.FrameCount;
        keyboard.Build(world, root);
        holder.Keyboard = keyboard;
        UISystem.For(world).KeysTaken = true;
        return keyboard;
    }

    private void Build(World world, SceneObject root)
    {
        var box = world.CreateObject("Box", root);
        var rect = box.AddBehaviour<UIRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0, -12);
        rect.sizeDelta = new Vector2(820, 316);
        box.AddBehaviour<Panel>().color = new Color(0.06f, 0.08f, 0.12f, 0.96f);
        for (int r = 0; r < Rows.Length; r++)
        {
            var row = new List<(Button, Label, string)>();
            float width = r == Rows.Length - 1 ? 186 : 72;
            float x0 = (820 - (Rows[r].Length * (width + 8) - 8)) / 2;
            for (int c = 0; c < Rows[r].Length; c++)
            {
                var key = world.CreateObject(Rows[r][c], box);
                var kr = key.AddBehaviour<UIRect>();
                kr.anchorMin = kr.anchorMax = kr.pivot = Vector2.Zero;
                kr.anchoredPosition = new Vector2(x0 + c * (width + 8), 14 + r * 60);
                kr.sizeDelta = new Vector2(width, 52);
                key.AddBehaviour<Panel>().color = new Color(0.18f, 0.44f, 0.62f);
                var button = key.AddBehaviour<Button>();
                string name = Rows[r][c];
                button.Clicked += _ => Press(name);
                var text = world.CreateObject("Text", key);
                var label = text.AddBehaviour<Label>();
                label.text = name;
                label.fontSize = 24;
                label.bold = true;
                label.alignment = TextAlignment.Center;
                row.Add((button, label, name));
            }
            _keys.Add(row);
        }
        Highlight();
    }

    /// <summary>Presses one key as its label says: a character, or Shift, Space, Delete, Done.</summary>
    public void Press(string key)
    {
        if (_field is null || !_field.Object.ActiveInHierarchy)
        {
            Close();
            return;
        }
        // a pointer pressing a key took the field's focus; it goes straight back
        UISystem.For(World).Focus(_field);
        switch (key)
        {
            case Shift:
                _upper = !_upper;
                foreach (var row in _keys)
                {
                    foreach (var (_, label, name) in row)
                    {
                        if (name.Length == 1)
                            label.text = _upper ? name.ToUpperInvariant() : name;
                    }
                }
                break;
            case Space:
                _field.Insert(" ");
                break;
            case Delete:
                _field.DeleteBackward();
                break;
            case Done:
                var field = _field;
                Close();
                UISystem.For(World).Unfocus(field);
                field.Submit();
                break;
            default:
                _field.Insert(_upper ? key.ToUpperInvariant() : key);
                break;
        }
    }

    /// <summary>Closes the keyboard; the field keeps its text and lets go of the keyboard.</summary>
    public void Close()
    {
        if (_field is not null && Object.World is { } world)
        {
            UISystem.For(world).Unfocus(_field);
            UISystem.For(world).KeysTaken = false;
        }
        _field = null;
        if (!Object.IsDestroyed)
            Object.World?.Destroy(Object);
    }

    protected internal override void Update()
    {
        if (_field is null)
            return;
        if (!_field.Object.ActiveInHierarchy)
        {
            Close();
            return;
        }
        UISystem.For(World).KeysTaken = true;
        var input = World.Input;
        // not the press that opened it
        if (World.Clock.FrameCount == _openedFrame)
            return;
        Move(input);
        if (input.GetPadButtonDown(HotKeys.PadConfirm))
            Press(_keys[_row][_column].Key);
        else if (input.GetPadButtonDown(GamepadButton.X))
            Press(Delete);
        else if (input.GetPadButtonDown(GamepadButton.Y))
            Press(Space);
        else if (input.GetPadButtonDown(GamepadButton.Start))
            Press(Done);
        else if (input.GetPadButtonDown(HotKeys.PadBack))
            Close();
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
            int from = _row;
            _row = (_row + (int)d.Y + _keys.Count) % _keys.Count;
            float x = (_column + 0.5f) / _keys[from].Count;
            _column = Math.Clamp((int)(x * _keys[_row].Count), 0, _keys[_row].Count - 1);
        }
        else
        {
            _column = (_column + (int)d.X + _keys[_row].Count) % _keys[_row].Count;
        }
        Highlight();
    }

    private void Highlight()
    {
        for (int r = 0; r < _keys.Count; r++)
        {
            for (int c = 0; c < _keys[r].Count; c++)
                _keys[r][c].Button.IsKeyboardFocused = r == _row && c == _column;
        }
    }

    protected internal override void OnDisable()
    {
        if (_field is not null && Object.World is { } world)
            UISystem.For(world).KeysTaken = false;
    }
}
