using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>On a story zone: when the player walks in, the scene's <see cref="Curtain"/> opens with <see cref="line"/>.</summary>
public sealed class CurtainOnEnter : Behaviour
{
    [DictionaryText]
    public string line = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(PlayerFinder.PlayerTag))
            return;
        if (Curtain.Find(World) is { } curtain)
            curtain.Open(line);
        else
            World.Log.LogError($"CurtainOnEnter on \"{Object.Path}\": the scene has no object \"{Curtain.ObjectName}\" with a Curtain.");
    }
}
