using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>An operation for controls and events: remove <see cref="target"/>.</summary>
public sealed class DestroyIt : Behaviour
{
    public SceneObject? target;

    private readonly MissingSettings _missing = new();

    public void DestroyNow()
    {
        if (target is null)
        {
            _missing.Report(this, "target");
            return;
        }
        World.Destroy(target);
    }
}
