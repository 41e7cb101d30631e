using System.Collections;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>Loads the scene <see cref="scene"/> <see cref="timer"/> seconds after creation.</summary>
public sealed class OpenSceneByTimer : Behaviour
{
    public float timer = 13;
    public string scene = "TheEnd";

    protected override void Create() => StartRoutine(OpenLater(timer));

    private IEnumerator OpenLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        World.Scenes.LoadScene(scene ?? "");
    }
}
