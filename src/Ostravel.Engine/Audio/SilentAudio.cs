using System.Numerics;

namespace Ostravel.Engine;

/// <summary>Plays nothing: the output of a world that has no sound device.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public void PlayOneShot(Sound sound, float volume, Vector3 position, SoundKind kind)
    {
    }
}
