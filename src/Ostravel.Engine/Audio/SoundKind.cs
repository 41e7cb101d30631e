namespace Ostravel.Engine;

/// <summary>Which of the player's volume settings a sound follows, besides the master volume.</summary>
public enum SoundKind
{
    Effect,
    Music,
}
