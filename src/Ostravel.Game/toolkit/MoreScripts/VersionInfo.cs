using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>Shows the app's version string in the text label on its own object.</summary>
public sealed class VersionInfo : Behaviour
{
    protected override void Create()
    {
        if (Object.GetBehaviour<Label>() is not { } label)
        {
            World.Log.LogError($"VersionInfo on \"{Object.Path}\": there is no Label on the object to show the version in.");
            return;
        }
        label.text = World.App.Version;
    }
}
