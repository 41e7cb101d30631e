using System.Text;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// A label that tells the player which keys or buttons to use, in the current language: <see cref="hint"/>
/// while the keyboard is in use and <see cref="padHint"/> (when set) while the gamepad is, with every
/// "{action}" replaced by that action's key or pad control as the player has bound it. On a phone, a
/// <see cref="PhoneText"/> on the same object gives the touch line instead, unless a gamepad is in use. The firing hint has
/// its own behaviour (<see cref="FireHint"/>), as it also follows the firing choice and the step.
/// </summary>
public sealed class ControlHint : Behaviour
{
    [DictionaryText]
    public string hint = "";
    [DictionaryText]
    public string padHint = "";

    private Label? _label;
    private string _phone = "";
    private readonly StringBuilder _text = new();
    private string _shown = "";
    private (int Controls, InputDevice Device, string? Language) _for;

    protected override void Create()
    {
        _label = Object.GetBehaviour<Label>();
        _phone = PhoneText.For(World, Object);
        if (_label is null)
            World.Log.LogError($"ControlHint on \"{Object.Path}\": the object carries no Label to show the hint.");
    }

    protected override void Update()
    {
        if (_label is null)
            return;
        // made again only when something it shows has changed, not every frame
        var now = (GameControls.For(World).Map.Version, World.Input.LastDevice, Toolkit.GameLanguageChanger.GameLanguage.gl?.currentLanguage);
        if (now == _for && _label.text == _shown)
            return;
        _for = now;
        bool pad = now.LastDevice == InputDevice.Gamepad;
        var template = pad && padHint.Length > 0 ? padHint : !pad && _phone.Length > 0 ? _phone : hint;
        _label.text = _shown = Fill(Translate.Say(template), pad);
    }

    /// <summary>The hint with its placeholders filled for this world's controls.</summary>
    public string Fill(string template, bool pad) => Fill(World, template, pad, _text);

    /// <summary>A text with its "{action}" placeholders filled for a world's controls; a text without any comes back as it is.</summary>
    public static string Fill(World world, string template, bool pad, StringBuilder? scratch = null)
    {
        if (!template.Contains('{', StringComparison.Ordinal))
            return template;
        var controls = GameControls.For(world);
        var _text = scratch ?? new StringBuilder();
        _text.Clear();
        int at = 0;
        while (at < template.Length)
        {
            int open = template.IndexOf('{', at);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                _text.Append(template, at, template.Length - at);
                break;
            }
            _text.Append(template, at, open - at);
            var name = template.Substring(open + 1, close - open - 1);
            if (controls.Map.IsDefined(name))
                _text.Append(controls.Hint(name));
            else
                _text.Append(template, open, close - open + 1);
            at = close + 1;
        }
        return _text.ToString();
    }
}
