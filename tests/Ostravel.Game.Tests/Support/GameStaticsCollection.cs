namespace Ostravel.Game.Tests.Support;

/// <summary>Tests that touch the game's class-wide references (the live GameManager and its record) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
