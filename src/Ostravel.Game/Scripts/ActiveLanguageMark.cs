using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On a language button: shows whether <see cref="language"/> is the one in use. The button of the active
/// language keeps its full colour and shows <see cref="mark"/>; the other is dimmed.
/// </summary>
public sealed class ActiveLanguageMark : Behaviour
{
    public string language = "en";
    public SceneObject? mark;
    public Color inactiveTint = new(0.55f, 0.55f, 0.6f, 1f);

    private Button? _button;

    public bool IsActive => (GameLanguage.gl?.currentLanguage ?? "en") == language;

    protected override void Create() => _button = Object.GetBehaviour<Button>();

    protected override void Update()
    {
        bool active = IsActive;
        if (_button is not null)
            _button.normalColor = active ? Color.White : inactiveTint;
        if (mark is not null && mark.ActiveSelf != active)
            mark.SetActive(active);
    }
}
