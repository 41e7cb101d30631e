using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>An ad's picture address and link as designer settings; nothing reads them yet.</summary>
public sealed class YalvoInGameAd : Behaviour
{
    public string adimage = "";
    public string adlink = "";
}
