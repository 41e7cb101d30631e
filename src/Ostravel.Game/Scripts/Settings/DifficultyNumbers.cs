namespace Ostravel.Game.Scripts;

/// <summary>
/// What a difficulty does to the sea monsters and the story's timed waits: factors on a monster's swimming
/// speed and on the reach within which it chases, and on the time the player must hold out. Normal is 1 for
/// each, so every number set in the content holds as it stands.
/// </summary>
public readonly record struct DifficultyNumbers(float MonsterSpeed, float MonsterReach, float HoldOut)
{
    public static DifficultyNumbers Of(Difficulty d) => d switch
    {
        Difficulty.Story => new(0.6f, 0.6f, 0.5f),
        Difficulty.Hard => new(1.35f, 1.3f, 1.5f),
        _ => new(1f, 1f, 1f),
    };
}
