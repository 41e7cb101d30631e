using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Names its object after the story action of the last checkpoint, so that a story zone (tag
/// "ActionTrigger") inside a detour such as the shark step leads back to where the story stood.
/// </summary>
public sealed class NameAfterCheckpoint : Engine.Behaviour
{
    public string fallback = "a1";

    protected override void Create()
    {
        var saved = GameManager.gdt?.currentaction;
        Object.Name = string.IsNullOrEmpty(saved) || saved == "Shark" ? fallback : saved;
    }
}
