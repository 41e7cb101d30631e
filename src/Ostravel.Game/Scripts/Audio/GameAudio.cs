using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Plays the game's sounds at the loudness the player's settings give each kind.</summary>
public static class GameAudio
{
    public static void PlayEffect(World world, Sound sound, float volume, Vector3 position) =>
        world.Audio.PlayOneShot(sound, volume * GameSettings.For(world).EffectsGain, position);

    public static void PlayMusic(World world, Sound sound, float volume, Vector3 position) =>
        world.Audio.PlayOneShot(sound, volume * GameSettings.For(world).MusicGain, position);
}
