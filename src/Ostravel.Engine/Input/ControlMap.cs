namespace Ostravel.Engine;

/// <summary>
/// The player's actions (walk, fire, pause, ...) and what works each of them: keys, mouse buttons and gamepad
/// controls. The game names its actions with their defaults once, at start-up, and sets what the player
/// rebinds; behaviours ask an action, never a key, so a rebinding reaches every one of them. An action is held
/// while any of its bindings is; "went down" and "went up" follow <see cref="InputState"/>'s meaning in
/// per-frame and physics-step calls. Bindings of the keys in <see cref="HotKeys"/> are refused.
/// </summary>
public sealed class ControlMap
{
    private readonly InputState _input;
    private readonly Dictionary<string, Entry> _actions = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    private sealed class Entry(InputBinding[] defaults)
    {
        public readonly InputBinding[] Defaults = defaults;
        public InputBinding[] Bindings = defaults;
    }

    private ControlMap(InputState input) => _input = input;

    public static ControlMap For(World world) => world.Feature(static w => new ControlMap(w.Input));

    /// <summary>The actions in the order they were defined.</summary>
    public IReadOnlyList<string> Actions => _order;

    /// <summary>Grows on every change of a binding.</summary>
    public int Version { get; private set; }

    public bool IsDefined(string action) => _actions.ContainsKey(action);

    /// <summary>Names an action and its default bindings; defining it again changes only its defaults' owner, not what the player set.</summary>
    public void Define(string action, params InputBinding[] defaults)
    {
        foreach (var b in defaults)
            RefuseHotKey(action, b);
        if (_actions.ContainsKey(action))
            return;
        _actions[action] = new Entry(defaults);
        _order.Add(action);
        Version++;
    }

    public IReadOnlyList<InputBinding> Bindings(string action) => Get(action).Bindings;

    public IReadOnlyList<InputBinding> Defaults(string action) => Get(action).Defaults;

    public void Set(string action, IEnumerable<InputBinding> bindings)
    {
        var entry = Get(action);
        var list = bindings.Distinct().ToArray();
        foreach (var b in list)
            RefuseHotKey(action, b);
        if (list.SequenceEqual(entry.Bindings))
            return;
        entry.Bindings = list;
        Version++;
    }

    /// <summary>The actions other than <paramref name="except"/> that <paramref name="binding"/> works now.</summary>
    public IEnumerable<string> ActionsBoundTo(InputBinding binding, string? except = null) =>
        _order.Where(a => a != except && _actions[a].Bindings.Contains(binding));

    /// <summary>The first key bound to the action, which an on-screen control holds for it; None without one.</summary>
    public Key FirstKey(string action)
    {
        foreach (var b in Get(action).Bindings)
        {
            if (b.Key != Key.None)
                return b.Key;
        }
        return Key.None;
    }

    public bool Held(string action)
    {
        var e = Get(action);
        foreach (var b in e.Bindings)
        {
            if (b.Held(_input))
                return true;
        }
        return false;
    }

    public bool Down(string action)
    {
        var e = Get(action);
        foreach (var b in e.Bindings)
        {
            if (b.Down(_input))
                return true;
        }
        return false;
    }

    public bool Up(string action)
    {
        var e = Get(action);
        bool up = false;
        foreach (var b in e.Bindings)
        {
            if (b.Held(_input))
                return false;
            up |= b.Up(_input);
        }
        return up;
    }

    /// <summary>0 to 1: the strongest of its bindings (a stick's travel, 1 for a held key).</summary>
    public float Value(string action)
    {
        var e = Get(action);
        float v = 0;
        foreach (var b in e.Bindings)
            v = MathF.Max(v, b.Value(_input));
        return v;
    }

    /// <summary>Whether any gamepad binding of the action is held; a trigger held to fire stops firing when let go.</summary>
    public bool HeldOnPad(string action)
    {
        foreach (var b in Get(action).Bindings)
        {
            if (b.IsGamepad && b.Held(_input))
                return true;
        }
        return false;
    }

    public bool WentUpOnPad(string action)
    {
        foreach (var b in Get(action).Bindings)
        {
            if (b.IsGamepad && b.Up(_input))
                return true;
        }
        return false;
    }

    private Entry Get(string action) =>
        _actions.TryGetValue(action, out var e)
            ? e
            : throw new ArgumentException($"There is no action \"{action}\" (actions: {string.Join(", ", _order)}).", nameof(action));

    private static void RefuseHotKey(string action, InputBinding b)
    {
        if (b.Key is HotKeys.FullScreen or HotKeys.FrameStats or HotKeys.DeveloperOverlay or HotKeys.Back)
            throw new ArgumentException($"The action \"{action}\" cannot take {b.Key}: the window keeps that key ({nameof(HotKeys)}).", nameof(action));
    }
}
