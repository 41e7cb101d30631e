/*
 * Works by object name alone, in one pass at creation that handles goToDestroy before goToSpawn.
 */
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>When created: removes the named objects, then makes sure one copy of each template is present.</summary>
public sealed class DestroyAndSpawn : Behaviour
{
    public List<string> goToDestroy = [];
    public List<Template?> goToSpawn = [];

    private readonly MissingSettings _missing = new();

    protected override void Create()
    {
        foreach (var name in goToDestroy ?? [])
        {
            // Only the first match is removed; a null or unknown name is skipped without a report.
            if (name is not null && World.Index.FirstNamed(name) is { } found)
                World.Destroy(found);
        }
        foreach (var template in goToSpawn ?? [])
        {
            if (template is null)
            {
                _missing.Report(this, "goToSpawn", "has an empty entry");
                continue;
            }
            // A root named "Boat" is looked up as "Boat(Clone)", so an object named plain "Boat"
            // does not stop the spawn.
            if (World.Index.FirstNamed(template.Root.Name + "(Clone)") is null)
                World.Instantiate(template);
        }
    }
}
