using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The controls page: after a row's button is pressed, the next key (or, for the gamepad column, the next pad
/// button, trigger or stick direction) becomes that action's, and <see cref="message"/> says what happened:
/// the new binding, the action that gave it up and what that action got instead, or why a key cannot be
/// taken. Escape or the pad's back button stops listening without a change. <see cref="ResetToDefaults"/>
/// puts every action back. While it listens, the menus' focus and "back" leave the keys to it.
/// </summary>
public sealed class BindingsPage : Behaviour
{
    public SceneObject? message;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllPad = Enum.GetValues<GamepadButton>();

    private Label? _message;
    private long _listenFrom = -1;
    private long _releaseAt = -1;

    public BindingRow? ListeningTo { get; private set; }
    public bool ListeningToPad { get; private set; }

    /// <summary>The last message shown, in English (the label shows it in the player's language).</summary>
    public string LastMessage { get; private set; } = "";

    protected override void Create() => _message = message?.GetBehaviour<Label>();

    public void Listen(BindingRow row, bool gamepad)
    {
        ListeningTo = row;
        ListeningToPad = gamepad;
        // not the press that pushed the button
        _listenFrom = World.Clock.FrameCount + 1;
        UISystem.For(World).KeysTaken = true;
        Say(gamepad ? "Press the gamepad button for this action, or Escape to keep it." : "Press the key for this action, or Escape to keep it.");
    }

    public void ResetToDefaults()
    {
        StopListening();
        GameControls.For(World).ResetToDefaults();
        Say("Every control is back to its default.");
    }

    protected override void Update()
    {
        var ui = UISystem.For(World);
        long frame = World.Clock.FrameCount;
        if (_releaseAt >= 0 && frame >= _releaseAt)
        {
            ui.KeysTaken = false;
            _releaseAt = -1;
        }
        if (ListeningTo is null || frame < _listenFrom)
            return;
        var input = World.Input;
        if (input.GetBackDown())
        {
            StopListening();
            Say("Nothing changed.");
            return;
        }
        InputBinding? pressed = null;
        if (ListeningToPad)
        {
            foreach (var b in AllPad)
            {
                if (b != GamepadButton.None && input.GetPadButtonDown(b))
                {
                    pressed = InputBinding.Of(b);
                    break;
                }
            }
        }
        else
        {
            foreach (var k in AllKeys)
            {
                if (k != Key.None && input.GetKeyDown(k))
                {
                    pressed = InputBinding.Of(k);
                    break;
                }
            }
        }
        if (pressed is { } binding)
            Bind(ListeningTo, binding);
    }

    private void Bind(BindingRow row, InputBinding binding)
    {
        var controls = GameControls.For(World);
        var name = GameControls.Describe(binding);
        StopListening();
        if (GameControls.IsFixed(binding, out _))
        {
            Say("{0} works the menus or the window and cannot be bound.", name);
            return;
        }
        var before = controls.Map.Bindings(row.action).Where(b => b.IsGamepad == binding.IsGamepad && b.Mouse is null).ToList();
        var lost = controls.Rebind(row.action, binding);
        if (lost.Count == 0)
        {
            Say("{0} is now {1}.", ActionName(row.action), name);
            return;
        }
        var other = lost[0];
        var got = controls.Describe(other, binding.IsGamepad);
        Say(before.Count > 0 && got != "-" ? "{0} is now {1}; {2} took {3} in exchange." : "{0} is now {1}; {2} has no {4} now.",
            ActionName(row.action), name, ActionName(other), got, Translate.Say(binding.IsGamepad ? "button" : "key"));
    }

    private void StopListening()
    {
        ListeningTo = null;
        _releaseAt = World.Clock.FrameCount + 1;
    }

    private void Say(string english, params string[] args)
    {
        LastMessage = args.Length == 0 ? english : string.Format(System.Globalization.CultureInfo.InvariantCulture, english, args);
        if (_message is not null)
            _message.text = args.Length == 0 ? Translate.Say(english) : string.Format(System.Globalization.CultureInfo.InvariantCulture, Translate.Say(english), args);
    }

    /// <summary>An action's name as the controls page shows it, in the player's language.</summary>
    public static string ActionName(string action) => Translate.Say(EnglishName(action));

    public static string EnglishName(string action) => action switch
    {
        GameControls.Walk => "Walk",
        GameControls.Back => "Walk back",
        GameControls.StepLeft => "Step left",
        GameControls.StepRight => "Step right",
        GameControls.TurnLeft => "Turn left",
        GameControls.TurnRight => "Turn right",
        GameControls.Fire => "Fire",
        GameControls.Stop => "Stop",
        GameControls.Torch => "Torch",
        GameControls.Inspect => "Look closer",
        GameControls.Pause => "Pause",
        _ => action,
    };

    protected override void OnDisable()
    {
        if (ListeningTo is not null)
            StopListening();
        if (Object.World is { } world)
            UISystem.For(world).KeysTaken = false;
    }
}
