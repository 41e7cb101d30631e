using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The player's actions, their default keys and gamepad controls, and what the player rebound, kept under
/// "settings.bindings." and the action's name: the bindings as text, one after another with commas between
/// ("W, Pad.LeftStickUp"). Keys are read by their place on the keyboard, so the defaults sit under the same
/// fingers on any layout. An entry that cannot be read is left in the store and the defaults apply, with an
/// error line that names it.
/// <para>
/// A rebinding replaces the action's bindings of the same sort (keys; pad buttons and triggers; stick
/// directions) with the new one and keeps the rest, so a shoulder button can be changed without losing the
/// stick. Two actions never share a binding: an action that had it gets the rebound action's old one in
/// exchange, or goes without when there was none, and <see cref="Rebind"/> says which.
/// </para>
/// </summary>
public sealed class GameControls
{
    public const string Prefix = GameSettings.Prefix + "bindings.";

    public const string Walk = "walk";
    public const string Back = "back";
    public const string StepLeft = "stepLeft";
    public const string StepRight = "stepRight";
    public const string TurnLeft = "turnLeft";
    public const string TurnRight = "turnRight";
    public const string Fire = "fire";
    public const string Stop = "stop";
    public const string Torch = "torch";
    public const string Inspect = "inspect";
    public const string Pause = "pause";

    private readonly World _world;
    private readonly ControlMap _map;

    private GameControls(World world)
    {
        _world = world;
        _map = ControlMap.For(world);
        Define(Walk, Key.W, GamepadButton.LeftStickUp);
        Define(Back, Key.S, GamepadButton.LeftStickDown);
        Define(StepLeft, Key.A, GamepadButton.LeftStickLeft);
        Define(StepRight, Key.D, GamepadButton.LeftStickRight);
        Define(TurnLeft, Key.Q, GamepadButton.RightStickLeft, GamepadButton.LeftBumper);
        Define(TurnRight, Key.E, GamepadButton.RightStickRight, GamepadButton.RightBumper);
        Define(Fire, Key.F, GamepadButton.RightTrigger);
        Define(Stop, Key.G);
        Define(Torch, Key.L, GamepadButton.Y);
        _map.Define(Inspect, InputBinding.Of(MouseButton.Left), InputBinding.Of(Key.LeftControl), InputBinding.Of(GamepadButton.LeftTrigger));
        Define(Pause, Key.P, GamepadButton.Start);
        Load();
    }

    public static GameControls For(World world) => world.Feature(static w => new GameControls(w));

    public ControlMap Map => _map;

    public IReadOnlyList<string> Actions => _map.Actions;

    private void Define(string action, Key key, params GamepadButton[] pad) =>
        _map.Define(action, [InputBinding.Of(key), .. pad.Select(InputBinding.Of)]);

    /// <summary>
    /// Makes <paramref name="binding"/> the action's one binding of its sort, in the place of the ones it
    /// replaces, keeps its other bindings, and stores it. Returns the actions that lost it to this one (empty
    /// when it was free); each of them got this action's old binding of that sort instead, when there was one.
    /// </summary>
    public IReadOnlyList<string> Rebind(string action, InputBinding binding)
    {
        if (IsFixed(binding, out var why))
            throw new ArgumentException($"{Describe(binding)} cannot be bound: {why}.", nameof(binding));
        var current = _map.Bindings(action);
        var replaced = current.Where(b => SameSort(b, binding)).ToList();
        var taken = _map.ActionsBoundTo(binding, action).ToList();
        foreach (var other in taken)
        {
            var theirs = _map.Bindings(other).ToList();
            int at = theirs.IndexOf(binding);
            theirs.RemoveAt(at);
            var swap = replaced.FirstOrDefault(r => !theirs.Contains(r) && !_map.ActionsBoundTo(r, action).Any());
            if (swap != default)
            {
                theirs.Insert(at, swap);
                replaced.Remove(swap);
            }
            _map.Set(other, theirs);
            Store(other);
        }
        var mine = current.ToList();
        int place = mine.FindIndex(b => SameSort(b, binding));
        mine.RemoveAll(b => SameSort(b, binding));
        mine.Insert(place < 0 ? mine.Count : place, binding);
        _map.Set(action, mine);
        Store(action);
        return taken;
    }

    /// <summary>Whether a binding is the window's or the menus' own and cannot be given to an action.</summary>
    public static bool IsFixed(InputBinding binding, out string why)
    {
        why = binding.Key switch
        {
            HotKeys.Back => "it goes back in the menus",
            HotKeys.FullScreen => "it switches full screen",
            HotKeys.FrameStats => "it shows the frame statistics",
            HotKeys.DeveloperOverlay => "it shows the developer view",
            Key.Enter or Key.Tab => "it works the menus",
            _ => binding.Pad switch
            {
                GamepadButton.A or GamepadButton.B => "it works the menus",
                GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight => "it moves through the menus",
                _ => "",
            },
        };
        return why.Length > 0;
    }

    /// <summary>Every action back to its defaults; the stored entries go.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in _map.Actions)
        {
            _map.Set(action, _map.Defaults(action));
            _world.Prefs.DeleteKey(Prefix + action);
        }
    }

    /// <summary>The action's bindings of one kind as the player reads them ("F", "RT"); "-" for none.</summary>
    public string Describe(string action, bool gamepad)
    {
        var names = _map.Bindings(action).Where(b => b.IsGamepad == gamepad).Select(Describe).ToList();
        return names.Count == 0 ? "-" : string.Join(" / ", names);
    }

    /// <summary>A binding as the player reads it, in the current language where it has words ("L stick up").</summary>
    public static string Describe(InputBinding b) => b.IsGamepad ? Translate.Say(PadName(b.Pad)) : b.Mouse is { } m ? Translate.Say(MouseName(m)) : KeyName(b.Key);

    public static string KeyName(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    public static string MouseName(MouseButton m) => m switch
    {
        MouseButton.Left => "Mouse L",
        MouseButton.Right => "Mouse R",
        _ => "Mouse M",
    };

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStickPress => "L3",
        GamepadButton.RightStickPress => "R3",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        GamepadButton.LeftStickUp => "L stick up",
        GamepadButton.LeftStickDown => "L stick down",
        GamepadButton.LeftStickLeft => "L stick left",
        GamepadButton.LeftStickRight => "L stick right",
        GamepadButton.RightStickUp => "R stick up",
        GamepadButton.RightStickDown => "R stick down",
        GamepadButton.RightStickLeft => "R stick left",
        GamepadButton.RightStickRight => "R stick right",
        _ => b.ToString(),
    };

    /// <summary>The key or control of the action the player's current device uses, for a hint ("F" or "RT").</summary>
    public string Hint(string action)
    {
        bool pad = _world.Input.LastDevice == InputDevice.Gamepad;
        var b = _map.Bindings(action).FirstOrDefault(x => x.IsGamepad == pad && x.Mouse is null);
        return b == default ? Describe(action, pad) : Describe(b);
    }

    private static bool SameSort(InputBinding a, InputBinding b) => Sort(a) == Sort(b);

    // keys, mouse buttons, pad buttons (the triggers with them), stick directions
    private static int Sort(InputBinding b) =>
        b.Mouse is not null ? 1 : !b.IsGamepad ? 0 : b.Pad >= GamepadButton.LeftStickUp ? 3 : 2;

    private void Store(string action) =>
        _world.Prefs.SetString(Prefix + action, string.Join(", ", _map.Bindings(action)));

    private void Load()
    {
        foreach (var action in _map.Actions)
        {
            if (!_world.Prefs.HasKey(Prefix + action))
                continue;
            var text = _world.Prefs.GetString(Prefix + action);
            var list = new List<InputBinding>();
            string? bad = null;
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (InputBinding.TryParse(part, out var b) && !IsFixed(b.Value, out _))
                    list.Add(b.Value);
                else
                    bad ??= part;
            }
            if (bad is not null)
            {
                _world.Log.LogError($"Settings: \"{Prefix + action}\" = \"{text}\": \"{bad}\" is no key, mouse button or gamepad control an action can take; the defaults of \"{action}\" stay.");
                continue;
            }
            _map.Set(action, list);
        }
    }
}
