using System.Numerics;

namespace Ostravel.Engine;

/// <summary>Where one-shot sounds go: the window's audio device, or a recording in headless runs.</summary>
public interface IAudioOutput
{
    /// <summary>
    /// Plays <paramref name="sound"/> once at <paramref name="volume"/> (0 to 1) from a point in the world. The
    /// output scales it by the player's volume for its <paramref name="kind"/> (<see cref="PlayerSettings"/>).
    /// </summary>
    void PlayOneShot(Sound sound, float volume, Vector3 position, SoundKind kind);
}
