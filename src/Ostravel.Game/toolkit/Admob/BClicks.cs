using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Admob;

/// <summary>A button that opens a scene by name.</summary>
public sealed class BClicks : Behaviour
{
    public void OpenScene(string name) => World.Scenes.LoadScene(name ?? "");
}
