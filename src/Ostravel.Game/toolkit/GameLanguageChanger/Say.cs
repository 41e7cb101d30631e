using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>
/// A label that shows its English text in the current language, looked up afresh every frame, so a
/// change of language shows on the next frame. Before the dictionary is registered it shows the English text.
/// </summary>
public sealed class Say : Behaviour
{
    public string defaultText = "Default Text";
    public Label? currentText;

    private readonly MissingSettings _missing = new();

    protected override void Create()
    {
        currentText = Object.GetBehaviour<Label>();
        if (currentText is null)
            _missing.Report(this, "currentText", "has no label: the object carries no Label");
    }

    protected override void Update()
    {
        if (currentText is null)
            return;
        var text = defaultText ?? "";
        currentText.text = GameLanguage.gl is { } language ? language.Say(text) : text;
    }
}
