using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Socials;

/// <summary>An operation for controls: open a web address in the system's browser.</summary>
public sealed class YalvoSocials : Behaviour
{
    public void OpenLink(string linktoopen) => Scripts.LinkFailure.Open(World, linktoopen);
}
