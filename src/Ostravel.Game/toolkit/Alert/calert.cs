using Ostravel.Engine;
using Ostravel.Engine.UI;

#pragma warning disable CS8981 // the behaviour's name is content's, lower case and all

namespace Ostravel.Game.Toolkit.Alert;

/// <summary>An alert panel: fills in its two labels when created and closes itself on its button.</summary>
public sealed class calert : Behaviour
{
    public Label? alerttitle;
    public Label? alertcontent;

    private string? _title;
    private string? _content;

    /// <summary>The texts this panel was made for; without them it reads the service's latest ones.</summary>
    internal void Show(string title, string content)
    {
        _title = title;
        _content = content;
    }

    protected override void Create()
    {
        var service = YalvoAlert.me;
        if (alerttitle is not null)
            alerttitle.text = _title ?? service?.alerttitle ?? "";
        if (alertcontent is not null)
            alertcontent.text = _content ?? service?.alertcontent ?? "";
    }

    public void CloseAlert() => World.Destroy(Object);
}
