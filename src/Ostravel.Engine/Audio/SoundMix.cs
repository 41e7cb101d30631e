using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// How loud one sound plays in the mix, in one place for the audio device and for an offline render of the
/// same play (<see cref="OfflineMixer"/>): the volume asked for, falling off with distance from the
/// listener, then the player's volume for its kind.
/// </summary>
public static class SoundMix
{
    /// <summary>Metres from the listener at which a sound is at half its volume.</summary>
    public const float FalloffMetres = 30f;

    /// <summary>
    /// What the device gives each of its two channels of a mono sound at the centre: its pan law at the
    /// middle is 0.5·x·(3 − x²) for x = 0.5.
    /// </summary>
    public const float CentreLevel = 0.6875f;

    /// <summary>The gain of a sound before the player's volumes, from 0 to 1.</summary>
    public static float Gain(float volume, Vector3 position, Vector3? listener)
    {
        float gain = volume;
        if (listener is { } ear)
            gain /= 1f + Vector3.Distance(ear, position) / FalloffMetres;
        return Math.Clamp(gain, 0f, 1f);
    }
}
