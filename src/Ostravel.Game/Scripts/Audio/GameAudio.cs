using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Plays the game's sounds as effects or music; the output applies the player's volume for each kind.</summary>
public static class GameAudio
{
    public static void PlayEffect(World world, Sound sound, float volume, Vector3 position) =>
        world.Audio.PlayOneShot(sound, volume, position, SoundKind.Effect);

    /// <summary>A sound of the screen (a click, a chime): heard where the listener is, at full volume whatever the distance.</summary>
    public static void PlayAtListener(World world, Sound sound, float volume, Vector3 fallback) =>
        world.Audio.PlayOneShot(sound, volume, Engine.Rendering.Camera.FindMain(world)?.Transform.Position ?? fallback, SoundKind.Effect);

    public static void PlayMusic(World world, Sound sound, float volume, Vector3 position) =>
        world.Audio.PlayOneShot(sound, volume, position, SoundKind.Music);
}
