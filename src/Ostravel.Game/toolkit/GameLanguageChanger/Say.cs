using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>
/// A label that shows its English text in the current language, looked up afresh every frame, so a
/// change of language shows on the next frame. Before the dictionary is registered it shows the English text.
/// Content writes the text once, here: a label on the same object that the content leaves without text
/// starts with this one, so it reads right before the first frame and to whatever looks at the content.
/// </summary>
public sealed class Say : Behaviour, IFilledFromContent
{
    public string defaultText = "Default Text";
    public Label? currentText;

    private readonly MissingSettings _missing = new();

    public void FillFromContent()
    {
        if (Object.GetBehaviour<Label>() is { text.Length: 0 } label)
            label.text = defaultText ?? "";
    }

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
