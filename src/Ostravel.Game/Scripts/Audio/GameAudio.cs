using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Plays the game's sounds as effects or music; the output applies the player's volume for each kind.</summary>
public static class GameAudio
{
    public static void PlayEffect(World world, Sound sound, float volume, Vector3 position) =>
        world.Audio.PlayOneShot(sound, volume, position, SoundKind.Effect);

    public static void PlayMusic(World world, Sound sound, float volume, Vector3 position) =>
        world.Audio.PlayOneShot(sound, volume, position, SoundKind.Music);
}
