namespace Ostravel.Game.Scripts;

/// <summary>How hard the sea is. Normal plays the game's own numbers; the others scale them (see <see cref="DifficultyNumbers"/>).</summary>
public enum Difficulty
{
    Story,
    Normal,
    Hard,
}
