using System.Text;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.HandTorch;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The firing hint, true to the step and to the player's choices: the fire and stop keys as bound, what the
/// firing choice makes of them, and that the mouse button fires, except while there is something to
/// inspect, when it turns that instead. While the gamepad is in use it names the pad's fire control; on a
/// phone, a <see cref="PhoneText"/> on the same object gives the touch line instead.
/// </summary>
public sealed class FireHint : Behaviour
{
    /// <summary>What the hint reads with the default keys, while the mouse button fires.</summary>
    public const string MouseFires = "F fires until G; or hold the left mouse button to fire.";

    /// <summary>What the hint reads with the default keys, while there is something to inspect.</summary>
    public const string MouseInspects = "F fires until G; the mouse button turns what you look at.";

    private Label? _label;
    private string _phone = "";
    private readonly StringBuilder _scratch = new();
    private (int Controls, InputDevice Device, FireMode Mode, bool Inspect, string? Language) _for;
    private string _shown = "";

    protected override void Create()
    {
        _label = Object.GetBehaviour<Label>();
        _phone = PhoneText.For(World, Object);
    }

    protected override void Update()
    {
        if (_label is null)
            return;
        (int Controls, InputDevice Device, FireMode Mode, bool Inspect, string? Language) now = (GameControls.For(World).Map.Version,
            World.Input.LastDevice, GameSettings.For(World).FireMode, Inspectables.AnyIn(World), Toolkit.GameLanguageChanger.GameLanguage.gl?.currentLanguage);
        // made again only when something it shows has changed
        if (now == _for && _label.text == _shown)
            return;
        _for = now;
        bool pad = now.Device == InputDevice.Gamepad;
        var sentence = !pad && _phone.Length > 0 ? _phone : Sentence(now.Mode, pad, now.Inspect);
        _label.text = _shown = ControlHint.Fill(World, Translate.Say(sentence), pad, _scratch);
    }

    /// <summary>The hint's English sentence, with "{fire}" and "{stop}" for the keys.</summary>
    public static string Sentence(FireMode mode, bool pad, bool inspect) => (mode, pad, inspect) switch
    {
        (FireMode.Toggle, true, _) => "Press {fire} to start or stop firing.",
        (_, true, _) => "Hold {fire} to fire.",
        (FireMode.Hold, _, false) => "Hold {fire} to fire; or hold the left mouse button.",
        (FireMode.Hold, _, true) => "Hold {fire} to fire; the mouse button turns what you look at.",
        (FireMode.Toggle, _, false) => "Press {fire} to start or stop firing; or hold the left mouse button.",
        (FireMode.Toggle, _, true) => "Press {fire} to fire or stop; the mouse button turns the item.",
        (_, _, false) => "{fire} fires until {stop}; or hold the left mouse button to fire.",
        (_, _, true) => "{fire} fires until {stop}; the mouse button turns what you look at.",
    };
}
