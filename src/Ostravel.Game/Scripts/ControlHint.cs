using System.Text;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// A label that tells the player which keys or buttons to use, in the current language: <see cref="hint"/>
/// while the keyboard is in use and <see cref="padHint"/> (when set) while the gamepad is, with every
/// "{action}" replaced by that action's key or pad control as the player has bound it. "{fireHow}" stands
/// for the sentence on firing that fits the firing choice and the device.
/// </summary>
public sealed class ControlHint : Behaviour
{
    [DictionaryText]
    public string hint = "";
    [DictionaryText]
    public string padHint = "";

    private Label? _label;
    private readonly StringBuilder _text = new();
    private string _shown = "";
    private (int Controls, InputDevice Device, FireMode Fire, string? Language) _for;

    protected override void Create()
    {
        _label = Object.GetBehaviour<Label>();
        if (_label is null)
            World.Log.LogError($"ControlHint on \"{Object.Path}\": the object carries no Label to show the hint.");
    }

    protected override void Update()
    {
        if (_label is null)
            return;
        // made again only when something it shows has changed, not every frame
        var now = (GameControls.For(World).Map.Version, World.Input.LastDevice, GameSettings.For(World).FireMode,
            Toolkit.GameLanguageChanger.GameLanguage.gl?.currentLanguage);
        if (now == _for && _label.text == _shown)
            return;
        _for = now;
        bool pad = now.LastDevice == InputDevice.Gamepad;
        _label.text = _shown = Fill(Translate.Say(pad && padHint.Length > 0 ? padHint : hint), pad);
    }

    /// <summary>The hint with its placeholders filled for this world's controls.</summary>
    public string Fill(string template, bool pad) => Fill(World, template, pad, _text);

    /// <summary>A text with its "{action}" and "{fireHow}" placeholders filled for a world's controls; a text without any comes back as it is.</summary>
    public static string Fill(World world, string template, bool pad, StringBuilder? scratch = null)
    {
        if (!template.Contains('{', StringComparison.Ordinal))
            return template;
        var controls = GameControls.For(world);
        if (template.Contains("{fireHow}", StringComparison.Ordinal))
            template = template.Replace("{fireHow}", Translate.Say(FireSentence(GameSettings.For(world).FireMode, pad)), StringComparison.Ordinal);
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

    public static string FireSentence(FireMode mode, bool pad) => mode switch
    {
        FireMode.Toggle => "Press {fire} to start or stop firing.",
        FireMode.Hold => "Hold {fire} to fire.",
        _ when pad => "Hold {fire} to fire.",
        _ => "Hold {fire} to fire, release {stop} to stop.",
    };
}
