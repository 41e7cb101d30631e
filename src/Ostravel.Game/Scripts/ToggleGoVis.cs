/*
 * Flips an object's active flag, or moves the player to a spawn object, and reports an unusable
 * argument or unset reference instead of throwing.
 */
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Operations for controls and events: flip an object's visibility, put the player on its spawn point.</summary>
public sealed class ToggleGoVis : Behaviour
{
    public SceneObject? player;
    public SceneObject? playersp;

    private readonly MissingSettings _missing = new();

    public void ToggleGo(SceneObject? go)
    {
        // A destroyed object's reference need not be null, so both are tested.
        if (go is null || go.IsDestroyed)
        {
            World.Log.LogError($"ToggleGoVis on \"{Object.Path}\": ToggleGo was called without an object.");
            return;
        }
        go.SetActive(!go.ActiveSelf);
    }

    public void ReposPlayer()
    {
        if (player is null)
        {
            _missing.Report(this, "player");
            return;
        }
        if (playersp is null)
        {
            _missing.Report(this, "playersp");
            return;
        }
        // Only the position is copied; the player keeps its rotation.
        player.Transform.Position = playersp.Transform.Position;
    }
}
