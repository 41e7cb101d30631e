using System.Globalization;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>In a step the player has to hold out through: says how long is left, from the step's timer, in the game's language.</summary>
public sealed class HoldOutCountdown : Behaviour
{
    public ChangeActionByTimer? timer;
    public Label? label;
    [DictionaryText]
    public string format = "Help arrives in {0} s";

    private int _shown = -1;
    private string _shownLanguage = "";

    protected override void Update()
    {
        if (timer is null || label is null || timer.Object.IsDestroyed)
            return;
        int seconds = (int)MathF.Ceiling(timer.SecondsLeft);
        var language = GameLanguage.gl?.currentLanguage ?? "en";
        if (seconds == _shown && language == _shownLanguage)
            return;
        _shown = seconds;
        _shownLanguage = language;
        var said = GameLanguage.gl?.Say(format) is { } s && s != GameLanguage.Untranslated ? s : format;
        label.text = string.Format(CultureInfo.InvariantCulture, said, seconds);
    }
}
