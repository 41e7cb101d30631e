using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>An operation for controls: load a scene by name.</summary>
public sealed class SceneThingy : Behaviour
{
    public void OpenScene(string sceneName) => World.Scenes.LoadScene(sceneName ?? "");
}
