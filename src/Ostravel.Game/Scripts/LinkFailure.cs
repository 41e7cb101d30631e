using Ostravel.Engine;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>Opens a link for a button and, when the system cannot open it, tells the player and shows the address to type in.</summary>
public static class LinkFailure
{
    public const string Title = "The link could not be opened";
    public const string Body = "Open this address in your browser:";

    public static void Open(World world, string url)
    {
        if (world.App.OpenUrl(url ?? ""))
            return;
        string Say(string english) => GameLanguage.gl?.Say(english) is { } said && said != GameLanguage.Untranslated ? said : english;
        if (YalvoAlert.me is { } alert)
            alert.Alert(Say(Title), Say(Body) + "\n" + url);
    }
}
