using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// One row of the settings panel: buttons bound to <see cref="Decrease"/>, <see cref="Increase"/> or
/// <see cref="Toggle"/> change the <see cref="setting"/> it names, and <see cref="valueLabel"/> shows its
/// value (a percentage, On/Off, Low/High for the graphic quality, the difficulty's or firing's name), in the
/// current language. Below the first choice and above the last, Decrease and Increase go round.
/// </summary>
public sealed class SettingRow : Behaviour
{
    public string setting = "";
    public int step = 10;
    public SceneObject? valueLabel;

    private Label? _label;

    protected override void Create()
    {
        _label = valueLabel?.GetBehaviour<Label>();
        if (Array.IndexOf(GameSettings.Names, setting) < 0)
            World.Log.LogError($"SettingRow on \"{Object.Path}\": there is no setting \"{setting}\" (settings: {string.Join(", ", GameSettings.Names)}).");
    }

    private bool Known => Array.IndexOf(GameSettings.Names, setting) >= 0;

    public void Increase() => Change(step);

    public void Decrease() => Change(-step);

    private void Change(int by)
    {
        if (!Known)
            return;
        var settings = GameSettings.For(World);
        int value = settings.Get(setting) + by;
        // a choice among names goes round; a number stops at its ends
        if (IsChoice(setting))
        {
            var (min, max) = GameSettings.Range(setting);
            value = value > max ? min : value < min ? max : value;
        }
        settings.Set(setting, value);
    }

    private static bool IsChoice(string setting) => setting is "difficulty" or "FireMode";

    public void Toggle()
    {
        if (Known)
            GameSettings.For(World).Set(setting, GameSettings.For(World).Get(setting) == 0 ? 1 : 0);
    }

    protected override void Update()
    {
        if (_label is null || !Known)
            return;
        _label.text = Describe(setting, GameSettings.For(World).Get(setting));
    }

    public static string Describe(string setting, int value) => setting switch
    {
        "HighQuality" => Translate.Say(value != 0 ? "High" : "Low"),
        "difficulty" => Translate.Say(((Difficulty)value).ToString()),
        "FireMode" => Translate.Say((FireMode)value switch
        {
            FireMode.Hold => "Hold",
            FireMode.Toggle => "Toggle",
            _ => "Start / Stop",
        }),
        _ when GameSettings.Range(setting) == (0, 1) => Translate.Say(value != 0 ? "On" : "Off"),
        _ => value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %",
    };
}
