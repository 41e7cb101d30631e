using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>On a label of the death screen: the cause of the last death, or its advice, in the current language.</summary>
public sealed class DeathCauseLabel : Behaviour
{
    public bool showAdvice;

    private Label? _label;

    protected override void Create() => _label = Object.GetBehaviour<Label>();

    protected override void Update()
    {
        if (_label is null)
            return;
        var report = DeathReport.Find(World);
        var english = report is null ? (showAdvice ? "" : DeathReport.UnknownCause) : showAdvice ? report.advice : report.cause;
        _label.text = english.Length == 0 ? "" : Translate.Say(english);
    }
}
